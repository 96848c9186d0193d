/*
 * Runs one component through its whole life in a scene and compares the recorded callbacks, with a
 * routine started on the first frame mixed in.
 */
using System.Collections;
using ColorClaim.Engine;

namespace ColorClaim.Engine.Tests;

public class SmokeTests
{
    private sealed class Recorder : Component
    {
        public readonly List<string> Calls = new();
        protected override void OnCreate() => Calls.Add("create");
        protected override void OnEnabled() => Calls.Add("enable");
        /// <summary>
        /// The routine's first step runs inside StartRoutine, so r0 lands between "first" and
        /// "frame" of the same step.
        /// </summary>
        protected override void OnFirstFrame() { Calls.Add("first"); StartRoutine(Run()); }
        protected override void OnFrame() => Calls.Add("frame");
        protected override void OnDisabled() => Calls.Add("disable");
        protected override void OnDestroyed() => Calls.Add("destroy");
        private IEnumerator Run() { Calls.Add("r0"); yield return Wait.Seconds(0.05f); Calls.Add("r1"); }
    }

    [Fact]
    public void Lifecycle_runs_in_order_and_destruction_waits_for_frame_end()
    {
        var scene = new Scene(logSink: new MemoryLogSink());
        var rec = scene.CreateObject("r").AddComponent<Recorder>();
        scene.Step(1 / 60f);
        scene.Step(1 / 60f);
        // 0.1 s is well past the 0.05 s wait, so r1 must be logged by now. The test asks only that
        // it is present, not at which frame.
        scene.RunFor(0.1f);
        Component.Destroy(rec.SceneObject);
        Assert.True(rec.IsLive);
        scene.Step(1 / 60f);
        Assert.False(rec.IsLive);
        Assert.Equal(new[] { "create", "enable", "first", "r0", "frame", "frame" }, rec.Calls.Take(6));
        Assert.Contains("r1", rec.Calls);
        Assert.Equal(new[] { "disable", "destroy" }, rec.Calls.TakeLast(2));
    }
}
