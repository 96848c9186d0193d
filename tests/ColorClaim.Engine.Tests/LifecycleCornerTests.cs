/*
 * Drives the lifecycle from inside its own callbacks: objects are created, deactivated,
 * reactivated or destroyed while the scene is still working through the same change. A recorder
 * with hooks writes each callback to a journal and then runs the test's action, and the tests
 * compare the journal with the exact expected order. Several components often share one journal,
 * so its order spans objects. Creation, enabling and disabling run at once inside the call that
 * causes them, whereas destruction waits for the end of a frame, which is why the tests step after
 * Destroy.
 */
using System.Collections;

namespace ColorClaim.Engine.Tests;

/// <summary>Callbacks that change the scene while the scene is changing them.</summary>
public class LifecycleCornerTests
{
    /// <summary>Runs a hook from one of its callbacks, then records like any recorder.</summary>
    private sealed class Hooked : Recorder
    {
        /// <summary>
        /// Each hook receives the component itself, since a test often needs it before AddHooked
        /// has returned. A hook left null does nothing.
        /// </summary>
        public Action<Hooked>? OnCreateHook, OnEnabledHook, OnDisabledHook, OnDestroyedHook;

        /// <summary>
        /// The base call records first, so the journal shows this callback ahead of whatever its
        /// hook sets off.
        /// </summary>
        protected override void OnCreate() { base.OnCreate(); OnCreateHook?.Invoke(this); }
        protected override void OnEnabled() { base.OnEnabled(); OnEnabledHook?.Invoke(this); }
        protected override void OnDisabled() { base.OnDisabled(); OnDisabledHook?.Invoke(this); }
        protected override void OnDestroyed() { base.OnDestroyed(); OnDestroyedHook?.Invoke(this); }
    }

    private static Hooked AddHooked(SceneObject obj, List<string> journal, Action<Hooked>? configure = null)
    {
        var h = new Hooked { Journal = journal };
        // Journal and hooks must be in place before AddComponent, because on an active object that
        // call already runs OnCreate and OnEnabled.
        configure?.Invoke(h);
        obj.AddComponent(h);
        return h;
    }

    [Theory]
    [InlineData(false)] // a component added to the dying object
    [InlineData(true)] // a child object made under the dying object
    public void What_a_destroy_callback_makes_under_the_dying_object_goes_with_it(bool asChild)
    {
        var t = new TestScene();
        var journal = new List<string>();
        var dying = t.Scene.CreateObject("dying");
        Recorder? made = null;
        // The hook fires during the destruction at the end of the frame, when the list of things
        // to remove is already being worked through. What it adds must still be caught by that
        // same destruction.
        AddHooked(dying, journal, h => h.OnDestroyedHook = self =>
        {
            var host = asChild ? t.Scene.CreateObject("late", self.Transform) : self.SceneObject;
            made = new Recorder { Journal = journal };
            host.AddComponent(made);
        });
        t.Step();
        Component.Destroy(dying);
        t.Step();
        // Whatever the late component recorded while being removed is accepted; from here on the
        // journal must not grow.
        int before = journal.Count;
        t.Step(2);

        Assert.NotNull(made);
        Assert.False(made!.IsLive);
        Assert.False(made.SceneObject.IsLive);
        Assert.Equal(before, journal.Count); // no frame callbacks on something that lives under a dead object
        Assert.Empty(t.Scene.FindAll<Recorder>(includeInactive: true));
    }

    private sealed class Plain : Component { }

    [Fact]
    public void Destroy_callbacks_of_an_object_still_find_its_own_and_its_relatives_components()
    {
        var t = new TestScene();
        var journal = new List<string>();
        var obj = t.Scene.CreateObject("a");
        var child = t.Scene.CreateObject("child", obj.Transform);
        obj.AddComponent<Plain>();
        child.AddComponent<Plain>();
        var seen = new List<string>();
        // Notes whether the object still finds its own Plain, and how many Plain components the
        // whole tree still shows. With one on the parent and one on the child, the full answer is
        // True/2.
        void Look(Hooked self) => seen.Add(
            $"{self.Name}:{self.GetComponent<Plain>() is not null}/{self.Transform.Root.SceneObject.GetComponentsInChildren<Plain>().Count}");
        AddHooked(obj, journal, h => h.OnDestroyedHook = Look);
        AddHooked(child, journal, h => h.OnDestroyedHook = Look);
        t.Step();

        Component.Destroy(obj);
        t.Step();

        // The child's callback runs after the parent's and still counts both components, so none
        // may be detached until the callbacks of the whole tree have run.
        Assert.Equal(new[] { "a:True/2", "child:True/2" }, seen);
        Assert.Empty(obj.GetComponents<Component>());
        Assert.Empty(t.Scene.FindAll<Plain>());
    }

