/*
 * Checks how FixedStepLoop turns the wall time between frames into whole scene steps. StepsDue is
 * tested alone on a table of frame lengths, while RunFrame drives scenes whose waits, game time
 * and, in one test, falling ball must match exactly those of a second scene moved by plain Step
 * calls. The second scene takes its step count from the loop, so the timed run has to come first.
 * The remaining tests pin when a frame is drawn, how a script ends a run and which play speeds are
 * refused.
 */
using System.Collections;
using System.Numerics;
using ColorClaim.Engine.Physics;
using CsCheck;

namespace ColorClaim.Engine.Tests;

public class FixedStepLoopTests
{
    private const double H = 1.0 / 60;

    // Wall seconds between frames (after the first), and the steps each frame runs.
    public static TheoryData<string, float, double[], int[]> Frames => new()
    {
        // Paced frames start up to a millisecond late, each by another amount: still one step each.
        { "paced, late by varying amounts", 1f, [H + 0.0009, H - 0.0009, H + 0.0004, H - 0.0004, H], [1, 1, 1, 1, 1] },
        { "twice the rate", 1f, [H / 2, H / 2, H / 2, H / 2], [0, 1, 0, 1] },
        { "a frame and a half, twice, then paced", 1f, [1.5 * H, 1.5 * H, H, H], [1, 2, 1, 1] },
        // A stall is not owed: two steps at most, and the frames after it are paced again.
        { "a one second stall", 1f, [1.0, H, H], [2, 1, 1] },
        { "three times as fast, paced", 3f, [H, H + 0.0009, H - 0.0009], [3, 3, 3] },
        { "three times as fast, a stall", 3f, [1.0, H], [6, 3] },
    };

    /// <summary>
    /// With frames of a step and a half, the first runs one step and banks half; the second brings
    /// the bank to two whole steps and runs both.
    /// </summary>
    [Theory]
    [MemberData(nameof(Frames))]
    public void Frames_run_the_whole_steps_the_wall_clock_has_banked(string what, float speed, double[] elapsed, int[] steps)
    {
        var loop = new FixedStepLoop(new Scene(logSink: new MemoryLogSink()));
        // The opening frame has no time behind it yet still owes one step, which is why the table
        // starts with the frame after it.
        Assert.Equal(1, loop.StepsDue(0, speed));
        // Select is lazy, so the loop is asked once per frame in table order, and time left over
        // from one frame counts towards the next.
        Assert.True(steps.SequenceEqual(elapsed.Select(e => loop.StepsDue(e, speed))), what);
    }

    /// <summary>
    /// Logs the frame and game time at which each wait ended, so two logs are equal only if every
    /// wait ended on the same step.
    /// </summary>
    private sealed class Waiter : Component
    {
        public readonly List<string> Log = new();

        protected override void OnFirstFrame()
        {
            StartRoutine(Chain());
        }

        private IEnumerator Chain()
        {
            for (int i = 0; i < 6; i++)
            {
                // Game and real time waits alternate; they add up to 0.99 + 0.84 = 1.83 seconds,
                // well within the four seconds that 240 steps cover.
                yield return i % 2 == 0 ? Wait.Seconds(0.11f * (i + 1)) : Wait.RealSeconds(0.07f * (i + 1));
                Log.Add($"{i}@{Scene.Time.FrameCount}:{Scene.Time.GameTime}");
            }
        }
    }

    /// <summary>
    /// Both runs need the same seed and the same order of creation, or a difference could come from
    /// the setup and not from the loop.
    /// </summary>
    private static (Scene scene, Waiter waiter, SceneObject ball) Build()
    {
        var scene = new Scene(seed: 5, logSink: new MemoryLogSink());
        var waiter = scene.CreateObject("waiter").AddComponent<Waiter>();
        scene.CreateObject("floor").AddComponent<BoxCollider>().Size = new Vector3(4, 0.1f, 4);
        var ball = scene.CreateObject("ball");
        ball.Transform.Position = new Vector3(0.1f, 2f, 0f);
        ball.AddComponent<SphereCollider>().Radius = 0.2f;
        ball.AddComponent<RigidBody>();
        return (scene, waiter, ball);
    }

