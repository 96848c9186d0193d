/*
 * Pins down when routines, iterators started on a component, run, resume and end, by stepping a
 * scene by hand and comparing a log of strings. Setup gives a test its scene, a component and the
 * log, and Steps makes an iterator that adds one entry per resumed step, so the exact log shows
 * the order as well as the frame. StartRoutine runs the iterator to its first unfinished wait
 * before it returns; later steps need Step or RunFor on the scene. Refusals and exceptions are
 * read from the scene's Errors instead of being thrown at the test.
 */
using System.Collections;

namespace ColorClaim.Engine.Tests;

public class RoutineTests
{
    private sealed class Host : Component { }

    private static (TestScene t, Host host, List<string> log) Setup()
    {
        var t = new TestScene();
        var host = t.Scene.CreateObject("host").AddComponent<Host>();
        return (t, host, new List<string>());
    }

    /// <summary>
    /// Logs name0 on its first step, then the name with i + 1 once waits[i] is over. With the name
    /// "r" and two frame waits the log grows r0, r1, r2; with no waits the iterator ends right
    /// after r0. Being an iterator, it does nothing until a routine drives it, so a refused start
    /// leaves no entry.
    /// </summary>
    private static IEnumerator Steps(List<string> log, string name, params object[] waits)
    {
        log.Add($"{name}0");
        for (int i = 0; i < waits.Length; i++)
        {
            yield return waits[i];
            log.Add($"{name}{i + 1}");
        }
    }

    [Fact]
    public void The_first_step_runs_at_once()
    {
        var (_, host, log) = Setup();
        var h = host.StartRoutine(Steps(log, "r", Wait.Frame));
        Assert.Equal(new[] { "r0" }, log);
        Assert.True(h.IsRunning);
    }

    [Fact]
    public void A_routine_without_waits_ends_within_the_start_call()
    {
        var (_, host, log) = Setup();
        var h = host.StartRoutine(Steps(log, "r"));
        Assert.False(h.IsRunning);
        Assert.Equal(new[] { "r0" }, log);
    }

    [Fact]
    public void A_frame_wait_resumes_in_the_next_frame()
    {
        var (t, host, log) = Setup();
        host.StartRoutine(Steps(log, "r", Wait.Frame, Wait.Frame));
        t.Step();
        Assert.Equal(new[] { "r0", "r1" }, log);
        t.Step();
        Assert.Equal(new[] { "r0", "r1", "r2" }, log);
    }

    [Fact]
    public void Game_second_waits_follow_the_time_scale_and_real_second_waits_do_not()
    {
        var (t, host, log) = Setup();
        // At half speed the 0.5 s game wait needs a whole real second: after 0.55 s the game clock
        // has moved 0.275 s, after 1.05 s it has moved 0.525 s.
        t.Scene.Time.TimeScale = 0.5f;
        host.StartRoutine(Steps(log, "game", Wait.Seconds(0.5f)));
        host.StartRoutine(Steps(log, "real", Wait.RealSeconds(0.5f)));

        t.Scene.RunFor(0.55f, TestScene.Dt);
        Assert.Equal(new[] { "game0", "real0", "real1" }, log);
        t.Scene.RunFor(0.5f, TestScene.Dt);
        Assert.Equal(new[] { "game0", "real0", "real1", "game1" }, log);
    }

    /// <summary>
    /// Starts its routine from OnFrame, so the first wait begins in the middle of a step instead of
    /// between two. The started flag keeps later frames from starting another.
    /// </summary>
    private sealed class StartsInFrame : Component
    {
        public readonly List<string> Log = new();
        private bool started;

        protected override void OnFrame()
        {
            if (started) return;
            started = true;
            StartRoutine(Steps(Log, "r", Wait.Seconds(0f), Wait.RealSeconds(0f)));
        }
    }

    [Fact]
    public void A_zero_second_wait_started_during_a_frame_lasts_into_the_next_frame()
    {
        var t = new TestScene();
        var c = t.Scene.CreateObject("c").AddComponent<StartsInFrame>();
        t.Step();
        // By the clock a zero wait is over at once, yet it must not end within the step that began
        // it; otherwise r1 would already be here.
        Assert.Equal(new[] { "r0" }, c.Log);
        t.Step();
        Assert.Equal(new[] { "r0", "r1" }, c.Log);
        t.Step();
        Assert.Equal(new[] { "r0", "r1", "r2" }, c.Log);
    }

    private static IEnumerator EveryStep(List<string> log, float seconds)
    {
        while (true)
        {
            log.Add("tick");
            yield return Wait.Seconds(seconds);
        }
    }