    [Fact]
    public void A_component_cannot_be_added_to_a_destroyed_object()
    {
        var t = new TestScene();
        var obj = t.Scene.CreateObject("gone");
        Component.Destroy(obj);
        t.Step();

        var ex = Assert.Throws<InvalidOperationException>(() => obj.AddComponent<Recorder>());
        Assert.Contains("'gone'", ex.Message);
        // A dead parent is refused as well, and the next check makes sure that the failed call
        // does not leave the new object behind as a root.
        Assert.Throws<InvalidOperationException>(() => t.Scene.CreateObject("orphan", obj.Transform));
        Assert.DoesNotContain(t.Scene.RootObjects, o => o.Name == "orphan");
    }

    [Fact]
    public void Deactivating_the_object_from_a_creation_step_holds_back_the_enable_callback()
    {
        var t = new TestScene();
        var journal = new List<string>();
        var obj = t.Scene.CreateObject("a");
        AddHooked(obj, journal, h => h.OnCreateHook = self => self.SceneObject.SetActive(false));
        // OnCreate switched the object off, so the enabling that would normally follow at once is
        // withheld.
        Assert.Equal(new[] { "a:create" }, journal);

        obj.SetActive(true);
        t.Step();
        // Activation picks up at the enable step; creation is not repeated.
        Assert.Equal(new[] { "a:create", "a:enable", "a:first", "a:frame" }, journal);
    }

    [Fact]
    public void Deactivating_the_object_from_an_enable_callback_holds_back_the_rest_of_its_components()
    {
        var t = new TestScene();
        var journal = new List<string>();
        var obj = t.Scene.CreateObject("a");
        var child = t.Scene.CreateObject("child", obj.Transform);
        // Holding creation back lets all three components be attached first. Their callbacks then
        // run in one pass when the block ends, and the first component interrupts that pass by
        // deactivating the object.
        using (t.Scene.DeferCreation())
        {
            AddHooked(obj, journal, h => h.OnEnabledHook = self => self.SceneObject.SetActive(false));
            obj.AddComponent(new Recorder { Journal = journal });
            child.AddComponent(new Recorder { Journal = journal });
        }
        // the second component and the child stay uncreated while the object is inactive
        Assert.Equal(new[] { "a:create", "a:enable", "a:disable" }, journal);

        journal.Clear();
        // Without clearing the hook, the next enable would switch the object off again.
        obj.GetComponent<Hooked>()!.OnEnabledHook = null;
        obj.SetActive(true);
        // The first component was created earlier and is only enabled, while the second and the
        // child go through creation now. Both components on the object record under the name "a".
        Assert.Equal(new[] { "a:enable", "a:create", "a:enable", "child:create", "child:enable" }, journal);
    }

    [Fact]
    public void Reactivating_the_object_from_a_disable_callback_leaves_every_component_enabled_with_its_routines()
    {
        var t = new TestScene();
        var journal = new List<string>();
        var obj = t.Scene.CreateObject("a");
        RoutineHandle? routine = null;
        var first = AddHooked(obj, journal);
        var second = AddHooked(obj, journal);
        first.OnDisabledHook = self =>
        {
            // The hook removes itself so that it acts once. It then reactivates the object while
            // the outer SetActive(false) is still going through the components.
            self.OnDisabledHook = null;
            self.SceneObject.SetActive(true);
            routine = self.StartRoutine(Forever());
        };
        t.Step();
        journal.Clear();

        obj.SetActive(false);

        Assert.True(obj.ActiveInHierarchy);
        // Only the first component was disabled and enabled again. The outer call must notice that
        // the object is active once more and stop, or the second component would end up disabled
        // on an active object.
        Assert.Equal(new[] { "a:disable", "a:enable" }, journal);
        // The routine began after the reactivation, so the rest of the interrupted deactivation
        // must not stop it.
        Assert.True(routine!.IsRunning);
        journal.Clear();
        t.Step();
        Assert.Equal(new[] { "a:frame", "a:frame" }, journal);
        Assert.True(routine.IsRunning);
        Assert.True(second.IsActiveAndEnabled);
    }

