/*
 * Checks that a frame split into BeginStep and EndStep plays like a whole Step, holds still in
 * between and survives a failing step. Pile builds one scene and drives it either way, so the
 * first test can compare the ball positions and trigger events of two runs. The second test goes
 * on from a finished pile and walks through allowed and refused call orders: a begun frame must be
 * ended before the next Step. The third makes the physics throw from a hook and reads the log.
 */
using System.Numerics;
using ColorClaim.Engine.Physics;
using static ColorClaim.Engine.Tests.PhysicsScenes;

namespace ColorClaim.Engine.Tests;

/// <summary>A host that draws while the physics steps (BeginStep, drawing, EndStep) plays exactly as one that
/// steps whole frames, and sees the scene stand still in between.</summary>
public class SteppingBesideDrawingTests
{
    private const float Dt = 1f / 60f;

    // Balls poured into a walled cell, with a trigger counting them and a kinematic paddle moved by code through
    // the pile: trigger events, moved bodies and structure changes all meet the steps.
    private static (Scene scene, List<RigidBody> balls, TriggerRecorder zone) Pile(int frames, bool beside, float[]? frameTimes = null)
    {
        var scene = NewScene();
        WalledCell(scene, Vector3.Zero);
        var z = scene.CreateObject("Zone");
        z.Transform.Position = new Vector3(0, 0.2f, 0);
        var t = z.AddComponent<SphereCollider>();
        t.Radius = 0.3f;
        t.IsTrigger = true;
        var zone = z.AddComponent<TriggerRecorder>();
        var paddle = Ball(scene, new Vector3(-0.3f, 0.1f, 0), radius: 0.1f, name: "Paddle");
        paddle.IsKinematic = true;
        var balls = new List<RigidBody>();
        for (int f = 0; f < frames; f++)
        {
            // Set before the step, so that step meets the paddle at its new place. The sine swings
            // it 0.3 either side of the centre, about 126 frames a round.
            paddle.Transform.Position = new Vector3(0.3f * MathF.Sin(f * 0.05f), 0.1f, 0);
            // One ball every 6 frames: 30 frames give 5 balls, and 240 reach the limit of 30 at
            // frame 174. Positions come from the scene's own Random, so two runs match only while
            // they draw the same numbers in the same order.
            if (f % 6 == 0 && balls.Count < 30)
                balls.Add(Ball(scene, new Vector3(scene.Random.Range(-0.1f, 0.1f), 1.2f, scene.Random.Range(-0.1f, 0.1f)), radius: 0.08f, name: "B" + balls.Count));
            float dt = frameTimes is null ? Dt : frameTimes[f % frameTimes.Length];
            if (beside)
            {
                scene.BeginStep(dt);
                scene.EndStep();
            }
            else scene.Step(dt);
        }
        return (scene, balls, zone);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_frame_begun_and_ended_plays_exactly_as_a_whole_step(bool unevenFrames)
    {
        // Uneven frames give zero, one and two steps a frame: only the first runs beside the host.
        float[]? times = unevenFrames ? [Dt, 2 * Dt, 0.5f * Dt, 0.5f * Dt, 3 * Dt] : null;
        var (_, wholeBalls, wholeZone) = Pile(240, beside: false, times);
        var (_, besideBalls, besideZone) = Pile(240, beside: true, times);
        // Compared without tolerance: a step that ran in another order would show even as a
        // rounding difference.
        Assert.Equal(wholeBalls.Select(b => b.Transform.Position), besideBalls.Select(b => b.Transform.Position));
        Assert.Equal(wholeZone.Events, besideZone.Events);
        // Two empty event lists would also be equal, so the zone must have heard something.
        Assert.NotEmpty(wholeZone.Events);
        Assert.Contains(wholeBalls, b => b.Transform.Position.Y < 0.5f);
    }

    [Fact]
    public void Between_begin_and_end_the_scene_stands_still_and_the_frame_cannot_be_stepped_again()
    {
        var (scene, balls, _) = Pile(30, beside: true);
        var world = PhysicsWorld.Of(scene);
        long steps = world.StepCount;
        // ToArray takes the positions now; a lazy Select would read them again at the assert and
        // compare the scene with itself.
        var before = balls.Select(b => b.Transform.Position).ToArray();
        scene.BeginStep(Dt);
        // Leaves a step running beside the host time to work, so a position written too early
        // would show up.
        Thread.Sleep(20);
        Assert.Equal(before, balls.Select(b => b.Transform.Position));
        // The refused Step must leave the begun frame intact, because the EndStep below still has
        // to finish it as exactly one step.
        Assert.Throws<InvalidOperationException>(() => scene.Step(Dt));
        scene.EndStep();
        Assert.Equal(steps + 1, world.StepCount);
        Assert.NotEqual(before, balls.Select(b => b.Transform.Position));
        Assert.Throws<InvalidOperationException>(() => scene.EndStep());
        scene.Step(Dt);
        Assert.Equal(steps + 2, world.StepCount);
    }

    [Fact]
    public void A_step_that_fails_beside_the_host_is_logged_and_the_game_goes_on()
    {
        var log = new MemoryLogSink();
        var scene = NewScene(log);
        Floor(scene);
        var ball = Ball(scene, new Vector3(0, 1, 0));
        var world = PhysicsWorld.Of(scene);
        bool fail = true;
        // The lambda reads the captured flag at each call, so clearing it below repairs the same
        // world without replacing the hook.
        world.BeforeLibraryStep = () =>
        {
            if (fail) throw new InvalidOperationException("broken step");
        };
        scene.BeginStep(Dt);
        scene.EndStep();
        Assert.Contains(log.Messages(LogLevel.Error), m => m.Contains("PhysicsWorld failed") && m.Contains("broken step"));

        fail = false;
        for (int i = 0; i < 30; i++)
        {
            scene.BeginStep(Dt);
            scene.EndStep();
        }
        // The ball started at a height of 1, so being lower proves that steps move bodies again
        // after the failure.
        Assert.True(ball.Transform.Position.Y < 1f, $"the ball stayed at {ball.Transform.Position}");
    }
}
