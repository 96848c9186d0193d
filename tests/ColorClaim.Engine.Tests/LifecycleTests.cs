/*
 * Pins the normal lifecycle of components: create and enable, a first-frame callback, one callback
 * per frame, then disable and destroy. Recorders write their callbacks to a journal as
 * "name:callback", and the tests compare it after a known number of steps. Adding a component or
 * changing its enabled or active state acts at once, while destruction takes effect at the end of
 * the next step. The remaining tests cover errors thrown in callbacks and the order in which
 * components are found.
 */
namespace ColorClaim.Engine.Tests;

public class LifecycleTests
{
    [Fact]
    public void Callbacks_run_in_lifecycle_order()
    {
        var t = new TestScene();
        var r = t.Add<Recorder>("a");
        // Both callbacks have run by the time Add returns; the first-frame callback waits for a
        // step.
        Assert.Equal(new[] { "a:create", "a:enable" }, r.Journal);

        t.Step(2);
        r.Enabled = false;
        // A disabled component gets nothing in this step, so the journal has no entry for it.
        t.Step();
        r.Enabled = true;
        // The request does not stop the coming frame: the component still gets its frame callback
        // and is disabled and destroyed afterwards. The second enabling does not bring another
        // first-frame callback.
        Component.Destroy(r.SceneObject);
        t.Step();

        Assert.Equal(new[]
        {
            "a:create", "a:enable", "a:first", "a:frame", "a:frame",
            "a:disable", "a:enable", "a:frame", "a:disable", "a:destroy",
        }, r.Journal);
    }

    [Fact]
    public void Destruction_takes_effect_at_the_end_of_the_frame()
    {
        var t = new TestScene();
        var journal = new List<string>();
        var a = t.Add<Recorder>("a", journal);
        var child = t.Add<Recorder>("child", journal, a.Transform);
        var killer = t.Scene.CreateObject("killer").AddComponent<DestroyOnFrame>();
        t.Step();
        journal.Clear();
        // Set only after the first step, so the request falls in the second frame, whose entries
        // alone are in the cleared journal.
        killer.Target = a.SceneObject;

        t.Step(); // the killer's frame callback asks for the destruction; a is still live in this frame

        Assert.True(killer.SawTargetLiveAfterRequest);
        Assert.False(a.IsLive);
        Assert.False(child.IsLive);
        Assert.False(a.SceneObject.IsLive);
        Assert.Null(t.Scene.FindObject("a"));
        Assert.Null(t.Scene.FindObject("child"));
        // Destruction goes parent first, and each object finishes its disable and destroy
        // callbacks before the next begins.
        Assert.Equal(new[] { "a:frame", "child:frame", "a:disable", "a:destroy", "child:disable", "child:destroy" }, journal);

        t.Step();
        // Dead components get no further callbacks, so the six entries stay six.
        Assert.Equal(6, journal.Count);
    }

    private sealed class DestroyOnFrame : Component
    {
        public SceneObject? Target;
        public bool SawTargetLiveAfterRequest;
        protected override void OnFrame()
        {
            if (Target is null) return;
            Destroy(Target);
            // Read straight after the request, in the same callback, to show that Destroy does not
            // act at once.
            SawTargetLiveAfterRequest = Target.IsLive;
            // Cleared so that the request is made a single time.
            Target = null;
        }
    }

    [Fact]
    public void A_component_destroyed_before_its_first_frame_never_gets_one()
    {
        var t = new TestScene();
        var r = t.Add<Recorder>("a");
        // A component that has had its first frame still gets a frame callback after such a
        // request. This one has not, so it goes straight to disable and destroy.
        Component.Destroy(r.SceneObject);
        t.Step(2);
        Assert.Equal(new[] { "a:create", "a:enable", "a:disable", "a:destroy" }, r.Journal);
    }

    [Fact]
    public void Destroying_a_single_component_leaves_its_object()
    {
        var t = new TestScene();
        var r = t.Add<Recorder>("a");
        t.Step();
        Component.Destroy(r);
        t.Step();
        Assert.False(r.IsLive);
        Assert.True(r.SceneObject.IsLive);
        Assert.Null(r.SceneObject.GetComponent<Recorder>());
    }

    [Fact]
    public void An_inactive_object_is_created_when_it_first_becomes_active()
    {
        var t = new TestScene();
        var journal = new List<string>();
        var parent = t.Scene.CreateObject("parent");
        parent.SetActive(false);
        var r = t.Add<Recorder>("a", journal, parent.Transform);
        // Even a full frame triggers no callback under an inactive parent.
        t.Step();
        Assert.Empty(journal);

        parent.SetActive(true);
        Assert.Equal(new[] { "a:create", "a:enable" }, journal);
        t.Step();
        parent.SetActive(false);
        Assert.False(r.SceneObject.ActiveInHierarchy);
        // The object's own switch is untouched; it is inactive only through its parent.
        Assert.True(r.SceneObject.ActiveSelf);
        t.Step();
        Assert.Equal(new[] { "a:create", "a:enable", "a:first", "a:frame", "a:disable" }, journal);
    }

    [Fact]
    public void An_exception_in_a_callback_is_logged_with_the_object_and_the_frame_goes_on()
    {
        var t = new TestScene();
        // Added before the good recorder, so that an exception which broke off the frame would
        // cost the recorder its callbacks.
        t.Scene.CreateObject("bad").AddComponent<Throws>();
        var r = t.Add<Recorder>("good");
        t.Step(2);
        Assert.Contains(t.Errors, e => e.Contains("'bad'") && e.Contains("boom"));
        Assert.Equal(2, r.Journal.Count(e => e == "good:frame"));
    }

    private sealed class Throws : Component
    {
        protected override void OnFrame() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void Components_are_found_depth_first()
    {
        var t = new TestScene();
        var root = t.Add<Recorder>("root");
        // The tree is root, then c1 with its child c11, then c2. Depth first puts c11 ahead of c2;
        // a search level by level would swap them.
        var c1 = t.Add<Recorder>("c1", parent: root.Transform);
        var c11 = t.Add<Recorder>("c11", parent: c1.Transform);
        var c2 = t.Add<Recorder>("c2", parent: root.Transform);
        c2.SceneObject.SetActive(false);

        Assert.Equal(new[] { root, c1, c11 }, root.SceneObject.GetComponentsInChildren<Recorder>());
        Assert.Equal(new[] { root, c1, c11, c2 }, root.SceneObject.GetComponentsInChildren<Recorder>(includeInactive: true));
        Assert.Same(c2, c2.SceneObject.GetComponentInChildren<Recorder>(includeInactive: true));
        // The rule covers the starting object too: c2 is inactive itself, so its own component is
        // skipped.
        Assert.Null(c2.SceneObject.GetComponentInChildren<Recorder>());
        Assert.Equal(new[] { "root", "c1", "c11", "c2" }, root.SceneObject.SelfAndDescendants().Select(o => o.Name));
    }
}
