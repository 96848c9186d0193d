/*
 * Builds the same falling-ball scene twice and checks that drawing leaves the physics untouched.
 * The first copy is advanced with plain scene steps, the second through the shared fixture's
 * window, both for 240 frames of the same length. Pour returns the scene, its growing ball list
 * and a callback that must run before each frame, because the callback moves the paddle and adds
 * the balls. The final positions and physics step counts of both runs are then compared.
 */
using System.Numerics;
using ColorClaim.Engine;
using ColorClaim.Engine.Physics;
using ColorClaim.Engine.Rendering;

namespace ColorClaim.Desktop.Tests;

/// <summary>The window steps a frame's physics while it draws: the game must play exactly as it does headless.</summary>
[Collection(WindowCollection.Name)]
public sealed class PhysicsBesideDrawingTests(WindowFixture fixture)
{
    private const float Dt = 1f / 60f;

    // Drawn balls poured onto a floor, one every few frames, onto a kinematic paddle moved by code.
    private static (Scene scene, List<SceneObject> balls, Action<int> beforeFrame) Pour()
    {
        // The fixed seed gives both copies the same random numbers, so their balls start at
        // identical points.
        var scene = new Scene(seed: 3, logSink: new MemoryLogSink());
        var cam = scene.CreateObject("Main Camera");
        cam.Tag = Camera.MainCameraTag;
        cam.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 3, -5);
        cam.Transform.LookAt(Vector3.Zero);
        var floor = scene.CreateObject("Floor");
        floor.Transform.Position = new Vector3(0, -0.05f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(4, 0.1f, 4);
        var paddle = scene.CreateObject("Paddle");
        paddle.AddComponent<BoxCollider>().Size = new Vector3(1f, 0.1f, 0.3f);
        paddle.AddComponent<RigidBody>().IsKinematic = true;
        var material = new Material("ball", Material.DefaultShader, new Color(0.9f, 0.2f, 0.2f));
        var balls = new List<SceneObject>();
        void BeforeFrame(int f)
        {
            paddle.Transform.Position = new Vector3(0.5f * MathF.Sin(f * 0.07f), 0.1f, 0);
            // One ball falls on frames 0, 5, 10 and so on; the 40th comes at frame 195, which
            // leaves 44 frames with no new ball.
            if (f % 5 != 0 || balls.Count >= 40) return;
            var b = scene.CreateObject("Ball" + balls.Count);
            b.Transform.Position = new Vector3(scene.Random.Range(-0.3f, 0.3f), 1.5f, scene.Random.Range(-0.3f, 0.3f));
            b.AddComponent<SphereCollider>().Radius = 0.1f;
            b.AddComponent<RigidBody>();
            var r = b.AddComponent<MeshRenderer>();
            r.Mesh = MeshBuilder.Sphere(0.1f);
            r.SharedMaterial = material;
            balls.Add(b);
        }
        return (scene, balls, BeforeFrame);
    }

    [DisplayFact]
    public void Frames_in_the_window_play_exactly_as_whole_steps()
    {
        var (headless, headlessBalls, headlessFrame) = Pour();
        for (int f = 0; f < 240; f++)
        {
            headlessFrame(f);
            headless.Step(Dt);
        }

        var (shown, shownBalls, shownFrame) = Pour();
        fixture.Resize(540, 960);
        fixture.Window.Attach(shown);
        for (int f = 0; f < 240; f++)
        {
            shownFrame(f);
            fixture.Window.Frame(shown, Dt);
        }

        // Positions are compared exactly and in order of creation, with no tolerance, so the
        // smallest drift between the runs fails.
        Assert.Equal(headlessBalls.Select(b => b.Transform.Position), shownBalls.Select(b => b.Transform.Position));
        Assert.Equal(PhysicsWorld.Of(headless).StepCount, PhysicsWorld.Of(shown).StepCount);
        // Balls start at height 1.5, so one below 0.5 shows that they really fell and two
        // motionless scenes were not compared.
        Assert.Contains(shownBalls, b => b.Transform.Position.Y < 0.5f);
    }
}
