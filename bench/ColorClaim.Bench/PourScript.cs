using System.Numerics;
using ColorClaim.Engine.Physics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace ColorClaim.Bench;

/// <summary>
/// What the game's physics world went through, step by step: the bodies that appeared (shapes, pose, mass,
/// motion, continuous detection, layer), the ones whose motion or detection changed, the frozen ones moved by
/// code, and the ones that went. Taken right before each library step, so replaying it into a bare library world
/// gives that world exactly the structure the game's world stepped with.
/// </summary>
internal sealed class PourScript
{
    public sealed record Created(int Id, Vector3 Position, Quaternion Orientation, float Mass, MotionType Motion, bool Ccd,
        bool Gravity, int Layer, RigidBodyShape[] Shapes, TimeSpan SleepDelay);

    public sealed record Step(List<Created> Created, List<(int Id, MotionType Motion, bool Ccd, TimeSpan SleepDelay)> Changed,
        List<(int Id, Vector3 Position, Quaternion Orientation)> Moved, List<int> Removed, bool AnyAwakeDynamic);

    public readonly List<Step> Steps = new();

    private readonly Dictionary<JBody, (int id, MotionType motion, bool ccd, Vector3 pos, Quaternion rot)> known =
        new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<JBody> seen = new(ReferenceEqualityComparer.Instance);
    private int nextId;

    /// <summary>Records the world's state as the next step.</summary>
    public void Capture(World world)
    {
        var step = new Step(new(), new(), new(), new(), false);
        bool awake = false;
        seen.Clear();
        foreach (var b in world.RigidBodies)
        {
            if (b.Tag is not PhysicsBody pb) continue;
            seen.Add(b);
            if (b.MotionType == MotionType.Dynamic && b.IsActive) awake = true;
            if (!known.TryGetValue(b, out var k))
            {
                int id = nextId++;
                step.Created.Add(new Created(id, b.Position, b.Orientation, b.Mass, b.MotionType, b.EnableCcd,
                    b.AffectedByGravity, pb.SceneObject.Layer, b.Shapes.Select(Copy).ToArray(), b.DeactivationTime));
                known[b] = (id, b.MotionType, b.EnableCcd, b.Position, b.Orientation);
                continue;
            }
            if (k.motion != b.MotionType || k.ccd != b.EnableCcd) step.Changed.Add((k.id, b.MotionType, b.EnableCcd, b.DeactivationTime));
            if (b.MotionType != MotionType.Dynamic && (k.pos != (Vector3)b.Position || k.rot != (Quaternion)b.Orientation))
                step.Moved.Add((k.id, b.Position, b.Orientation));
            known[b] = (k.id, b.MotionType, b.EnableCcd, b.Position, b.Orientation);
        }
        foreach (var (b, k) in known.ToArray())
        {
            if (seen.Contains(b)) continue;
            step.Removed.Add(k.id);
            known.Remove(b);
        }
        Steps.Add(step with { AnyAwakeDynamic = awake });
    }

    private static RigidBodyShape Copy(RigidBodyShape s) => s switch
    {
        SphereShape sphere => new SphereShape(sphere.Radius),
        BoxShape box => new BoxShape(box.Size),
        TransformedShape t when t.OriginalShape is RigidBodyShape inner => new TransformedShape(Copy(inner), t.Translation, t.Transformation),
        _ => throw new NotSupportedException($"the pour benchmark does not copy {s.GetType().Name}"),
    };
}
