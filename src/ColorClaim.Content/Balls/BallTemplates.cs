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

    /// <summary>Size of the source's counting box, in local units (0.94 x 0.52 x 0.94 world units at 0.4 scale). It is
    /// a box, not a sphere, so that from a source up to 0.2 off the cell's centre it still covers the far side of the
    /// cell, while past the near wall it reaches only the first row of a neighbour's balls. Its bottom stays above
    /// the cells (which never count) and its top near the wall tops.</summary>
    public static readonly Vector3 SourceTriggerSize = new(2.35f, 1.3f, 2.35f);

    /// <summary>Offset of the counting box from the source's centre, in local units: it sits on the resting source's
    /// lower side and rises over the pile.</summary>
    public static readonly Vector3 SourceTriggerCenter = new(0f, 0.425f, 0f);

    /// <summary>Colliders inside the counting box at which a source stops pouring: a one-cell area gets 15-19 balls
    /// (walls the box touches count too), and 10 or more when a full neighbour's first row is counted.</summary>
    public const int SourceBallsAroundLimit = 19;

    public const float SourceNoSpaceAroundCallback = 0.5f;

    /// <summary>Speed limit of balls and sources, in world units per second. Each ball appears inside the pile and is
    /// pushed out; without a limit the push can throw it over a wall.</summary>
    public const float MaxSpeed = 2f;

    /// <summary>Layer of poured balls.</summary>
    public const int BallLayer = 8;

    /// <summary>Layer of ball sources. Balls are poured at the source's centre, so the source's own sphere does
    /// not collide with balls: it would throw every new ball out of the area.</summary>
    public const int SourceLayer = 9;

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
        obj.AddComponent<SphereCollider>().Radius = BallRadius;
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
