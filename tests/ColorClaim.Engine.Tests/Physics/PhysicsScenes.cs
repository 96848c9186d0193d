/*
 * Builds the floors, balls and walled cells that the physics tests put in their scenes, and
 * records trigger events for them. Each builder creates a scene object, places it and then adds
 * its collider, and a ball gets its rigid body last.
 */
using System.Numerics;
using ColorClaim.Engine.Physics;

namespace ColorClaim.Engine.Tests;

/// <summary>Small scene builders shared by the physics tests.</summary>
internal static class PhysicsScenes
{
    /// <summary>
    /// The fixed seed makes scene.Random give the same numbers in each new scene, which the
    /// repeatability test relies on.
    /// </summary>
    public static Scene NewScene(MemoryLogSink? log = null) => new(seed: 1, logSink: log ?? new MemoryLogSink());

    public static BoxCollider Floor(Scene scene, float y = 0f, float size = 10f)
    {
        var o = scene.CreateObject("Floor");
        // The box is 0.1 thick, so lowering its centre by 0.05 puts the top surface at y.
        o.Transform.Position = new Vector3(0, y - 0.05f, 0);
        var box = o.AddComponent<BoxCollider>();
        box.Size = new Vector3(size, 0.1f, size);
        return box;
    }

    public static RigidBody Ball(Scene scene, Vector3 position, float radius = 0.2f, string name = "Ball")
    {
        var o = scene.CreateObject(name);
        o.Transform.Position = position;
        o.AddComponent<SphereCollider>().Radius = radius;
        return o.AddComponent<RigidBody>();
    }

    /// <summary>A square cell with a floor at y = 0 and four walls of the given height.</summary>
    public static void WalledCell(Scene scene, Vector3 center, float size = 1f, float wallHeight = 1f, float wall = 0.05f)
    {
        var floor = scene.CreateObject("CellFloor");
        floor.Transform.Position = center + new Vector3(0, -0.05f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(size + 2 * wall, 0.1f, size + 2 * wall);
        for (int side = 0; side < 4; side++)
        {
            var w = scene.CreateObject("Wall");
            // Puts the inner face at size / 2: for size 1 and wall 0.05 the centre is at 0.525 and
            // the wall spans 0.5 to 0.55.
            float off = (size + wall) * 0.5f;
            var dir = side switch { 0 => Vector3.UnitX, 1 => -Vector3.UnitX, 2 => Vector3.UnitZ, _ => -Vector3.UnitZ };
            w.Transform.Position = center + dir * off + new Vector3(0, wallHeight * 0.5f, 0);
            // Longer than the cell by a wall at both ends, so the corners are closed.
            var len = size + 2 * wall;
            w.AddComponent<BoxCollider>().Size = side < 2 ? new Vector3(wall, wallHeight, len) : new Vector3(len, wallHeight, wall);
        }
    }

    public sealed class TriggerRecorder : Component, ITriggerListener
    {
        public readonly List<string> Events = new();
        /// <summary>
        /// Enters minus exits, so a repeated enter or a missed exit leaves the count wrong.
        /// </summary>
        public int Inside;
        public void OnTriggerEnter(Collider other) { Inside++; Events.Add("enter " + other.Name); }
        public void OnTriggerExit(Collider other) { Inside--; Events.Add("exit " + other.Name); }
    }
}
