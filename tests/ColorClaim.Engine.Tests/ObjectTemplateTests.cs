/*
 * Tests object templates, whose builder function makes a small tree of objects and returns its
 * main component. While a builder runs, creation callbacks are held back, so fields set late in
 * the builder are in place before OnCreate. When it returns, the callbacks run depth first; when
 * it throws, what it built is dropped. DeferCreation offers the same holding back without a
 * template. Recorders show the order in a journal, where an entry such as "root:create=b" includes
 * the wired value at creation time.
 */
using System.Numerics;

namespace ColorClaim.Engine.Tests;

public class ObjectTemplateTests
{
    // root (wired to child b) / a / a1, and b: the builder sets fields after creating objects, as an editor would.
    private static ObjectTemplate<Recorder> Tree(List<string> journal) => new("tree", scene =>
    {
        // Local helper that makes one object with one recorder, below the given parent or as the
        // root of the copy when that is null.
        Recorder Make(string name, Transform? parent)
        {
            var obj = scene.CreateObject(name, parent);
            var r = new Recorder { Journal = journal };
            obj.AddComponent(r);
            return r;
        }
        var root = Make("root", null);
        var a = Make("a", root.Transform);
        Make("a1", a.Transform);
        var b = Make("b", root.Transform);
        // A local offset that the pose test relies on: it must survive placing the copy elsewhere.
        b.Transform.LocalPosition = new Vector3(0, 1, 0);
        // Set after the recorders were attached. Had OnCreate run inside AddComponent, the journal
        // would lack these values.
        root.Wired = "b";
        a.Wired = "set-late";
        return root;
    });

    [Fact]
    public void A_copy_is_built_whole_before_creation_callbacks_run_depth_first()
    {
        var t = new TestScene();
        var journal = new List<string>();

        var root = Tree(journal).Create(t.Scene);

        Assert.Equal(new[]
        {
            "root:create=b", "root:enable", "a:create=set-late", "a:enable", "a1:create", "a1:enable", "b:create", "b:enable",
        }, journal);
        Assert.Null(root.Transform.Parent);
        Assert.Contains(root.SceneObject, t.Scene.RootObjects);
        // Only the root of the copy is a scene root; its descendants must not be listed beside it.
        Assert.DoesNotContain(t.Scene.RootObjects, o => o.Name is "a" or "a1" or "b");
    }

    [Fact]
    public void A_copy_under_a_parent_takes_the_given_world_pose()
    {
        var t = new TestScene();
        var parent = t.Scene.CreateObject("parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        // Shift and scale make world and local values differ. To stand at world (1, 2, 3), the
        // copy needs the local position (-4.5, 1, 1.5).
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);

        var root = Tree(new()).Create(t.Scene, parent.Transform, new Vector3(1, 2, 3), rot);

        Assert.Same(parent.Transform, root.Transform.Parent);
        // The position passed to Create is in world space; taken as local it would give (12, 4,
        // 6).
        AssertClose(new Vector3(1, 2, 3), root.Transform.Position);
        Assert.True(Quaternion.Dot(rot, root.Transform.Rotation) > 0.99999f);
        // the child keeps its local offset, now scaled and turned with the copy
        AssertClose(new Vector3(1, 4, 3), root.Transform.Find("b")!.Position);
    }

    [Fact]
    public void Copies_are_independent()
    {
        var t = new TestScene();
        var template = Tree(new());
        var first = template.Create(t.Scene);
        var second = template.Create(t.Scene);
        Assert.NotSame(first, second);
        // Destroys one copy and then checks that the other still has its four recorders: root, a,
        // a1 and b.
        Component.Destroy(first.SceneObject);
        t.Step();
        Assert.False(first.IsLive);
        Assert.True(second.IsLive);
        Assert.Equal(4, second.SceneObject.GetComponentsInChildren<Recorder>().Count);
    }

    [Fact]
    public void A_template_of_a_derived_component_serves_where_its_base_is_asked_for()
    {
        var t = new TestScene();
        // The assignment compiles because the interface is covariant in its component type, so a
        // template of a derived component can be passed where one of the base is expected.
        IObjectTemplate<Component> general = new ObjectTemplate<Recorder>("one", s => s.CreateObject("one").AddComponent<Recorder>());
        Assert.IsType<Recorder>(general.Create(t.Scene));
    }