    [Fact]
    public void A_wait_of_one_frame_step_ends_on_every_next_frame_however_long_the_game_has_run()
    {
        var (t, host, log) = Setup();
        t.Scene.RunFor(100f, TestScene.Dt); // late in a session the float clock is coarse
        host.StartRoutine(EveryStep(log, TestScene.Dt));
        t.Step(30);
        // One tick comes from the start call and one from each of the 30 steps. A wait stretched
        // to two frames by rounding would leave fewer.
        Assert.Equal(31, log.Count);
    }

    [Fact]
    public void A_seconds_wait_is_not_over_before_its_time()
    {
        var (t, host, log) = Setup();
        host.StartRoutine(Steps(log, "r", Wait.Seconds(0.1f)));
        t.Step(5); // 0.083 s
        Assert.Equal(new[] { "r0" }, log);
        // The sixth step lands on about 0.1 s, where rounding decides, so the test checks only
        // clearly before and clearly after.
        t.Step(2); // 0.117 s
        Assert.Equal(new[] { "r0", "r1" }, log);
    }

    [Fact]
    public void Waiting_for_a_routine_resumes_in_the_pass_in_which_it_ends()
    {
        var (t, host, log) = Setup();
        IEnumerator Outer()
        {
            log.Add("outer0");
            // The inner routine ends in step 2. The frame count in the next entry shows that the
            // outer one goes on in that same step, not in step 3.
            yield return host.StartRoutine(Steps(log, "inner", Wait.Frame, Wait.Frame));
            log.Add($"outer1@{t.Scene.Time.FrameCount}");
        }
        host.StartRoutine(Outer());
        Assert.Equal(new[] { "outer0", "inner0" }, log);
        t.Step(3);
        Assert.Equal(new[] { "outer0", "inner0", "inner1", "inner2", "outer1@2" }, log);
    }

    [Fact]
    public void Waiting_for_a_routine_that_already_ended_goes_straight_on()
    {
        var (_, host, log) = Setup();
        var done = host.StartRoutine(Steps(log, "quick"));
        IEnumerator After() { yield return done; log.Add("after"); }
        // No step is taken in this test: "after" has to be logged inside this start call, because
        // a finished routine is no reason to wait.
        host.StartRoutine(After());
        Assert.Equal(new[] { "quick0", "after" }, log);
    }

    [Fact]
    public void Stopping_by_handle_stops_only_that_routine()
    {
        var (t, host, log) = Setup();
        var a = host.StartRoutine(Steps(log, "a", Wait.Frame, Wait.Frame));
        host.StartRoutine(Steps(log, "b", Wait.Frame, Wait.Frame));
        // a0 was written inside the start call, so stopping can only hold back a1 and a2.
        host.StopRoutine(a);
        t.Step(3);
        Assert.False(a.IsRunning);
        Assert.Equal(new[] { "a0", "b0", "b1", "b2" }, log);
    }

    [Fact]
    public void Stop_all_stops_every_routine_of_that_component_only()
    {
        var (t, host, log) = Setup();
        var other = t.Scene.CreateObject("other").AddComponent<Host>();
        host.StartRoutine(Steps(log, "a", Wait.Frame));
        // 0.01 s is shorter than one step, so b1 would be due in the first step without the stop.
        // Frame waits and timed waits are thus both covered.
        host.StartRoutine(Steps(log, "b", Wait.Seconds(0.01f)));
        other.StartRoutine(Steps(log, "c", Wait.Frame));
        host.StopAllRoutines();
        t.Step(2);
        Assert.Equal(new[] { "a0", "b0", "c0", "c1" }, log);
    }

    [Fact]
    public void Stopping_a_routine_does_not_stop_one_it_started()
    {
        var (t, host, log) = Setup();
        RoutineHandle? child = null;
        IEnumerator Parent()
        {
            // Runs within the parent's own start call, so the child has its handle and has logged
            // child0 before the parent is stopped below.
            child = host.StartRoutine(Steps(log, "child", Wait.Frame, Wait.Frame));
            yield return child;
            log.Add("parent-after");
        }
        var parent = host.StartRoutine(Parent());
        host.StopRoutine(parent);
        t.Step(3);
        Assert.False(parent.IsRunning);
        Assert.Equal(new[] { "child0", "child1", "child2" }, log);
    }

    [Fact]
    public void A_routine_can_stop_itself_and_nothing_after_runs()
    {
        var (t, host, log) = Setup();
        RoutineHandle? self = null;
        IEnumerator Body()
        {
            // The first step runs before StartRoutine returns, when self is still null. This wait
            // puts the stop off until the handle has been assigned.
            yield return Wait.Frame;
            host.StopRoutine(self);
            // Stopping does not cut off code that is already running: the iterator goes on to its
            // next yield and is not resumed from there.
            log.Add("after-stop-same-step");
            yield return Wait.Frame;
            log.Add("never");
        }
        self = host.StartRoutine(Body());
        t.Step(3);
        Assert.Equal(new[] { "after-stop-same-step" }, log);
        Assert.False(self.IsRunning);
    }

