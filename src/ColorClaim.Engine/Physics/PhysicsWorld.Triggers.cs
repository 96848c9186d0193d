using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace ColorClaim.Engine.Physics;

// The trigger broad phase: after each step every trigger volume is compared with the solid shapes that overlap
// it now, and its listeners hear who entered and who left, in id order.
public sealed partial class PhysicsWorld
{
    // The grid over the triggers has at most this many cells a side: far-apart triggers just share bigger cells.
    private const int MaxGridCellsPerSide = 64;

    // The smallest grid cell, so a world of point-sized triggers still has a cell to put them in.
    private const float MinGridCellSize = 1e-3f;

    // Below this many shapes one thread scans faster than waking the workers.
    private const int ParallelScanMinShapes = 512;

    private const int MaxParallelScanParts = 8;

    private readonly List<Collider> triggers = new();
    private readonly List<Collider> triggerSnapshot = new();
    private readonly List<ITriggerListener> listeners = new();
    private JBoundingBox[] probeBox = Array.Empty<JBoundingBox>();
    private JVector[] probePos = Array.Empty<JVector>();
    private JQuaternion[] probeRot = Array.Empty<JQuaternion>(), probeInv = Array.Empty<JQuaternion>();
    private List<Collider>[] probeHits = Array.Empty<List<Collider>>();
    private List<int>[] gridCells = Array.Empty<List<int>>();
    private readonly List<ProbePart> probeParts = new();

    // Set when something may have moved or changed since the last pass: the structure, a pose pulled from a
    // transform, or an awake body in the step. Otherwise every overlap is what it was, and the pass is skipped.
    private bool overlapsMayHaveChanged = true;

    private void UpdateTriggers()
    {
        int n = triggers.Count;
        if (n == 0 || !overlapsMayHaveChanged) return;
        overlapsMayHaveChanged = false;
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
            probePos[k] = p;
            probeRot[k] = r;
            probeInv[k] = JQuaternion.Conjugate(probeRot[k]);
            t.TriggerShape!.CalculateBoundingBox(probeRot[k], probePos[k], out probeBox[k]);
            probeHits[k].Clear();
        }

        // One pass over the solid shapes serves every trigger: the triggers are put in a coarse grid over x and z
        // around them, and each shape is tested only against the triggers of the grid cells its box touches.
        // Sleeping bodies count like any other.
        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue, size = MinGridCellSize;
        for (int k = 0; k < n; k++)
        {
            ref var tb = ref probeBox[k];
            minX = MathF.Min(minX, tb.Min.X);
            minZ = MathF.Min(minZ, tb.Min.Z);
            maxX = MathF.Max(maxX, tb.Max.X);
            maxZ = MathF.Max(maxZ, tb.Max.Z);
            size = MathF.Max(size, MathF.Max(tb.Max.X - tb.Min.X, tb.Max.Z - tb.Min.Z));
        }
        size = MathF.Max(size, MathF.Max(maxX - minX, maxZ - minZ) / MaxGridCellsPerSide);
        float inv = 1f / size;
        int nx = Math.Clamp((int)((maxX - minX) * inv) + 1, 1, MaxGridCellsPerSide);
        int nz = Math.Clamp((int)((maxZ - minZ) * inv) + 1, 1, MaxGridCellsPerSide);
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

        // The pass only reads the world, so on a multithreaded world it is split over the physics library's
        // workers; each part collects its own hits, and the hits are put in id order afterwards, so the result
        // does not depend on the split.
        int parts = parallelStep && shapeOwners.Count >= ParallelScanMinShapes
            ? Math.Clamp(Jitter2.Parallelization.ThreadPool.Instance.ThreadCount, 1, MaxParallelScanParts)
            : 1;
        while (probeParts.Count < parts) probeParts.Add(new ProbePart());
        var grid = new TriggerGrid(minX, minZ, maxX, maxZ, inv, nx, nz);
        if (parts == 1) ScanShapes(probeParts[0], 0, shapeOwners.Count, n, grid);
        else ScanShapesInParts(parts, n, grid);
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

    // Its own method: the lambda's captures would otherwise be allocated on every trigger pass, split or not.
    private void ScanShapesInParts(int parts, int n, TriggerGrid grid)
    {
        int per = (shapeOwners.Count + parts - 1) / parts;
        lock (StepGate)
        {
            try
            {
                Jitter2.Parallelization.Parallel.ForBatch(0, parts, parts, batch =>
                {
                    for (int p = batch.Start; p < batch.End; p++)
                        ScanShapes(probeParts[p], p * per, Math.Min(shapeOwners.Count, (p + 1) * per), n, grid);
                }, true);
            }
            finally
            {
                // Running the batch resumes the workers, and only the library's own step sends them back to
                // wait: left running they spin, yielding, until the next step, taking cores from the rasteriser.
                Jitter2.Parallelization.ThreadPool.Instance.PauseWorkers();
            }
        }
    }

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

    private void ScanShapes(ProbePart part, int from, int to, int n, TriggerGrid g)
    {
        part.Ensure(n);
        for (int i = from; i < to; i++)
        {
            var (shape, c) = shapeOwners[i];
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
        if (Overlaps(t.TriggerShape!, probePos[k], probeInv[k], shape)) part.Hits[k].Add(c);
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

    private static (Vector3, Quaternion) PoseOf(PhysicsBody body)
    {
        if (body.JBody is { } jb) return (jb.Position, jb.Orientation);
        var t = body.SceneObject.Transform;
        return (t.Position, t.Rotation);
    }
}
