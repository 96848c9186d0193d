using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace ColorClaim.Engine.Physics;

/// <summary>
/// Sees every shape pair the library's broad phase finds. Pairs between layers marked as not colliding are
/// dropped. Sphere-sphere and sphere-box pairs, nearly all of a pile of balls, are detected here exactly and their
/// contact handed to the library, which then skips its general (and far costlier) convex test; other pairs go on
/// to that test. Runs on the library's worker threads during a step: it only reads the matrix, the layers and the
/// bodies' poses, which change only between steps, and it allocates nothing.
/// </summary>
internal sealed class PairFilter : IBroadPhaseFilter
{
    private readonly World world;
    private readonly uint[] collides = Enumerable.Repeat(uint.MaxValue, 32).ToArray();

    public PairFilter(World world) => this.world = world;

    public bool Any { get; private set; }

    /// <summary>Off, every pair goes to the library's own test (for comparisons).</summary>
    public bool Analytic { get; set; } = true;

    public void Set(int a, int b, bool collide)
    {
        if ((uint)a >= 32 || (uint)b >= 32) throw new ArgumentOutOfRangeException(nameof(a), $"layers {a} and {b} must be in 0..31");
        if (collide)
        {
            collides[a] |= 1u << b;
            collides[b] |= 1u << a;
        }
        else
        {
            collides[a] &= ~(1u << b);
            collides[b] &= ~(1u << a);
        }
        Any = collides.Any(m => m != uint.MaxValue);
    }

