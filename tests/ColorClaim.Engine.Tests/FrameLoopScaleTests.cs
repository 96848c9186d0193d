/*
 * Puts the frame loop under load, with hundreds or thousands of objects, components and routines,
 * and checks exact totals afterwards. Small private components and systems count their calls, so
 * one skipped or doubled callback shows up as a wrong number. Endless iterators keep routines
 * alive for as long as a test needs them. The last test covers re-entry: a component that steps
 * the scene from its own frame callback.
 */
using System.Collections;

namespace ColorClaim.Engine.Tests;

/// <summary>The frame loop with a board's worth of components: steady frames allocate nothing, mass changes stay exact.</summary>
public class FrameLoopScaleTests
{
    private sealed class Ticks : Component
    {
        public int Frames;
        protected override void OnFrame() => Frames++;
    }

    private sealed class CountingSystem : ISceneSystem
    {
        public int Runs;
        public void Run(Scene scene) => Runs++;
    }

    private static IEnumerator EveryFrame()
    {
        while (true) yield return Wait.Frame;
    }

    // A spawn loop or a clock: the same short wait, asked for again and again.
    private static IEnumerator EveryTick(bool real)
    {
        while (true) yield return real ? Wait.RealSeconds(1f / 60f) : Wait.Seconds(1f / 60f);
    }

    [Fact]
    public void A_steady_frame_with_a_thousand_components_allocates_nothing()
    {
        var t = new TestScene();
        var ticks = new List<Ticks>();
        for (int i = 0; i < 1000; i++)
        {
            var c = t.Scene.CreateObject($"ball-{i}").AddComponent<Ticks>();
            ticks.Add(c);
            // One component in five waits by frame and one in five by time, the timed ones split
            // evenly between real time (i = 1, 11, 21) and game time (i = 6, 16, 26). That makes
            // 200 + 200 = 400 routines.
            if (i % 5 == 0) c.StartRoutine(EveryFrame());
            if (i % 5 == 1) c.StartRoutine(EveryTick(real: i % 10 == 1));
            // created but switched off: it waits for its first frame until it is enabled
            t.Scene.CreateObject($"idle-{i}").AddComponent<Ticks>().Enabled = false;
        }
        var systems = new[] { new CountingSystem(), new CountingSystem(), new CountingSystem() };
        t.Scene.AddSystem(FramePhase.Input, systems[0]);
        t.Scene.AddSystem(FramePhase.Physics, systems[1]);
        t.Scene.AddSystem(FramePhase.Late, systems[2]);
        t.Step(5); // first frames and one-time growth of the frame's buffers

        // The counter covers this thread alone, so tests running on other threads don't disturb
        // the figure.
        long before = GC.GetAllocatedBytesForCurrentThread();
        t.Step(100);
        long perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / 100;

        // A rare one-time growth may land inside the measured frames; what matters is nothing frame after frame.
        Assert.True(perFrame < 64, $"{perFrame} bytes allocated per frame");
        // 5 warm-up frames and 100 measured ones. An exact 105 shows that the frames were cheap
        // because nothing was allocated, not because work was skipped.
        Assert.All(ticks, c => Assert.Equal(105, c.Frames));
        Assert.All(systems, s => Assert.Equal(105, s.Runs));
        Assert.Equal(400, t.Scene.Routines.Count);
    }

    [Fact]
    public void Destroying_most_of_many_siblings_at_once_leaves_the_rest_in_order()
    {
        var t = new TestScene();
        var board = t.Scene.CreateObject("board");
        var rootKept = new List<SceneObject>();
        var childKept = new List<SceneObject>();
        for (int i = 0; i < 1000; i++)
        {
            var root = t.Scene.CreateObject($"r{i}");
            var child = t.Scene.CreateObject($"c{i}", board.Transform);
            // Keeps i = 3, 10, 17 and so on up to 997, which is 143 of 1000, so the survivors are
            // scattered between long runs of removed siblings. Roots and children are kept in
            // separate lists because the scene and the parent transform each hold their own order.
            if (i % 7 == 3) { rootKept.Add(root); childKept.Add(child); }
            else { Component.Destroy(root); Component.Destroy(child); }
        }
        // Destroy only files a request; the objects leave their lists at the end of this frame.
        t.Step();

        // The board was created before the loop, so it stays first among the roots.
        Assert.Equal(new[] { board }.Concat(rootKept), t.Scene.RootObjects);
        Assert.Equal(childKept, board.Transform.Children.Select(c => c.SceneObject));
        Assert.Equal(childKept.Count, board.Transform.ChildCount);
    }

    [Fact]
    public void Stopping_all_routines_of_one_component_among_many_leaves_the_others_running()
    {
        var t = new TestScene();
        var hosts = Enumerable.Range(0, 50).Select(i => t.Scene.CreateObject($"h{i}").AddComponent<Ticks>()).ToList();
        var handles = hosts.Select(h => Enumerable.Range(0, 12).Select(_ => h.StartRoutine(EveryFrame())).ToList()).ToList();
        t.Step();
        // Five handles end one by one first, so that stopping the rest later meets a list holding
        // both finished and running routines.
        foreach (var h in handles[7].Take(5)) hosts[7].StopRoutine(h);
        t.Step();
        hosts[7].StartRoutine(EveryFrame()); // the component's own list is pruned as it grows

        hosts[7].StopAllRoutines();
        // Deactivating the object ends its routines, a second way out besides StopAllRoutines.
        hosts[9].SceneObject.SetActive(false);
        t.Step();

        Assert.All(handles[7], h => Assert.False(h.IsRunning));
        Assert.All(handles[9], h => Assert.False(h.IsRunning));
        Assert.All(handles.Where((_, i) => i is not 7 and not 9).SelectMany(x => x), h => Assert.True(h.IsRunning));
        // 50 hosts less the two stopped ones, with 12 routines each, is 576. The extra routine on
        // host 7 has no handle in the lists, so this count is what shows that it ended too.
        Assert.Equal(48 * 12, t.Scene.Routines.Count);
    }

    [Fact]
    public void Many_routines_ending_in_one_pass_each_wake_their_own_waiter_in_that_pass()
    {
        var t = new TestScene();
        var host = t.Scene.CreateObject("host").AddComponent<Ticks>();
        var woke = new int[500];
        IEnumerator Short() { yield return Wait.Frame; }
        IEnumerator Waiter(int i, RoutineHandle inner) { yield return inner; woke[i] = t.Scene.Time.FrameCount; }
        // The inner routine is an argument, so it starts before its waiter does. It ends in frame
        // 1, and the waiter must resume in that same pass: an entry of 0 would mean it never woke,
        // and 2 that it woke a frame late.
        for (int i = 0; i < woke.Length; i++) host.StartRoutine(Waiter(i, host.StartRoutine(Short())));

        t.Step(2);

        Assert.All(woke, frame => Assert.Equal(1, frame));
        Assert.Equal(0, t.Scene.Routines.Count);
    }

    private sealed class StepsInside : Component
    {
        protected override void OnFrame() => Scene.Step(0.01f);
    }

    [Fact]
    public void Stepping_the_scene_from_inside_its_own_frame_is_refused()
    {
        var t = new TestScene();
        t.Scene.CreateObject("nested").AddComponent<StepsInside>();
        // The inner Step throws inside OnFrame, where the loop catches and logs it. The refusal
        // therefore shows as a logged error, while both outer frames complete and are counted.
        t.Step(2);
        Assert.Equal(2, t.Scene.Time.FrameCount);
        Assert.Contains(t.Errors, e => e.Contains("from inside a frame"));
    }
}