    [Fact]
    public void Destroying_the_component_ends_its_routines()
    {
        var (t, host, log) = Setup();
        // The third wait leaves r3 outstanding, which would show up in the steps after the
        // destruction if the routine outlived its component.
        var h = host.StartRoutine(Steps(log, "r", Wait.Frame, Wait.Frame, Wait.Frame));
        t.Step();
        Component.Destroy(host.SceneObject);
        t.Step(3);
        Assert.False(h.IsRunning);
        // the frame of the destruction request still resumes it; afterwards nothing
        Assert.Equal(new[] { "r0", "r1", "r2" }, log);
    }

    [Fact]
    public void Deactivating_the_object_stops_its_routines_and_starting_on_an_inactive_one_is_an_error()
    {
        var (t, host, log) = Setup();
        var h = host.StartRoutine(Steps(log, "r", Wait.Frame));
        host.SceneObject.SetActive(false);
        t.Step(2);
        Assert.False(h.IsRunning);
        Assert.Equal(new[] { "r0" }, log);

        // A refused start still returns a handle, one that is not running, and does not run the
        // iterator's first step. The error quotes the object's name, which Setup chose.
        var refused = host.StartRoutine(Steps(log, "x", Wait.Frame));
        Assert.False(refused.IsRunning);
        Assert.DoesNotContain("x0", log);
        Assert.Contains(t.Errors, e => e.Contains("'host'"));
    }

    [Theory]
    [InlineData(null)]
    [InlineData(3)]
    [InlineData("soon")]
    public void Yielding_anything_but_a_wait_is_an_error_that_stops_the_routine(object? bad)
    {
        var (t, host, log) = Setup();
        // The valid wait after the bad value gives the routine something to go on to: r1 would
        // appear if the bad value were skipped or taken for a frame wait.
        var h = host.StartRoutine(Steps(log, "r", bad!, Wait.Frame));
        t.Step(2);
        Assert.False(h.IsRunning);
        Assert.Equal(new[] { "r0" }, log);
        Assert.Contains(t.Errors, e => e.Contains("not a wait"));
    }

    [Fact]
    public void An_exception_in_a_routine_ends_it_with_an_error_and_wakes_its_waiters()
    {
        var (t, host, log) = Setup();
        IEnumerator Failing() { yield return Wait.Frame; throw new InvalidOperationException("bad step"); }
        var failing = host.StartRoutine(Failing());
        IEnumerator Waiter() { yield return failing; log.Add("woke"); }
        host.StartRoutine(Waiter());
        // One step serves both routines: Failing throws in it, and the waiter is woken in the same
        // pass, because its wait ends with the routine however that ended.
        t.Step();
        Assert.False(failing.IsRunning);
        Assert.Equal(new[] { "woke" }, log);
        Assert.Contains(t.Errors, e => e.Contains("bad step"));
    }

    [Fact]
    public void A_routine_started_during_the_resume_pass_waits_for_the_next_pass()
    {
        var (t, host, log) = Setup();
        IEnumerator Spawner()
        {
            yield return Wait.Frame;
            // late0 is written at once, inside the running pass, but that pass must not also
            // satisfy the new frame wait, so late1 comes one step later.
            host.StartRoutine(Steps(log, "late", Wait.Frame));
        }
        host.StartRoutine(Spawner());
        t.Step();
        Assert.Equal(new[] { "late0" }, log);
        t.Step();
        Assert.Equal(new[] { "late0", "late1" }, log);
    }

    [Fact]
    public void Shared_waits_always_carry_the_duration_asked_for()
    {
        // Many more durations than the shared slots, asked in turn: a slot reused by another duration must never
        // hand out the old one.
        var durations = Enumerable.Range(0, 500).Select(i => i * 0.013f).Concat([0f, -0f, 1f / 60f, float.Epsilon]).ToArray();
        // Later rounds come back to durations whose slots may have gone to others in between.
        for (int round = 0; round < 3; round++)
            foreach (float d in durations)
            {
                // Compares bits because 0f and -0f are equal as numbers; an ordinary comparison
                // would not notice one being handed out for the other.
                Assert.Equal(BitConverter.SingleToInt32Bits(d), BitConverter.SingleToInt32Bits(Wait.Seconds(d).Seconds));
                Assert.Equal(BitConverter.SingleToInt32Bits(d), BitConverter.SingleToInt32Bits(Wait.RealSeconds(d).Seconds));
            }
        // Two requests in a row for one duration yield the same object, which shows that waits are
        // in fact shared.
        Assert.Same(Wait.Seconds(0.25f), Wait.Seconds(0.25f));
    }
}
