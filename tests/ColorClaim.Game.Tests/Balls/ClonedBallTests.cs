/*
 * Tests how a ball moves to a target and how it plays its end animation: wait, rise, take the
 * winning material, come back and perhaps repeat. Ball builds a kinematic ball with known timings,
 * so gravity and collisions do not shift the positions. Move returns an enumerator that needs a
 * component to run it, which Runner supplies, while RunEndAnimate starts its own routine. The
 * tests then step the scene and read position, material or elapsed game time.
 */
using System.Collections;
using System.Numerics;
using ColorClaim.Engine;
using ColorClaim.Engine.Rendering;
using ColorClaim.Game.Balls;
using static ColorClaim.Game.Tests.Balls.BallFixtures;

namespace ColorClaim.Game.Tests.Balls;

public class ClonedBallTests
{
    /// <summary>
    /// One cycle lasts 0.6 s: 0.2 up, 0.1 wait, 0.2 down, 0.1 wait. timeScale is the start delay in
    /// seconds per unit of distance from the origin, so 0 removes the delay.
    /// </summary>
    private static ClonedBall Ball(Scene scene, Vector3 at, float timeScale = 0.1f, bool loop = false, bool colour = true)
    {
        var o = scene.CreateObject("Ball");
        o.Transform.Position = at;
        var b = AddBall(o);
        b.rb.IsKinematic = true;
        b.UpTime = 0.2f;
        b.WaitAfterUpTime = 0.1f;
        b.DownTime = 0.2f;
        b.WaitAfterDownTime = 0.1f;
        b.upY = 1f;
        b.timeScale = timeScale;
        b.loopAnimation = loop;
        b.coloredToWinColor = colour;
        b.meshRenderer.SharedMaterial = new Material("Own");
        return b;
    }

    private sealed class Runner : Component
    {
        public bool Done;
        public RoutineHandle Run(IEnumerator inner) => StartRoutine(Wrap(inner));
        private IEnumerator Wrap(IEnumerator inner)
        {
            // The wrapper resumes when the inner routine has finished, so Done marks the true end
            // of the move.
            yield return StartRoutine(inner);
            Done = true;
        }
    }

    [Fact]
    public void Move_over_half_a_second_at_60_fps_takes_about_30_frames_and_ends_exactly_on_target()
    {
        var scene = NewScene();
        var ball = Ball(scene, new Vector3(0.1f, 0.2f, 0.3f));
        var runner = ball.SceneObject.AddComponent<Runner>();
        var target = new Vector3(1.7f, -2.3f, 0.9f);
        scene.Step(Frame);
        runner.Run(ball.Move(target, 0.5f));
        int frames = 0;
        Vector3 last = ball.myTransform.Position;
        bool monotone = true;
        // The cap of 100 frames turns a move that does not end into a failed assertion instead of
        // a hang.
        while (!runner.Done && frames < 100)
        {
            scene.Step(Frame);
            frames++;
            var p = ball.myTransform.Position;
            // The small margin keeps rounding from counting as a step away from the target.
            if (Vector3.Distance(p, target) > Vector3.Distance(last, target) + 1e-6f) monotone = false;
            last = p;
        }
        Assert.InRange(frames, 29, 32);
        Assert.True(monotone);
        // Compared without tolerance, so the move must finish by landing on the target itself and
        // not merely near it.
        Assert.Equal(target, ball.myTransform.Position);
    }

    [Fact]
    public void Move_with_zero_duration_arrives_at_once()
    {
        var scene = NewScene();
        var ball = Ball(scene, Vector3.Zero);
        scene.Step(Frame);
        // No step follows: with zero duration the move must complete inside the call that starts
        // it.
        ball.SceneObject.AddComponent<Runner>().Run(ball.Move(new Vector3(0, 5, 0), 0f));
        Assert.Equal(new Vector3(0, 5, 0), ball.myTransform.Position);
    }

