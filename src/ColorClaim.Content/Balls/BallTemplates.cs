using System.Numerics;
using ColorClaim.Engine;
using ColorClaim.Engine.Physics;
using ColorClaim.Engine.Rendering;
using ColorClaim.Game.Balls;

namespace ColorClaim.Content.Balls;

/// <summary>
/// The ball and the ball source as an editor would have authored them. Both are unit-diameter spheres; the board
/// builder scales a source to the ball size and the source gives its balls the same scale.
/// </summary>
public static class BallTemplates
{
    /// <summary>Radius of the solid sphere, in the template's local units (0.12 world units at the board's 0.4 scale):
    /// small enough that a one-cell area holds its fill in under two layers, below the wall tops.</summary>
    public const float BallRadius = 0.3f;

    /// <summary>Size of the source's counting box, in local units (0.56 x 0.34 x 0.56 world units at 0.4 scale): from a
    /// source up to 0.2 off the cell's centre (as far as a tap may put it) it stops short of the walls, so a full
    /// neighbour's balls behind a wall never count; and it is only as tall as a second layer of balls. Balls pour in at the floor, push the first
    /// layer outwards and slide away over the slick floor; a second layer only builds up round the source once the
    /// first one has nowhere left to go, that is, once the area's floor is covered.</summary>
    public static readonly Vector3 SourceTriggerSize = new(1.4f, 0.85f, 1.4f);

    /// <summary>Offset of the counting box from the source's centre, in local units. With the source resting on the
    /// floor its bottom is just above the first layer's tops (0.76 against 0.74) and its top at the wall tops (1.1).</summary>
    public static readonly Vector3 SourceTriggerCenter = new(0f, 0.775f, 0f);

    /// <summary>Second-layer balls in the counting box at which a source counts its surroundings as full: few, so a
    /// fill ends before the pile presses its outer balls into the walls.</summary>
    public const int SourceBallsAroundLimit = 3;

    /// <summary>How long the surroundings must stay full before the fill ends: long enough for a passing heap to
    /// slump away, so a fill does not end on a jam that would clear.</summary>
    public const float SourceNoSpaceAroundCallback = 1f;

    /// <summary>Speed limit of balls and sources, in world units per second. Each ball appears inside the pile and is
    /// pushed out; without a limit the push can throw it over a wall.</summary>
    public const float MaxSpeed = 2f;

    /// <summary>Layer of poured balls.</summary>
    public const int BallLayer = 8;

    /// <summary>Layer of ball sources. Balls are poured at the source's centre, so the source's own sphere does
    /// not collide with balls: it would throw every new ball out of the area.</summary>
    public const int SourceLayer = 9;

    /// <summary>Balls barely grip: a pile slumps and they roll out over the whole floor of the area.</summary>
    public static readonly PhysicsMaterial BallSurface = new("Ball", friction: 0.02f, bounciness: 0f);

    private static Mesh? sharedSphere;

    /// <summary>The sphere mesh the templates use when none is given: one shared copy, so the renderer uploads it once.</summary>
    public static Mesh SphereMesh => sharedSphere ??= MeshBuilder.Sphere(BallRadius, 12, 6, "Ball");

    /// <summary>A ball: renderer, solid sphere, dynamic body with discrete detection, and its end animation.</summary>
    public static IObjectTemplate<ClonedBall> Ball(Material? material = null, Mesh? mesh = null) =>
        new ObjectTemplate<ClonedBall>("Ball", scene =>
        {
            var obj = scene.CreateObject("Ball");
            obj.Layer = BallLayer;
            return AddBall(obj, material, mesh ?? SphereMesh, kinematic: false);
        });

    /// <summary>A ball source pouring copies of <paramref name="ball"/>. It starts frozen (kinematic); the game
    /// releases it with <see cref="BallSpawnSource.SetIsSimulateBalls"/> when its area is claimed.</summary>
    public static IObjectTemplate<BallSpawnSource> Source(IObjectTemplate<ClonedBall> ball, Material? material = null, Mesh? mesh = null) =>
        new ObjectTemplate<BallSpawnSource>("BallSpawnSource", scene =>
        {
            PhysicsWorld.Of(scene).IgnoreLayerCollision(SourceLayer, BallLayer);
            var obj = scene.CreateObject("BallSpawnSource");
            obj.Layer = SourceLayer;
            var cloned = AddBall(obj, material, mesh ?? SphereMesh, kinematic: true);
            // The counting box rides on the source's body: a rolling source would swing it down into the floor layer.
            cloned.rb.FreezeRotation = true;
            var trigger = obj.AddComponent<BoxCollider>();
            trigger.Size = SourceTriggerSize;
            trigger.Center = SourceTriggerCenter;
            trigger.IsTrigger = true;
            var source = obj.AddComponent<BallSpawnSource>();
            source.rb = cloned.rb;
            source.myTransform = obj.Transform;
            source.meshRenderer = cloned.meshRenderer;
            source.ballTemplate = ball;
            source.ballMat = material;
            source.ballsAroundLimit = SourceBallsAroundLimit;
            source.noSpaceAroundCallback = SourceNoSpaceAroundCallback;
            return source;
        });

    private static ClonedBall AddBall(SceneObject obj, Material? material, Mesh mesh, bool kinematic)
    {
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = material;
        var sphere = obj.AddComponent<SphereCollider>();
        sphere.Radius = BallRadius;
        sphere.Material = BallSurface;
        var rb = obj.AddComponent<RigidBody>();
        rb.IsKinematic = kinematic;
        rb.MaxLinearVelocity = MaxSpeed;
        var ball = obj.AddComponent<ClonedBall>();
        ball.myTransform = obj.Transform;
        ball.meshRenderer = renderer;
        ball.rb = rb;
        ball.UpTime = 0.25f;
        ball.WaitAfterUpTime = 0.1f;
        ball.DownTime = 0.3f;
        ball.WaitAfterDownTime = 0.1f;
        ball.upY = 0.6f;
        ball.timeScale = 0.08f;
        ball.loopAnimation = false;
        ball.coloredToWinColor = true;
        return ball;
    }
}
