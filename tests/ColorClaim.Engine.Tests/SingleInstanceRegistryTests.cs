/*
 * Checks the per-scene registry that holds one component for each type. TryRegister refuses a
 * second instance while the first is live, and liveness changes only when a step carries out the
 * destruction. Get does not look at liveness: it keeps returning the destroyed instance until
 * another takes its place.
 */
namespace ColorClaim.Engine.Tests;

public class SingleInstanceRegistryTests
{
    private sealed class Thing : Component { }

    [Fact]
    public void The_first_live_instance_wins_and_a_destroyed_one_counts_as_absent()
    {
        var t = new TestScene();
        var reg = t.Scene.SingleInstances;
        var first = t.Scene.CreateObject("first").AddComponent<Thing>();
        var second = t.Scene.CreateObject("second").AddComponent<Thing>();

        Assert.Null(reg.Get<Thing>());
        Assert.True(reg.TryRegister(first));
        Assert.True(reg.TryRegister(first)); // registering again is harmless
        Assert.False(reg.TryRegister(second));
        Assert.Same(first, reg.Get<Thing>());

        Component.Destroy(first.SceneObject);
        Assert.False(reg.TryRegister(second)); // still live until the end of the frame
        t.Step();
        Assert.Same(first, reg.Get<Thing>()); // never cleared
        Assert.True(reg.TryRegister(second));
        Assert.Same(second, reg.Get<Thing>());
    }

    [Fact]
    public void Each_scene_has_its_own_registry()
    {
        var a = new TestScene();
        // Both scenes register the same type under the same object name, so a registry shared
        // between them would refuse the second call.
        var inA = a.Scene.CreateObject("x").AddComponent<Thing>();
        var b = new TestScene();
        var inB = b.Scene.CreateObject("x").AddComponent<Thing>();
        Assert.True(a.Scene.SingleInstances.TryRegister(inA));
        Assert.True(b.Scene.SingleInstances.TryRegister(inB));
        Assert.Same(inA, a.Scene.SingleInstances.Get<Thing>());
        Assert.Same(inB, b.Scene.SingleInstances.Get<Thing>());
    }
}