    /// <summary>
    /// The delay is distance times the default timeScale of 0.1, so 3 units give 0.3 s and 4 units
    /// give 0.4 s.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(3f, 0f, 0.3f)]
    [InlineData(0f, 4f, 0.4f)]
    public void End_animation_starts_after_a_delay_growing_with_distance_from_the_origin(float x, float z, float delay)
    {
        var scene = NewScene();
        var start = new Vector3(x, 0, z);
        var ball = Ball(scene, start);
        scene.Step(Frame);
        float t0 = scene.Time.GameTime;
        ball.RunEndAnimate();
        // Stays at -1 if the ball does not rise within a second, which then fails the range check.
        float rose = -1;
        while (scene.Time.GameTime - t0 < 1f && rose < 0)
        {
            scene.Step(Frame);
            if (ball.myTransform.Position.Y > 0f) rose = scene.Time.GameTime - t0;
        }
        Assert.InRange(rose, delay, delay + 2.5f * Frame);
    }

    [Fact]
    public void One_cycle_rises_takes_the_win_material_at_the_top_and_comes_back()
    {
        var scene = NewScene();
        var ball = Ball(scene, new Vector3(1, 0.5f, 0), timeScale: 0f);
        var own = ball.meshRenderer.SharedMaterial;
        var win = new Material("Win");
        scene.Step(Frame);
        ball.RunEndAnimate();
        // Assigned after the animation has started, which works because the material is read at
        // the top of the rise.
        ball.endMaterial = win;
        // About 0.233 s in, the ball rests at 0.5 + 1 = 1.5 and the wait at the top, which ends at
        // 0.3 s, still holds back the material.
        scene.RunFor(0.2f + 2 * Frame);
        Assert.Equal(1.5f, ball.myTransform.Position.Y);
        Assert.Same(own, ball.meshRenderer.SharedMaterial);
        scene.RunFor(0.1f);
        Assert.Same(win, ball.meshRenderer.SharedMaterial);
        scene.RunFor(1f);
        Assert.Equal(new Vector3(1, 0.5f, 0), ball.myTransform.Position);
    }

    [Fact]
    public void Without_colouring_the_ball_keeps_its_material()
    {
        var scene = NewScene();
        var ball = Ball(scene, Vector3.Zero, colour: false);
        var own = ball.meshRenderer.SharedMaterial;
        scene.Step(Frame);
        ball.RunEndAnimate();
        ball.endMaterial = new Material("Win");
        scene.RunFor(1f);
        Assert.Same(own, ball.meshRenderer.SharedMaterial);
    }

    [Fact]
    public void Looping_ball_bounces_for_ever_and_changes_material_only_once()
    {
        var scene = NewScene();
        var ball = Ball(scene, Vector3.Zero, timeScale: 0f, loop: true);
        var win = new Material("Win");
        scene.Step(Frame);
        ball.RunEndAnimate();
        ball.endMaterial = win;
        // Passes the first full cycle of 0.6 s, and with it the material change at about 0.3 s.
        scene.RunFor(0.7f);
        Assert.Same(win, ball.meshRenderer.SharedMaterial);
        var later = new Material("Later");
        // A marker: if a later cycle coloured the ball again, Win would replace it.
        ball.meshRenderer.SharedMaterial = later;

        float minY = float.MaxValue, maxY = float.MinValue;
        int tops = 0;
        bool wasTop = false;
        for (int i = 0; i < 60 * 5; i++)
        {
            scene.Step(Frame);
            float y = ball.myTransform.Position.Y;
            minY = MathF.Min(minY, y);
            maxY = MathF.Max(maxY, y);
            bool top = y == 1f;
            // The ball rests at the top for several frames, so just the arrival is counted. In 5
            // s, cycles of 0.6 s give about 8 arrivals.
            if (top && !wasTop) tops++;
            wasTop = top;
        }
        Assert.Equal(0f, minY);
        Assert.Equal(1f, maxY);
        Assert.InRange(tops, 7, 9);
        Assert.Same(later, ball.meshRenderer.SharedMaterial);
    }

    [Fact]
    public void Destroying_the_ball_ends_its_animation()
    {
        var scene = NewScene();
        var ball = Ball(scene, Vector3.Zero, loop: true);
        scene.Step(Frame);
        ball.RunEndAnimate();
        scene.RunFor(0.1f);
        Component.Destroy(ball.SceneObject);
        scene.Step(Frame);
        scene.Step(Frame);
        // A looping animation does not end by itself, so an empty routine list shows that
        // destroying the object stopped it.
        Assert.Equal(0, scene.Routines.Count);
    }
}