    private static IEnumerator Forever()
    {
        while (true) yield return Wait.Frame;
    }

    public enum Turnoff { DisableComponent, DeactivateObject, DestroyObject }

    [Theory]
    [InlineData(Turnoff.DisableComponent, true)] // the object is still active: the routine runs on
    [InlineData(Turnoff.DeactivateObject, false)]
    [InlineData(Turnoff.DestroyObject, false)]
    public void A_routine_started_in_a_disable_callback_runs_only_while_its_object_stays_active(Turnoff how, bool runsOn)
    {
        var t = new TestScene();
        var journal = new List<string>();
        var steps = new List<int>();
        // Logs the frame number each time it runs. StartRoutine runs it up to the first yield at
        // once, so the first entry is the frame in which it was started.
        IEnumerator Counting() { while (true) { steps.Add(t.Scene.Time.FrameCount); yield return Wait.Frame; } }
        RoutineHandle? started = null;
        var h = AddHooked(t.Scene.CreateObject("a"), journal, x => x.OnDisabledHook = self => started = self.StartRoutine(Counting()));
        t.Step();

        switch (how)
        {
            case Turnoff.DisableComponent: h.Enabled = false; break;
            case Turnoff.DeactivateObject: h.SceneObject.SetActive(false); break;
            // Unlike the other two cases, the disable callback does not come here but at the end
            // of the next frame, when the destruction is carried out.
            case Turnoff.DestroyObject: Component.Destroy(h.SceneObject); break;
        }
        t.Step(3);

        Assert.NotNull(started);
        Assert.Equal(runsOn, started!.IsRunning);
        // Started after frame 1, so it logs 1 at once and then 2, 3 and 4 over the three steps.
        if (runsOn) Assert.Equal(new[] { 1, 2, 3, 4 }, steps);
        else Assert.True(steps.Count <= 1, string.Join(",", steps)); // at most the first step, never resumed
        // Starting a routine on a deactivated object is reported as an error, though the caller
        // still gets a handle that is not running. The other two cases log no such message.
        Assert.Equal(how == Turnoff.DeactivateObject, t.Errors.Any(e => e.Contains("inactive")));
    }

    [Fact]
    public void A_template_with_an_inactive_root_is_created_when_the_root_is_first_activated()
    {
        var t = new TestScene();
        var journal = new List<string>();
        var template = new ObjectTemplate<Recorder>("sleeper", s =>
        {
            var root = s.CreateObject("root");
            // The root is switched off inside the builder, so when the copy is finished nothing in
            // it is active and no creation callback is due.
            root.SetActive(false);
            var r = new Recorder { Journal = journal, Wired = "set" };
            root.AddComponent(r);
            s.CreateObject("kid", root.Transform).AddComponent(new Recorder { Journal = journal });
            return r;
        });

        var made = template.Create(t.Scene);
        t.Step();
        Assert.Empty(journal);
        // The default search skips inactive objects, so even the root's own component isn't found.
        Assert.Null(made.GetComponentInChildren<Recorder>());

        made.SceneObject.SetActive(true);
        t.Step();
        // Activation creates and enables parent before child. In the next frame both first-frame
        // callbacks come before either regular one.
        Assert.Equal(new[] { "root:create=set", "root:enable", "kid:create", "kid:enable", "root:first", "kid:first", "root:frame", "kid:frame" }, journal);
    }

    [Fact]
    public void Destroying_an_object_from_its_own_callbacks_and_from_a_routine_takes_effect_once()
    {
        var t = new TestScene();
        var journal = new List<string>();
        var obj = t.Scene.CreateObject("a");
        // Asks for destruction once more from the disable callback, which itself runs as part of
        // the destruction.
        var h = AddHooked(obj, journal, x => x.OnDisabledHook = self => Component.Destroy(self.SceneObject));
        IEnumerator Killer()
        {
            yield return Wait.Frame;
            // The object and its component are both requested in the same frame, so the component
            // is due for removal twice over.
            Component.Destroy(obj);
            Component.Destroy(h);
        }
        h.StartRoutine(Killer());
        t.Step(3);
        Assert.False(h.IsLive);
        Assert.Equal(1, journal.Count(e => e == "a:destroy"));
        Assert.Empty(t.Errors);
    }
}
