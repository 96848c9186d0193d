using System.Numerics;
using ColorClaim.Engine.Rendering;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace ColorClaim.Engine.Physics;

/// <summary>
/// The physics of one scene: a deterministic, multithreaded rigid-body world stepped at a fixed rate from the
/// frame loop's physics phase. Before the steps, objects moved by code carry their bodies along; after each
/// step, trigger volumes are compared with what overlaps them now and report enter and leave; after the steps,
/// dynamic bodies write their poses to their transforms.
/// </summary>
public sealed class PhysicsWorld : ISceneSystem, IDisposable
{
    public const float DefaultFixedDeltaTime = 1f / 60f;

    // The library's worker pool is shared by the whole process: two worlds must not use it at once.
    private static readonly object StepGate = new();

    private readonly Dictionary<SceneObject, PhysicsBody> byObject = new();
    private readonly List<PhysicsBody> bodies = new();
    private readonly HashSet<PhysicsBody> dirty = new();
    private readonly List<PhysicsBody> dirtyOrdered = new();
    private readonly List<Collider> triggers = new();
    private readonly List<Collider> triggerSnapshot = new();
    private readonly Dictionary<RigidBodyShape, Collider> shapeOwners = new(ReferenceEqualityComparer.Instance);
    private readonly List<IDynamicTreeProxy> candidates = new();
    private readonly List<Collider> found = new();
    private readonly List<ITriggerListener> listeners = new();
    private double accumulator;
    private int nextColliderId, nextBodyOrder, queryStamp;
    private float fixedDeltaTime = DefaultFixedDeltaTime;
    private int maxStepsPerFrame = 5;
    private readonly LayerCollisionFilter layerFilter = new();

    private PhysicsWorld(Scene scene)
    {
        Scene = scene;
        JitterWorld = new World { SolveMode = SolveMode.Deterministic };
    }

    /// <summary>The physics of <paramref name="scene"/>, made and added to its frame loop on first use.</summary>
    public static PhysicsWorld Of(Scene scene)
    {
        if (scene.GetService<PhysicsWorld>() is { } w) return w;
        w = new PhysicsWorld(scene);
        scene.AddSystem(FramePhase.Physics, w);
        return w;
    }

    public Scene Scene { get; }

    /// <summary>The underlying library world, for measurements and diagnostics.</summary>
    public World JitterWorld { get; }

