using System.Numerics;
using ColorClaim.Engine;
using ColorClaim.Engine.Physics;
using ColorClaim.Engine.Rendering;
using ColorClaim.Game.Balls;

namespace ColorClaim.Game.Tests.Balls;

/// <summary>
/// Sources with a wide trigger volume and weightless balls, frozen unless a test releases them: every ball poured
/// counts one step after it appears, as in the game. Tests add or remove imaginary colliders by hand.
/// </summary>
internal static class BallFixtures
{
    public const float Frame = 1f / 60f;
    public const int Seed = 3;

    public static Scene NewScene(MemoryLogSink? log = null) => new(seed: Seed, logSink: log ?? new MemoryLogSink());

    public static IObjectTemplate<ClonedBall> BallTemplate(bool kinematic = true) => new ObjectTemplate<ClonedBall>("Ball", scene =>
    {
        var o = scene.CreateObject("Ball");
        o.AddComponent<SphereCollider>().Radius = 0.1f;
        var ball = AddBall(o);
        ball.rb.IsKinematic = kinematic;
        return ball;
    });

    public static ClonedBall AddBall(SceneObject o)
    {
        var ball = o.AddComponent<ClonedBall>();
        ball.myTransform = o.Transform;
        ball.meshRenderer = o.AddComponent<MeshRenderer>();
        ball.rb = o.AddComponent<RigidBody>();
        ball.rb.UseGravity = false;
        return ball;
    }

    /// <summary>A source at (1, 2, 3) with scale 0.4, kinematic, its end timer at <paramref name="noSpace"/>.</summary>
    public static BallSpawnSource Source(Scene scene, int limit, float noSpace = 1f, bool disable = true,
        bool allow = true, IObjectTemplate<ClonedBall>? template = null)
    {
        var t = new ObjectTemplate<BallSpawnSource>("Source", s =>
        {
            var o = s.CreateObject("Source");
            var ball = AddBall(o);
            ball.rb.IsKinematic = true;
            var trigger = o.AddComponent<SphereCollider>();
            trigger.Radius = 20f;
            trigger.IsTrigger = true;
            var src = o.AddComponent<BallSpawnSource>();
            src.rb = ball.rb;
            src.myTransform = o.Transform;
            src.meshRenderer = ball.meshRenderer;
            src.ballTemplate = template ?? BallTemplate();
            src.ballsAroundLimit = limit;
            src.noSpaceAroundCallback = noSpace;
            src.disableWhenNoSpace = disable;
            src.allowSpawn = allow;
            return src;
        });
        var source = t.Create(scene, null, new Vector3(1, 2, 3), Quaternion.Identity);
        source.Transform.LocalScale = new Vector3(0.4f);
        return source;
    }

    public static void Fill(BallSpawnSource source, int count)
    {
        for (int i = 0; i < count; i++) source.OnTriggerEnter(null!);
    }
}
