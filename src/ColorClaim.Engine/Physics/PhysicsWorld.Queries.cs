using System.Numerics;
using ColorClaim.Engine.Rendering;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace ColorClaim.Engine.Physics;

// Ray casts and overlap queries on the solid colliders, and the overlap test the trigger phase shares.
public sealed partial class PhysicsWorld
{
    // A direction shorter than this has no usable normal.
    private const float MinRayDirectionLengthSquared = 1e-20f;

    // A ray this close to parallel with a triangle's plane misses it.
    private const float ParallelDeterminant = 1e-20f;

    // Barycentric slack that closes the seams between neighbouring triangles.
    private const float TriangleEdgeTolerance = 1e-6f;

    // The library has no point shape: an overlap of radius zero asks with this tiny sphere.
    private const float MinOverlapRadius = 1e-6f;

    private readonly List<IDynamicTreeProxy> candidates = new();
    private readonly List<Collider> found = new();
    private int queryStamp;

    /// <summary>The closest hit of a ray on solid colliders in <paramref name="layerMask"/>. A ray that starts
    /// inside a collider does not hit that collider.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = PhysicsLayers.DefaultRaycastLayers)
    {
        hit = default;
        SyncStructure();
        if (ray.Direction.LengthSquared() < MinRayDirectionLengthSquared || !(maxDistance >= 0f)) return false;
        JVector dir = Vector3.Normalize(ray.Direction);
        JVector origin = ray.Origin;

        // Triangles are tested here rather than by the library, whose test lets a ray through the shared edge of
        // two triangles (the diagonal of a quad); front faces only, edges included.
        var filter = rayFilter ??= new RayFilter();
        filter.Begin(this, origin, dir, layerMask, maxDistance);
        TriangleShape? bestTri;
        float bestTriLambda;
        bool ok;
        IDynamicTreeProxy? proxy;
        JVector normal;
        float lambda;
        try
        {
            ok = float.IsPositiveInfinity(maxDistance)
                ? JitterWorld.DynamicTree.RayCast(origin, dir, filter.Pre, RayPost, out proxy, out normal, out lambda)
                : JitterWorld.DynamicTree.RayCast(origin, dir, maxDistance, filter.Pre, RayPost, out proxy, out normal, out lambda);
        }
        finally
        {
            (bestTri, bestTriLambda) = filter.End();
        }
        if (bestTri is not null && (!ok || bestTriLambda <= lambda))
        {
            ok = true;
            proxy = bestTri;
            lambda = bestTriLambda;
            bestTri.GetWorldVertices(out var a, out var b, out var c);
            normal = JVector.Normalize(JVector.Cross(b - a, c - a));
        }
        if (!ok || proxy is not RigidBodyShape shape || !shapeOwners.TryGetValue(shape, out var collider)) return false;

        var point = origin + lambda * dir;
        var uv = Vector2.Zero;
        if (shape is TriangleShape tri && collider is MeshCollider mc)
        {
            var body = shape.RigidBody;
            var local = JVector.Transform(point - body.Position, JQuaternion.Conjugate(body.Orientation));
            uv = mc.TextureCoordAt(tri, local);
        }
        Vector3 n = normal;
        if (n.LengthSquared() > 0f) n = Vector3.Normalize(n);
        hit = new RaycastHit(collider, point, n, lambda, uv);
        return true;
    }

    private static readonly DynamicTree.RayCastFilterPost RayPost = r => r.Lambda > 0f || r.Normal.LengthSquared() > 0f;

    // The filter of one ray cast at a time on each thread, kept so that a cast allocates nothing: a hover test
    // casts a ray every frame. It holds no world or shape once its cast is over.
    [ThreadStatic] private static RayFilter? rayFilter;

    private sealed class RayFilter
    {
        private PhysicsWorld? world;
        private JVector origin, dir;
        private int layerMask;
        private TriangleShape? bestTri;
        private float bestTriLambda;

        public RayFilter() => Pre = Filter;

        public DynamicTree.RayCastFilterPre Pre { get; }

        public void Begin(PhysicsWorld world, JVector origin, JVector dir, int layerMask, float maxDistance)
        {
            this.world = world;
            this.origin = origin;
            this.dir = dir;
            this.layerMask = layerMask;
            bestTri = null;
            bestTriLambda = maxDistance;
        }

        public (TriangleShape? triangle, float lambda) End()
        {
            var found = (bestTri, bestTriLambda);
            world = null;
            bestTri = null;
            return found;
        }