    public float FixedDeltaTime
    {
        get => fixedDeltaTime;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), $"fixed step {value} must be positive and finite");
            fixedDeltaTime = value;
        }
    }

    /// <summary>At most this many fixed steps run in one frame; game time beyond that is dropped, so a slow frame
    /// does not make the next one slower still.</summary>
    public int MaxStepsPerFrame
    {
        get => maxStepsPerFrame;
        set
        {
            if (value < 1) throw new ArgumentOutOfRangeException(nameof(value), $"steps per frame {value} must be at least 1");
            maxStepsPerFrame = value;
        }
    }

    public bool Multithreaded { get; set; } = true;

    public Vector3 Gravity
    {
        get => PhysicsConvert.ToV(JitterWorld.Gravity);
        set => JitterWorld.Gravity = PhysicsConvert.ToJ(value);
    }

    /// <summary>Makes bodies on layers <paramref name="a"/> and <paramref name="b"/> pass through each other (or
    /// collide again). Queries and trigger volumes are not affected.</summary>
    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        layerFilter.Set(a, b, !ignore);
        // Without ignored pairs the library runs with no filter at all.
        JitterWorld.BroadPhaseFilter = layerFilter.Any ? layerFilter : null;
    }

    public bool GetIgnoreLayerCollision(int a, int b) => !layerFilter.Collides(a, b);

    /// <summary>Fixed steps taken since the world was made.</summary>
    public long StepCount { get; private set; }

    // ----- registration (from component callbacks) -----

    internal void Register(Collider c)
    {
        if (c.Id == 0) c.Id = ++nextColliderId;
        var body = BodyOf(c.SceneObject);
        if (body.Colliders.Contains(c)) return;
        body.Colliders.Add(c);
        c.Body = body;
        body.MarkShapesDirty();
    }

    internal void Unregister(Collider c)
    {
        if (c.Body is not { } body) return;
        body.Colliders.Remove(c);
        c.Body = null;
        c.TriggerShape = null;
        c.Inside.Clear();
        triggers.Remove(c);
        body.MarkShapesDirty();
    }

    internal void Register(RigidBody rb)
    {
        var body = BodyOf(rb.SceneObject);
        body.RigidBody = rb;
        rb.Body = body;
        body.MarkShapesDirty();
    }

    internal void Unregister(RigidBody rb)
    {
        if (rb.Body is not { } body) return;
        if (ReferenceEquals(body.RigidBody, rb)) body.RigidBody = null;
        rb.Body = null;
        body.MarkShapesDirty();
    }

    internal void MarkDirty(PhysicsBody body)
    {
        if (dirty.Add(body)) dirtyOrdered.Add(body);
    }

    private PhysicsBody BodyOf(SceneObject obj)
    {
        if (byObject.TryGetValue(obj, out var b)) return b;
        b = new PhysicsBody(this, obj, nextBodyOrder++);
        byObject[obj] = b;
        bodies.Add(b);
        MarkDirty(b);
        return b;
    }

    // Trigger volumes are kept in id order, which is the order their events go out in.
    private void TrackTrigger(Collider c)
    {
        int i = triggers.BinarySearch(c, ColliderById.Instance);
        bool isTrigger = c.IsTrigger && c.TriggerShape is not null && c.Body is not null;
        if (isTrigger && i < 0) triggers.Insert(~i, c);
        else if (!isTrigger && i >= 0) triggers.RemoveAt(i);
    }

    /// <summary>Applies added, removed and resized colliders and bodies, in creation order.</summary>
    private void SyncStructure()
    {
        if (dirtyOrdered.Count == 0) return;
        shapeListStale = true;
        dirtyOrdered.Sort((a, b) => a.Order.CompareTo(b.Order));
        var batch = dirtyOrdered.ToArray();
        dirtyOrdered.Clear();
        dirty.Clear();
        foreach (var body in batch)
        {
            if (body.IsEmpty)
            {
                speedLimited.Remove(body);
                body.ForgetShapes(shapeOwners);
                body.RemoveLibraryBody();
                byObject.Remove(body.SceneObject);
                bodies.Remove(body);
                continue;
            }
            body.Rebuild(shapeOwners);
            foreach (var c in body.Colliders) TrackTrigger(c);
            bool limited = body.RigidBody is { } rb && float.IsFinite(rb.MaxLinearVelocity);
            if (limited != speedLimited.Contains(body))
            {
                if (limited) speedLimited.Add(body);
                else speedLimited.Remove(body);
            }
        }
        speedLimited.Sort((a, b) => a.Order.CompareTo(b.Order));
    }

    // ----- the frame loop -----

    void ISceneSystem.Run(Scene scene) => Advance(scene.Time.DeltaTime);

    /// <summary>Runs the fixed steps that <paramref name="dt"/> seconds of game time call for.</summary>
    public void Advance(float dt)
    {
        accumulator += dt;
        int steps = 0;
        double h = fixedDeltaTime;
        // A small tolerance keeps frames of exactly one step from alternating between zero and two.
        while (accumulator >= h - 1e-7 && steps < maxStepsPerFrame)
        {
            accumulator -= h;
            steps++;
        }
        if (steps == maxStepsPerFrame && accumulator >= h - 1e-7) accumulator = 0;
        if (accumulator < 0) accumulator = 0;

        PullMovedTransforms();
        SyncStructure();
        for (int i = 0; i < steps; i++) StepOnce();
        if (steps > 0) PushPoses();
    }

    /// <summary>One fixed step with its trigger events, without touching transforms.</summary>
    public void StepOnce()
    {
        SyncStructure();
        if (Multithreaded)
        {
            lock (StepGate) JitterWorld.Step(fixedDeltaTime, true);
        }
        else
        {
            JitterWorld.Step(fixedDeltaTime, false);
        }
        StepCount++;
        LimitSpeeds();
        UpdateTriggers();
    }

    // Bodies whose objects were moved or rescaled by code since the last look follow them.
    private void PullMovedTransforms()
    {
        foreach (var body in bodies)
        {
            foreach (var c in body.Colliders)
                if (c.Transform.LossyScale != c.BuiltScale) body.MarkShapesDirty();
            if (body.JBody is not { } jb) continue;
            var t = body.SceneObject.Transform;
            var p = t.Position;
            var r = t.Rotation;
            if (p == body.LastPosition && r == body.LastRotation) continue;
            body.LastPosition = p;
            body.LastRotation = r;
            jb.Position = PhysicsConvert.ToJ(p);
            jb.Orientation = PhysicsConvert.ToJ(r);
            if (jb.MotionType == MotionType.Dynamic) jb.SetActivationState(true);
        }
    }

    private readonly List<PhysicsBody> speedLimited = new();

    private void LimitSpeeds()
    {
        foreach (var body in speedLimited)
        {
            if (body.JBody is not { } jb || jb.MotionType != MotionType.Dynamic || !jb.IsActive) continue;
            float max = body.RigidBody!.MaxLinearVelocity;
            var v = jb.Velocity;
            float sq = v.LengthSquared();
            if (sq > max * max) jb.Velocity = v * (max / MathF.Sqrt(sq));
        }
    }

    private void PushPoses()
    {
        foreach (var body in bodies)
        {
            if (body.JBody is not { } jb || jb.MotionType != MotionType.Dynamic || !jb.IsActive) continue;
            var t = body.SceneObject.Transform;
            t.Position = PhysicsConvert.ToV(jb.Position);
            t.Rotation = PhysicsConvert.ToQ(jb.Orientation);
            body.LastPosition = t.Position;
            body.LastRotation = t.Rotation;
        }
    }

    // ----- triggers -----

    private JBoundingBox[] probeBox = Array.Empty<JBoundingBox>();
    private JVector[] probePos = Array.Empty<JVector>();
    private JQuaternion[] probeRot = Array.Empty<JQuaternion>(), probeInv = Array.Empty<JQuaternion>();
    private List<Collider>[] probeHits = Array.Empty<List<Collider>>();

    private void UpdateTriggers()
    {
        int n = triggers.Count;
        if (n == 0) return;
        triggerSnapshot.Clear();
        triggerSnapshot.AddRange(triggers);
        if (probeBox.Length < n)
        {
            Array.Resize(ref probeBox, n);
            Array.Resize(ref probePos, n);
            Array.Resize(ref probeRot, n);
            Array.Resize(ref probeInv, n);
            int old = probeHits.Length;
            Array.Resize(ref probeHits, n);
            for (int k = old; k < n; k++) probeHits[k] = new List<Collider>();
        }
        for (int k = 0; k < n; k++)
        {
            var t = triggerSnapshot[k];
            var (p, r) = PoseOf(t.Body!);
            probePos[k] = PhysicsConvert.ToJ(p);
            probeRot[k] = PhysicsConvert.ToJ(r);
            probeInv[k] = JQuaternion.Conjugate(probeRot[k]);
            t.TriggerShape!.CalculateBoundingBox(probeRot[k], probePos[k], out probeBox[k]);
            probeHits[k].Clear();
        }

        // One pass over the solid shapes serves every trigger: the triggers are put in a coarse grid over x and z
        // around them, and each shape is tested only against the triggers of the grid cells its box touches.
        // Sleeping bodies count like any other.
        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue, size = 1e-3f;
        for (int k = 0; k < n; k++)
        {
            ref var tb = ref probeBox[k];
            minX = MathF.Min(minX, tb.Min.X);
            minZ = MathF.Min(minZ, tb.Min.Z);
            maxX = MathF.Max(maxX, tb.Max.X);
            maxZ = MathF.Max(maxZ, tb.Max.Z);
            size = MathF.Max(size, MathF.Max(tb.Max.X - tb.Min.X, tb.Max.Z - tb.Min.Z));
        }
        // At most 64 x 64 cells: far-apart triggers just share bigger cells.
        size = MathF.Max(size, MathF.Max(maxX - minX, maxZ - minZ) / 64f);
        float inv = 1f / size;
        int nx = Math.Clamp((int)((maxX - minX) * inv) + 1, 1, 64), nz = Math.Clamp((int)((maxZ - minZ) * inv) + 1, 1, 64);
        if (gridCells.Length < nx * nz)
        {
            int old = gridCells.Length;
            Array.Resize(ref gridCells, nx * nz);
            for (int i = old; i < gridCells.Length; i++) gridCells[i] = new List<int>(4);
        }
        for (int i = 0; i < nx * nz; i++) gridCells[i].Clear();
        for (int k = 0; k < n; k++)
        {
            ref var tb = ref probeBox[k];
            int x0 = GridIndex(tb.Min.X, minX, inv, nx), x1 = GridIndex(tb.Max.X, minX, inv, nx);
            int z0 = GridIndex(tb.Min.Z, minZ, inv, nz), z1 = GridIndex(tb.Max.Z, minZ, inv, nz);
            for (int ix = x0; ix <= x1; ix++)
                for (int iz = z0; iz <= z1; iz++) gridCells[ix * nz + iz].Add(k);
        }

        if (shapeListStale)
        {
            shapeListStale = false;
            shapeList.Clear();
            foreach (var (shape, c) in shapeOwners) shapeList.Add((shape, c));
        }
        // The pass only reads the world, so on a multithreaded world it is split over the physics library's
        // workers, which are awake right after the step; each part collects its own hits, and the hits are put in
        // id order afterwards, so the result does not depend on the split.
        int parts = Multithreaded && shapeList.Count >= 512 ? Math.Clamp(Jitter2.Parallelization.ThreadPool.Instance.ThreadCount, 1, 8) : 1;
        while (probeParts.Count < parts) probeParts.Add(new ProbePart());
        var grid = new TriggerGrid(minX, minZ, maxX, maxZ, inv, nx, nz);
        if (parts == 1) ScanShapes(probeParts[0], 0, shapeList.Count, n, grid);
        else
        {
            int per = (shapeList.Count + parts - 1) / parts;
            lock (StepGate)
            {
                Jitter2.Parallelization.Parallel.ForBatch(0, parts, parts, batch =>
                {
                    for (int p = batch.Start; p < batch.End; p++)
                        ScanShapes(probeParts[p], p * per, Math.Min(shapeList.Count, (p + 1) * per), n, grid);
                }, true);
            }
        }
        for (int p = 0; p < parts; p++)
        {
            var part = probeParts[p];
            for (int k = 0; k < n; k++)
            {
                probeHits[k].AddRange(part.Hits[k]);
                part.Hits[k].Clear();
            }
        }

        for (int k = 0; k < n; k++)
        {
            var t = triggerSnapshot[k];
            // A listener of an earlier trigger may have switched this one off.
            if (t.Body is null || !t.IsTrigger) continue;
            var hits = probeHits[k];
            hits.Sort(ColliderById.Instance);
            // A mesh collider has many shapes: count it once.
            int w = 0;
            for (int i = 0; i < hits.Count; i++)
                if (w == 0 || !ReferenceEquals(hits[w - 1], hits[i])) hits[w++] = hits[i];
            hits.RemoveRange(w, hits.Count - w);
            Dispatch(t, hits);
        }
    }

    private List<int>[] gridCells = Array.Empty<List<int>>();

    private static int GridIndex(float v, float min, float inv, int count) => Math.Clamp((int)((v - min) * inv), 0, count - 1);

    private readonly record struct TriggerGrid(float MinX, float MinZ, float MaxX, float MaxZ, float Inv, int Nx, int Nz);

    private sealed class ProbePart
    {
        public List<Collider>[] Hits = Array.Empty<List<Collider>>();
        public int[] Stamps = Array.Empty<int>();
        public int Stamp;

        public void Ensure(int n)
        {
            if (Hits.Length >= n) return;
            int old = Hits.Length;
            Array.Resize(ref Hits, n);
            Array.Resize(ref Stamps, n);
            for (int k = old; k < n; k++) Hits[k] = new List<Collider>();
        }
    }

    private readonly List<(RigidBodyShape shape, Collider collider)> shapeList = new();
    private readonly List<ProbePart> probeParts = new();
    private bool shapeListStale = true;

    private void ScanShapes(ProbePart part, int from, int to, int n, TriggerGrid g)
    {
        part.Ensure(n);
        for (int i = from; i < to; i++)
        {
            var (shape, c) = shapeList[i];
            var sb = shape.WorldBoundingBox;
            if (sb.Min.X > g.MaxX || sb.Max.X < g.MinX || sb.Min.Z > g.MaxZ || sb.Max.Z < g.MinZ) continue;
            int x0 = GridIndex(sb.Min.X, g.MinX, g.Inv, g.Nx), x1 = GridIndex(sb.Max.X, g.MinX, g.Inv, g.Nx);
            int z0 = GridIndex(sb.Min.Z, g.MinZ, g.Inv, g.Nz), z1 = GridIndex(sb.Max.Z, g.MinZ, g.Inv, g.Nz);
            if (x0 == x1 && z0 == z1)
            {
                foreach (int k in gridCells[x0 * g.Nz + z0]) Probe(part, k, shape, c, sb);
                continue;
            }
            // A shape over several cells: each trigger once.
            int stamp = ++part.Stamp;
            for (int ix = x0; ix <= x1; ix++)
                for (int iz = z0; iz <= z1; iz++)
                    foreach (int k in gridCells[ix * g.Nz + iz])
                    {
                        if (part.Stamps[k] == stamp) continue;
                        part.Stamps[k] = stamp;
                        Probe(part, k, shape, c, sb);
                    }
        }
    }

    private void Probe(ProbePart part, int k, RigidBodyShape shape, Collider c, in JBoundingBox sb)
    {
        ref var tb = ref probeBox[k];
        if (sb.Min.X > tb.Max.X || sb.Max.X < tb.Min.X || sb.Min.Y > tb.Max.Y || sb.Max.Y < tb.Min.Y ||
            sb.Min.Z > tb.Max.Z || sb.Max.Z < tb.Min.Z) return;
        var t = triggerSnapshot[k];
        if (ReferenceEquals(c.Body, t.Body)) return;
        if (Overlaps(t.TriggerShape!, probePos[k], probeRot[k], probeInv[k], shape)) part.Hits[k].Add(c);
    }

    private void Dispatch(Collider trigger, List<Collider> now)
    {
        var before = trigger.Inside;
        if (Same(before, now)) return;
        var exits = before.Where(c => now.BinarySearch(c, ColliderById.Instance) < 0).ToArray();
        var enters = now.Where(c => before.BinarySearch(c, ColliderById.Instance) < 0).ToArray();
        before.Clear();
        before.AddRange(now);
        foreach (var c in exits) Notify(trigger, c, enter: false);
        foreach (var c in enters) Notify(trigger, c, enter: true);
    }

    private static bool Same(List<Collider> a, List<Collider> b)
    {
        if (a.Count != b.Count) return false;
        for (int i = 0; i < a.Count; i++)
            if (!ReferenceEquals(a[i], b[i])) return false;
        return true;
    }

    private void Notify(Collider trigger, Collider other, bool enter)
    {
        listeners.Clear();
        foreach (var comp in trigger.SceneObject.Components)
            if (comp is ITriggerListener l && comp.IsActiveAndEnabled) listeners.Add(l);
        foreach (var l in listeners.ToArray())
        {
            try
            {
                if (enter) l.OnTriggerEnter(other);
                else l.OnTriggerExit(other);
            }
            catch (Exception ex)
            {
                Scene.Log.Error($"{(enter ? "OnTriggerEnter" : "OnTriggerExit")} of {((Component)l).DisplayName} failed: {ex}");
            }
        }
    }

    private (Vector3, Quaternion) PoseOf(PhysicsBody body)
    {
        if (body.JBody is { } jb) return (PhysicsConvert.ToV(jb.Position), PhysicsConvert.ToQ(jb.Orientation));
        var t = body.SceneObject.Transform;
        return (t.Position, t.Rotation);
    }

    // Fills `found` with the solid colliders (not of `exclude`) whose shapes overlap `shape` at the pose, by id.
    private void CollectOverlaps(RigidBodyShape shape, JVector pos, JQuaternion rot, int layerMask, PhysicsBody? exclude)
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
            if (c.QueryStamp == stamp || ReferenceEquals(c.Body, exclude)) continue;
            if (!PhysicsLayers.InMask(c.SceneObject.Layer, layerMask)) continue;
            if (!Overlaps(shape, pos, rot, invRot, other)) continue;
            c.QueryStamp = stamp;
            found.Add(c);
        }
        found.Sort(ColliderById.Instance);
    }

    private static bool Overlaps(RigidBodyShape a, JVector aPos, JQuaternion aRot, JQuaternion aInv, RigidBodyShape b)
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

    // ----- queries -----

    /// <summary>The closest hit of a ray on solid colliders in <paramref name="layerMask"/>. A ray that starts
    /// inside a collider does not hit that collider.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = PhysicsLayers.DefaultRaycastLayers)
    {
        hit = default;
        SyncStructure();
        if (ray.Direction.LengthSquared() < 1e-20f || !(maxDistance >= 0f)) return false;
        var dir = PhysicsConvert.ToJ(Vector3.Normalize(ray.Direction));
        var origin = PhysicsConvert.ToJ(ray.Origin);

        // Triangles are tested here rather than by the library, whose test lets a ray through the shared edge of
        // two triangles (the diagonal of a quad); front faces only, edges included.
        TriangleShape? bestTri = null;
        float bestTriLambda = maxDistance;
        DynamicTree.RayCastFilterPre pre = proxy =>
        {
            if (proxy is not RigidBodyShape s || !shapeOwners.TryGetValue(s, out var c) ||
                !PhysicsLayers.InMask(c.SceneObject.Layer, layerMask)) return false;
            if (s is not TriangleShape t) return true;
            if (RayTriangle(t, origin, dir, out float l) && l <= bestTriLambda)
            {
                bestTri = t;
                bestTriLambda = l;
            }
            return false;
        };
        DynamicTree.RayCastFilterPost post = r => r.Lambda > 0f || r.Normal.LengthSquared() > 0f;
        bool ok = float.IsPositiveInfinity(maxDistance)
            ? JitterWorld.DynamicTree.RayCast(origin, dir, pre, post, out var proxy, out var normal, out float lambda)
            : JitterWorld.DynamicTree.RayCast(origin, dir, maxDistance, pre, post, out proxy, out normal, out lambda);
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
        var n = PhysicsConvert.ToV(normal);
        if (n.LengthSquared() > 0f) n = Vector3.Normalize(n);
        hit = new RaycastHit(collider, PhysicsConvert.ToV(point), n, lambda, uv);
        return true;
    }

    // Ray against the front face of one triangle, edges included (a small tolerance closes seams).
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
        if (MathF.Abs(det) < 1e-20f) return false;
        float inv = 1f / det;
        var s = origin - a;
        float u = JVector.Dot(s, p) * inv;
        const float eps = 1e-6f;
        if (u < -eps || u > 1f + eps) return false;
        var q = JVector.Cross(s, e1);
        float v = JVector.Dot(dir, q) * inv;
        if (v < -eps || u + v > 1f + eps) return false;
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
        var sphere = new SphereShape(MathF.Max(radius, 1e-6f));
        CollectOverlaps(sphere, PhysicsConvert.ToJ(center), JQuaternion.Identity, layerMask, null);
        return found.ToArray();
    }

    public void Dispose() => JitterWorld.Dispose();

    private sealed class ColliderById : IComparer<Collider>
    {
        public static readonly ColliderById Instance = new();
        public int Compare(Collider? a, Collider? b) => a!.Id.CompareTo(b!.Id);
    }
}