    [Fact]
    public void A_scene_run_by_wall_clock_frames_of_any_length_plays_as_the_same_number_of_whole_steps()
    {
        var (timed, timedWaiter, timedBall) = Build();
        var loop = new FixedStepLoop(timed);
        var random = new Random(9);
        var seenBeforeSteps = new List<int>();
        for (int frame = 0; loop.Steps < 240; frame++)
        {
            // Frames from a tenth of a step to four steps long, the last third of them at three times the speed.
            if (frame == 100) timed.Time.PlaySpeed = 3f;
            // The callback runs before each step; returning false lets the run go on.
            loop.RunFrame(random.NextDouble() * 4 * H + H / 10, draw: null, () =>
            {
                seenBeforeSteps.Add(timed.Time.FrameCount);
                return false;
            });
        }

        var (stepped, steppedWaiter, steppedBall) = Build();
        // The last timed frame may run several steps and pass 240, so the count comes from the
        // loop.
        for (long i = 0; i < loop.Steps; i++) stepped.Step(FixedStepLoop.DefaultStep);

        Assert.Equal(steppedWaiter.Log, timedWaiter.Log);
        Assert.Equal(6, timedWaiter.Log.Count);
        Assert.Equal(steppedBall.Transform.Position, timedBall.Transform.Position);
        Assert.Equal(stepped.Time.GameTime, timed.Time.GameTime);
        // Seeing 0, 1, 2 and so on without gap or repeat shows that the callback ran exactly once
        // before each step.
        Assert.Equal(Enumerable.Range(0, (int)loop.Steps), seenBeforeSteps);
    }

    // Frames from none to ten steps of wall time long, each at normal or three times the speed.
    private static readonly Gen<(double Elapsed, bool Fast)[]> AnyFrames =
        Gen.Select(Gen.Double[0, 10 * H], Gen.Bool).Array[1, 60];

    [Fact]
    public void Whatever_the_frames_no_frame_runs_past_its_limit_and_the_scene_is_where_as_many_whole_steps_take_it()
    {
        AnyFrames.Sample(frames =>
        {
            var scene = new Scene(logSink: new MemoryLogSink());
            var waiter = scene.CreateObject("waiter").AddComponent<Waiter>();
            var loop = new FixedStepLoop(scene);
            foreach (var (elapsed, fast) in frames)
            {
                // The speed is set before the frame runs, because both the steps due and the limit
                // checked below depend on it.
                scene.Time.PlaySpeed = fast ? 3f : 1f;
                long before = loop.Steps;
                loop.RunFrame(elapsed, null);
                Assert.InRange(loop.Steps - before, 0, loop.MaxStepsPerFrame * (fast ? 3 : 1));
            }

            var stepped = new Scene(logSink: new MemoryLogSink());
            var steppedWaiter = stepped.CreateObject("waiter").AddComponent<Waiter>();
            for (long i = 0; i < loop.Steps; i++) stepped.Step(FixedStepLoop.DefaultStep);
            Assert.Equal(steppedWaiter.Log, waiter.Log);
            Assert.Equal(stepped.Time.GameTime, scene.Time.GameTime);
            Assert.Equal(loop.Steps, scene.Time.FrameCount);
        });
    }

    private sealed class Counter : Component
    {
        public int Frames;
        protected override void OnFrame() => Frames++;
    }

    [Fact]
    public void A_frame_is_drawn_once_beside_its_last_step_and_shows_what_the_step_before_left()
    {
        var scene = new Scene(logSink: new MemoryLogSink());
        var counter = scene.CreateObject("counter").AddComponent<Counter>();
        var loop = new FixedStepLoop(scene);
        var drawnAt = new List<int>();
        // Notes how many steps the counter had seen at the moment of drawing, which places the
        // drawing among the steps.
        void Draw() => drawnAt.Add(counter.Frames);

        loop.RunFrame(0, Draw);
        loop.RunFrame(2 * H, Draw);
        // A quarter step is too little for a whole one, so this frame only draws and the counter
        // stays at 3.
        loop.RunFrame(H / 4, Draw);

        // One step, then two (the drawing beside the second), then none (drawn as it stands).
        Assert.Equal(new[] { 0, 2, 3 }, drawnAt);
        Assert.Equal(3, counter.Frames);
    }

    [Fact]
    public void A_script_that_ends_the_run_stops_before_the_step_and_the_drawing()
    {
        var scene = new Scene(logSink: new MemoryLogSink());
        var loop = new FixedStepLoop(scene);
        loop.RunFrame(0, null);
        int drawn = 0;

        // Two steps are due. The script sees frame count 1 and lets the first run, then sees 2 and
        // ends the run before the second, so nothing is drawn.
        bool running = loop.RunFrame(2 * H, () => drawn++, () => scene.Time.FrameCount == 2);

        Assert.False(running);
        Assert.Equal(0, drawn);
        Assert.Equal(2, scene.Time.FrameCount);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_play_speed_that_is_not_positive_and_finite_is_refused(float speed)
    {
        var scene = new Scene(logSink: new MemoryLogSink());
        Assert.Throws<ArgumentOutOfRangeException>(() => scene.Time.PlaySpeed = speed);
        // A refused value must leave the earlier speed in place, so the check has to come before
        // the assignment.
        Assert.Equal(1f, scene.Time.PlaySpeed);
    }
}