    public bool Collides(int a, int b) => (uint)a >= 32 || (uint)b >= 32 || (collides[a] & (1u << b)) != 0;

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not RigidBodyShape sa || proxyB is not RigidBodyShape sb) return true;
        // The continuous pass asks too, before it weighs a pair for a sweep: only the layers may stop it then.
        if (IsDiscoveringCcdContacts(world)) return MaySweep(sa, sb) && LayersCollide(sa, sb);
        if (sa.RigidBody is not { } ra || sb.RigidBody is not { } rb) return true;
        // The library's own conditions come first, as they settle most pairs of a still board: something awake,
        // and something that can be pushed. Without them the library would do nothing with the pair either.
        ref RigidBodyData da = ref ra.Data;
        ref RigidBodyData db = ref rb.Data;
        if ((!da.IsActive && !db.IsActive) || (da.MotionType != MotionType.Dynamic && db.MotionType != MotionType.Dynamic))
            return false;
        if (!LayersCollide(sa, sb)) return false;
        return !Analytic || !Detect(sa, sb);
    }

    /// <summary>
    /// False only for pairs the continuous pass would find too slow to sweep: it sweeps those closing at its
    /// threshold or more, counting each body's spin times the reach of its shape. The reach of a plain sphere or
    /// box is bounded from its size alone, which spares the pass measuring it (and the layer lookup) for the slow
    /// pairs of a settling pile; any other shape is left to the pass.
    /// </summary>
    private bool MaySweep(RigidBodyShape a, RigidBodyShape b)
    {
        if (a.RigidBody is not { } ra || b.RigidBody is not { } rb || !ReachBound(a, out float reachA) || !ReachBound(b, out float reachB))
            return true;
        ref RigidBodyData da = ref ra.Data;
        ref RigidBodyData db = ref rb.Data;
        float closing = (db.Velocity - da.Velocity).Length() + reachA * da.AngularVelocity.Length() + reachB * db.AngularVelocity.Length();
        return closing >= world.CcdVelocityThreshold;
    }

    // The pass measures reach as the corner of the shape's bounding box at its pose: for a sphere of radius r
    // that is r times the square root of 3, and for a box turned any way at most its half diagonal times it.
    private const float ReachPerSize = 1.7321f * 1.001f;

    private static bool ReachBound(RigidBodyShape shape, out float reach)
    {
        var type = shape.GetType();
        if (type == typeof(SphereShape))
        {
            reach = ((SphereShape)shape).Radius * ReachPerSize;
            return true;
        }
        if (type == typeof(BoxShape))
        {
            reach = ((Vector3)((BoxShape)shape).Size).Length() * 0.5f * ReachPerSize;
            return true;
        }
        reach = 0f;
        return false;
    }

    private bool LayersCollide(RigidBodyShape a, RigidBodyShape b) =>
        !Any || a.RigidBody?.Tag is not PhysicsBody ba || b.RigidBody?.Tag is not PhysicsBody bb
        || Collides(ba.SceneObject.Layer, bb.SceneObject.Layer);

    /// <summary>Detects and registers the contact of a sphere-sphere or sphere-box pair of bodies, one of them
    /// awake and one dynamic, as the library's step would. False for other shape pairs, which the library must
    /// test itself.</summary>
    private bool Detect(RigidBodyShape a, RigidBodyShape b)
    {
        if (b.ShapeId < a.ShapeId) (a, b) = (b, a);
        var bodyA = a.RigidBody;
        var bodyB = b.RigidBody;
        ref RigidBodyData da = ref bodyA.Data;
        ref RigidBodyData db = ref bodyB.Data;
        if (!Describe(a, out bool boxA, out var offsetA, out var extentA)
            || !Describe(b, out bool boxB, out var offsetB, out var extentB)
            || (boxA && boxB)) return false;

        Quaternion qa = da.Orientation, qb = db.Orientation;
        var centreA = (Vector3)da.Position + Vector3.Transform(offsetA, qa);
        var centreB = (Vector3)db.Position + Vector3.Transform(offsetB, qb);
        Vector3 pointA, pointB, normal;
        float penetration;
        bool touching;
        if (boxB)
        {
            touching = SphereContacts.SphereBox(centreA, extentA.X, centreB, qb, extentB, out pointA, out pointB, out var outward, out penetration);
            normal = -outward;
        }
        else if (boxA)
        {
            touching = SphereContacts.SphereBox(centreB, extentB.X, centreA, qa, extentA, out pointB, out pointA, out normal, out penetration);
        }
        else
        {
            touching = SphereContacts.SphereSphere(centreA, extentA.X, centreB, extentB.X, out pointA, out pointB, out normal, out penetration);
        }
        if (!touching) return true;

        JVector pa = pointA, pb = pointB, n = normal;
        if (world.NarrowPhaseFilter is { } narrow && !narrow.Filter(a, b, ref pa, ref pb, ref n, ref penetration)) return true;
        // One point is the whole manifold of a sphere: the library's extra points all fall on it.
        world.RegisterContact(a.ShapeId, b.ShapeId, bodyA, bodyB, pa, pb, n);
        return true;
    }

    /// <summary>A plain sphere (radius in <paramref name="extent"/>.X) or box (half sizes), possibly moved off
    /// its body's origin by <paramref name="offset"/>; false for every other shape.</summary>
    private static bool Describe(RigidBodyShape shape, out bool box, out Vector3 offset, out Vector3 extent)
    {
        offset = default;
        if (shape.GetType() == typeof(TransformedShape))
        {
            var t = (TransformedShape)shape;
            if (t.Transformation != JMatrix.Identity) return Unknown(out box, out extent);
            offset = t.Translation;
            shape = t.OriginalShape;
        }
        // Exact types only: a derived shape may have a surface of its own.
        var type = shape.GetType();
        if (type == typeof(SphereShape))
        {
            box = false;
            extent = new Vector3(((SphereShape)shape).Radius);
            return true;
        }
        if (type == typeof(BoxShape))
        {
            box = true;
            extent = (Vector3)((BoxShape)shape).Size * 0.5f;
            return true;
        }
        return Unknown(out box, out extent);
    }

    private static bool Unknown(out bool box, out Vector3 extent)
    {
        box = false;
        extent = default;
        return false;
    }

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "get_IsDiscoveringCcdContacts")]
    private static extern bool IsDiscoveringCcdContacts(World world);
}
