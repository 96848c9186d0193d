/*
 * Checks that a world whose bodies have settled still notices transforms set by code. Both tests
 * let the scene run until nothing moves, change a position directly, take a single step and then
 * look at the result, through trigger events in one and a raycast in the other.
 */
using System.Numerics;
using ColorClaim.Engine.Physics;
using static ColorClaim.Engine.Tests.PhysicsScenes;

namespace ColorClaim.Engine.Tests;

/// <summary>A world at rest is passed over where nothing can have changed; what code moves must still be seen.</summary>
public class StillWorldTests
{
    private const float Dt = 1f / 60f;

    /// <summary>
    /// Keeps a net count, enters less exits, so a collider that leaves and enters again within a
    /// move cancels out.
    /// </summary>
    private sealed class Counter : Component, ITriggerListener
    {
        public int Inside;
        public void OnTriggerEnter(Collider other) => Inside++;
        public void OnTriggerExit(Collider other) => Inside--;
    }

    [Fact]
    public void A_trigger_carried_by_code_onto_sleeping_balls_hears_them_enter_and_leave()
    {
        var scene = NewScene();
        Floor(scene);
        var ball = Ball(scene, new Vector3(2, 0.2f, 0));
        var zone = scene.CreateObject("Zone");
        zone.Transform.Position = new Vector3(-2, 0.2f, 0);
        var box = zone.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.6f, 0.6f, 0.6f);
        box.IsTrigger = true;
        var counter = zone.AddComponent<Counter>();
        Assert.True(scene.RunUntil(() => ball.IsSleeping, 10f));
        scene.RunFor(0.5f);
        // The zone spans heights -0.1 to 0.5 and may touch the floor as well as the ball, so later
        // counts are compared with this baseline instead of zero.
        int floorOnly = counter.Inside;

        zone.Transform.Position = new Vector3(2, 0.2f, 0);
        scene.Step(Dt);
        Assert.Equal(floorOnly + 1, counter.Inside);
        zone.Transform.Position = new Vector3(-2, 0.2f, 0);
        scene.Step(Dt);
        Assert.Equal(floorOnly, counter.Inside);
    }

    [Fact]
    public void A_static_collider_follows_its_parent_moved_long_after_the_world_fell_asleep()
    {
        var scene = NewScene();
        var board = scene.CreateObject("Board");
        var wall = scene.CreateObject("Wall", board.Transform);
        wall.Transform.LocalPosition = new Vector3(0, 0, 0);
        wall.AddComponent<BoxCollider>().Size = new Vector3(1, 1, 1);
        scene.RunFor(1f);
        var world = PhysicsWorld.Of(scene);
        var down = new Ray(new Vector3(3, 5, 0), -Vector3.UnitY);
        // The wall reaches x 0.5 and the ray falls at x 3, so it misses; the later hit can then
        // come only from the move.
        Assert.False(world.Raycast(down, out _));

        // Only the parent moves. The wall's local position stays zero, so its collider must follow
        // the world position it inherits.
        board.Transform.Position = new Vector3(3, 0, 0);
        scene.Step(Dt);
        Assert.True(world.Raycast(down, out var hit));
        Assert.Same(wall, hit.Collider.SceneObject);
        Assert.Equal(0.5f, hit.Point.Y, 3);
    }
}