        private bool Filter(IDynamicTreeProxy proxy)
        {
            if (proxy is not RigidBodyShape s || !world!.shapeOwners.TryGetValue(s, out var c) ||
                !PhysicsLayers.InMask(c.SceneObject.Layer, layerMask)) return false;
            if (s is not TriangleShape t) return true;
            if (RayTriangle(t, origin, dir, out float l) && l <= bestTriLambda)
            {
                bestTri = t;
                bestTriLambda = l;
            }
            return false;
        }
    }

    // Ray against the front face of one triangle, edges included.
    private static bool RayTriangle(TriangleShape t, JVector origin, JVector dir, out float lambda)
    {
        lambda = 0f;
        t.GetWorldVertices(out var a, out var b, out var c);
        var e1 = b - a;
        var e2 = c - a;
        var n = JVector.Cross(e1, e2);
        float facing = JVector.Dot(dir, n);
        if (!(facing < 0f)) return false;
        var p = JVector.Cross(dir, e2);
        float det = JVector.Dot(e1, p);
        if (MathF.Abs(det) < ParallelDeterminant) return false;
        float inv = 1f / det;
        var s = origin - a;
        float u = JVector.Dot(s, p) * inv;
        if (u < -TriangleEdgeTolerance || u > 1f + TriangleEdgeTolerance) return false;
        var q = JVector.Cross(s, e1);
        float v = JVector.Dot(dir, q) * inv;
        if (v < -TriangleEdgeTolerance || u + v > 1f + TriangleEdgeTolerance) return false;
        lambda = JVector.Dot(e2, q) * inv;
        return lambda > 0f;
    }

    /// <summary>Casts the ray from <paramref name="camera"/> through a screen point (pixels, origin top-left).</summary>
    public bool RaycastFromScreen(Camera camera, Vector2 screenPoint, out RaycastHit hit,
        float maxDistance = float.PositiveInfinity, int layerMask = PhysicsLayers.DefaultRaycastLayers) =>
        Raycast(camera.ScreenPointToRay(screenPoint), out hit, maxDistance, layerMask);

    /// <summary>Every solid collider in <paramref name="layerMask"/> that overlaps the sphere, ordered by when the
    /// collider was first enabled. Trigger volumes are not included.</summary>
    public Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = PhysicsLayers.AllLayers)
    {
        if (!(radius >= 0f) || float.IsInfinity(radius))
            throw new ArgumentOutOfRangeException(nameof(radius), $"overlap radius {radius} must be finite and not negative");
        SyncStructure();
        var sphere = new SphereShape(MathF.Max(radius, MinOverlapRadius));
        CollectOverlaps(sphere, center, JQuaternion.Identity, layerMask);
        return found.ToArray();
    }

    // Fills `found` with the solid colliders whose shapes overlap `shape` at the pose, by id.
    private void CollectOverlaps(RigidBodyShape shape, JVector pos, JQuaternion rot, int layerMask)
    {
        found.Clear();
        candidates.Clear();
        shape.CalculateBoundingBox(rot, pos, out JBoundingBox box);
        JitterWorld.DynamicTree.Query(candidates, box);
        int stamp = ++queryStamp;
        var invRot = JQuaternion.Conjugate(rot);
        foreach (var proxy in candidates)
        {
            if (proxy is not RigidBodyShape other || !shapeOwners.TryGetValue(other, out var c)) continue;
            if (c.QueryStamp == stamp) continue;
            if (!PhysicsLayers.InMask(c.SceneObject.Layer, layerMask)) continue;
            if (!Overlaps(shape, pos, invRot, other)) continue;
            c.QueryStamp = stamp;
            found.Add(c);
        }
        found.Sort(ColliderById.Instance);
    }

    private static bool Overlaps(RigidBodyShape a, JVector aPos, JQuaternion aInv, RigidBodyShape b)
    {
        var body = b.RigidBody;
        JVector bPos = body.Position;
        JQuaternion bRot = body.Orientation;
        // Exact tests for the common pairs; everything else goes through the library's general test.
        if (a is SphereShape sa)
        {
            if (b is SphereShape sb)
            {
                float r = sa.Radius + sb.Radius;
                return (bPos - aPos).LengthSquared() <= r * r;
            }
            if (b is BoxShape box)
            {
                var local = JVector.Transform(aPos - bPos, JQuaternion.Conjugate(bRot));
                var h = box.Size * 0.5f;
                var closest = new JVector(Math.Clamp(local.X, -h.X, h.X), Math.Clamp(local.Y, -h.Y, h.Y), Math.Clamp(local.Z, -h.Z, h.Z));
                return (local - closest).LengthSquared() <= sa.Radius * sa.Radius;
            }
        }
        var relRot = aInv * bRot;
        var relPos = JVector.Transform(bPos - aPos, aInv);
        return NarrowPhase.Overlap(in a, in b, in relRot, in relPos);
    }
}