    /// <summary>
    /// Compares by distance, since rotation and scale leave small rounding errors. Shared with
    /// other tests in the assembly.
    /// </summary>
    internal static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");
}

/// <summary>
/// Covers holding creation back directly on the scene, where the object receiving the component
/// existed beforehand.
/// </summary>
public class DeferredCreationTests
{
    [Fact]
    public void A_component_added_to_an_existing_object_while_creation_is_held_back_is_created_when_it_ends()
    {
        var t = new TestScene();
        var journal = new List<string>();
        var existing = t.Scene.CreateObject("existing");
        using (t.Scene.DeferCreation())
        {
            // The object is live and active, so without the hold this call would run both
            // callbacks at once.
            existing.AddComponent(new Recorder { Journal = journal });
            t.Add<Recorder>("new", journal, existing.Transform);
            Assert.Empty(journal);
        }
        // Leaving the block runs the held callbacks, parent before child, before any frame is
        // stepped.
        Assert.Equal(new[] { "existing:create", "existing:enable", "new:create", "new:enable" }, journal);
        t.Step();
        // Skips the four creation entries. Both first-frame callbacks come next, ahead of the
        // regular frame callbacks.
        Assert.Equal(new[] { "existing:first", "new:first" }, journal.Skip(4).Take(2));
    }
}

/// <summary>
/// Covers builders that throw, alone or nested, and checks that no half-built object stays in the
/// scene or receives a callback.
/// </summary>
public class FailingTemplateTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)] // the failing template is built inside another template's builder
    public void A_builder_that_fails_leaves_nothing_behind_and_its_error_reaches_the_caller(bool nested)
    {
        var t = new TestScene();
        var journal = new List<string>();
        var parent = t.Scene.CreateObject("parent");
        var broken = new ObjectTemplate<Recorder>("broken", s =>
        {
            var root = s.CreateObject("half");
            root.AddComponent(new Recorder { Journal = journal });
            s.CreateObject("half-child", root.Transform).AddComponent(new Recorder { Journal = journal });
            // Thrown after two objects and their recorders exist, so there is something to clean
            // up.
            throw new InvalidOperationException("no mesh for the ball");
        });
        IObjectTemplate<Recorder> outer = nested
            ? new ObjectTemplate<Recorder>("outer", s =>
            {
                var r = new Recorder { Journal = journal };
                s.CreateObject("outer").AddComponent(r);
                // In the nested case the exception passes through the outer builder as well, so
                // both partial copies have to go.
                broken.Create(s, r.Transform);
                return r;
            })
            : broken;

        var ex = Assert.Throws<InvalidOperationException>(() => outer.Create(t.Scene, parent.Transform));
        // Stepping shows that no creation callback was left queued to run in a later frame.
        t.Step(2);

        // The caller gets the builder's own exception and message, not a wrapper around it.
        Assert.Equal("no mesh for the ball", ex.Message);
        Assert.Empty(journal);
        Assert.Equal(new[] { parent }, t.Scene.RootObjects);
        // The copy was meant to go under this parent, so its child list has to be clean as well as
        // the list of roots.
        Assert.Equal(0, parent.Transform.ChildCount);
        Assert.Empty(t.Errors);
    }

    [Fact]
    public void A_failing_copy_inside_a_builder_that_carries_on_leaves_the_rest_of_the_outer_copy()
    {
        var t = new TestScene();
        var journal = new List<string>();
        var broken = new ObjectTemplate<Recorder>("broken", s =>
        {
            s.CreateObject("half").AddComponent(new Recorder { Journal = journal });
            throw new InvalidOperationException("bad");
        });
        var outer = new ObjectTemplate<Recorder>("outer", s =>
        {
            var r = new Recorder { Journal = journal };
            s.CreateObject("outer").AddComponent(r);
            // The outer builder swallows the failure and goes on. Only what the inner builder made
            // may be dropped, while the outer copy stays under construction.
            try { broken.Create(s, r.Transform); } catch (InvalidOperationException) { }
            s.CreateObject("after", r.Transform).AddComponent(new Recorder { Journal = journal });
            return r;
        });

        var made = outer.Create(t.Scene);

        Assert.Equal(new[] { "outer:create", "outer:enable", "after:create", "after:enable" }, journal);
        // "half" would have been a child of the outer object beside "after"; it is gone from the
        // tree and from the journal.
        Assert.Equal(new[] { "after" }, made.Transform.Children.Select(c => c.SceneObject.Name));
    }
}
