/*
 * Exercises the registration rules of SingletonComponent through a small private subclass.
 * Instance is looked up per current scene, so every test builds its own scene and is not disturbed
 * by instances left by another. Removal of objects shows only after a Step, which is why the
 * liveness checks follow one.
 */
using ColorClaim.Engine;

namespace ColorClaim.Game.Tests;

public class SingletonComponentTests
{
    private sealed class Only : SingletonComponent<Only>
    {
        public bool RanOwnCreation;

        protected override void OnCreate()
        {
            base.OnCreate();
            // Set after the base call, so it proves that a duplicate's remaining creation code
            // still runs.
            RanOwnCreation = true;
        }
    }

    [Fact]
    public void The_first_instance_registers_and_a_later_one_removes_its_object_after_its_own_creation_code()
    {
        var scene = new Scene(logSink: new MemoryLogSink());
        var first = scene.CreateObject("first").AddComponent<Only>();
        var second = scene.CreateObject("second").AddComponent<Only>();
        Assert.Same(first, Only.Instance);
        Assert.True(second.RanOwnCreation);
        scene.Step(0.01f);
        Assert.False(second.SceneObject.IsLive);
        Assert.True(first.IsLive);
        Assert.Same(first, Only.Instance);
    }

    [Fact]
    public void A_destroyed_instance_stays_readable_until_a_new_one_registers_in_its_place()
    {
        var scene = new Scene(logSink: new MemoryLogSink());
        var first = scene.CreateObject("first").AddComponent<Only>();
        Component.Destroy(first.SceneObject);
        scene.Step(0.01f);
        Assert.Same(first, Only.Instance); // never cleared
        Assert.False(Only.Instance!.IsLive);

        // Instance still holds the dead component here, so registration has to go by liveness and
        // not by null; otherwise next would be removed as a duplicate in the following step.
        var next = scene.CreateObject("next").AddComponent<Only>();
        scene.Step(0.01f);
        Assert.Same(next, Only.Instance);
        Assert.True(next.SceneObject.IsLive);
    }

    [Fact]
    public void Each_scene_reads_its_own_instance()
    {
        var a = new Scene(logSink: new MemoryLogSink());
        var inA = a.CreateObject("a").AddComponent<Only>();
        var b = new Scene(logSink: new MemoryLogSink());
        var inB = b.CreateObject("b").AddComponent<Only>();
        // Constructing a scene makes it current, so b answers until a is made current again.
        Assert.Same(inB, Only.Instance);
        a.MakeCurrent();
        Assert.Same(inA, Only.Instance);
    }
}
