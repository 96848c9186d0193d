/*
 * Checks how ObjectsUtils gathers components from a transform tree and what the item pool hands
 * back. The collecting tests each build a fresh Tree in its own scene, pass the root's transform
 * and a list by reference, and compare object names in order. The list carries over from call to
 * call, so what it held before matters to the result. The pool test uses a bare scene instead.
 */
using ColorClaim.Engine;
using ColorClaim.Game.Common;

namespace ColorClaim.Game.Tests.Common;

public class ObjectsUtilsTests
{
    private sealed class Marker : Component;

    // root (T) > A (T) > C (T); root > B (no T) > D (T, inactive)
    private sealed class Tree
    {
        public readonly Scene Scene = new(logSink: new MemoryLogSink());
        public readonly SceneObject Root, A, B, C, D;
        public Tree(bool rootHasMarker = true)
        {
            Root = Scene.CreateObject("root");
            A = Scene.CreateObject("A", Root.Transform);
            B = Scene.CreateObject("B", Root.Transform);
            C = Scene.CreateObject("C", A.Transform);
            D = Scene.CreateObject("D", B.Transform);
            if (rootHasMarker) Root.AddComponent<Marker>();
            A.AddComponent<Marker>();
            A.AddComponent<Marker>(); // only the first of an object counts
            C.AddComponent<Marker>();
            D.AddComponent<Marker>();
            // D carries a marker like the others, so its absence from the results can only come
            // from being inactive.
            D.SetActive(false);
        }
        public static string[] Names(List<Marker> list) => list.Select(m => m.Name).ToArray();
    }

    [Fact]
    public void Collects_depth_first_in_pre_order_and_appends_without_emptying()
    {
        var t = new Tree();
        var list = new List<Marker>();
        ObjectsUtils.CollectObjects(t.Root.Transform, ref list);
        // A holds two markers yet appears once, and C follows its parent A.
        Assert.Equal(["root", "A", "C"], Tree.Names(list));
        ObjectsUtils.CollectObjects(t.Root.Transform, ref list);
        Assert.Equal(["root", "A", "C", "root", "A", "C"], Tree.Names(list));
    }

    [Theory]
    [InlineData(true, false, new[] { "A", "C" })]
    [InlineData(true, true, new[] { "root", "A", "C" })]
    [InlineData(false, false, new[] { "A", "C" })]
    public void Clear_and_collect_leaves_out_only_the_roots_own_component(bool rootHasMarker, bool includeSelf, string[] expected)
    {
        var t = new Tree(rootHasMarker);
        var list = new List<Marker>();
        // Filling the list first makes the clearing visible: leftover entries would show up ahead
        // of the expected names.
        ObjectsUtils.CollectObjects(t.Root.Transform, ref list);
        ObjectsUtils.ClearAndCollectObjects(t.Root.Transform, ref list, includeSelf);
        Assert.Equal(expected, Tree.Names(list));
    }

    [Fact]
    public void Inactive_root_is_a_clear_error()
    {
        var t = new Tree();
        t.Root.SetActive(false);
        var list = new List<Marker>();
        var ex = Assert.Throws<InvalidOperationException>(() => ObjectsUtils.CollectObjects(t.Root.Transform, ref list));
        // The message has to quote the object's name, so a failing call can be traced to its
        // object.
        Assert.Contains("'root'", ex.Message);
    }

    [Fact]
    public void Returned_object_is_inactive_still_in_the_scene_and_never_handed_out()
    {
        var scene = new Scene(logSink: new MemoryLogSink());
        var pool = scene.CreateObject("pool").AddComponent<PoolManager>();
        pool.itemDatasList.Add(new PoolManager.PoolItemData { name = "ball", prespawnCount = 3 });
        var item = scene.CreateObject("item").AddComponent<PooledObject>();
        item.ReturnToPool();
        scene.Step(0.1f);
        Assert.False(item.SceneObject.ActiveSelf);
        Assert.True(item.IsLive);
        Assert.Same(item.SceneObject, scene.FindObject("item"));
        // String hash codes differ between processes but hold within one, so the key is computed
        // here and not written as a constant.
        Assert.Null(pool.GetObject("ball".GetHashCode()));
        Assert.Null(pool.GetObject<PooledObject>(0));
        Assert.Null(pool.GetObject<PooledObject>());
        // Despite a prespawn count of 3 and one returned item, no entry is made.
        Assert.Empty(pool.objectsDictionary);
    }
}
