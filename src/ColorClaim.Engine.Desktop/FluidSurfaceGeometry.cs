using System.Numerics;
using ColorClaim.Engine.Rendering;

namespace ColorClaim.Engine.Desktop;

/// <summary>
/// What the fluid surface is drawn from, made once per mesh and density: a grid over the top of the mesh (its
/// up-facing triangles, seen from above) with texture coordinates from the mesh's own top-down projection, and
/// the mesh's other triangles as its sides. Plain data, so it is tested without a window.
/// </summary>
public sealed class FluidSurfaceGeometry
{
    /// <summary>Grid cells per side are kept below this so the grid fits 16-bit indices.</summary>
    public const int MaxCells = 254;
    public const int MinCells = 4;
    /// <summary>Triangles whose normal rises more steeply than this belong to the top.</summary>
    public const float TopNormalY = 0.5f;

    private FluidSurfaceGeometry(int cells, Vector3[] gridPositions, Vector2[] gridUvs, bool[] covered, int[] gridIndices,
        Vector3[] sidePositions, Vector3[] sideNormals, int[] sideIndices)
    {
        Cells = cells;
        GridPositions = gridPositions;
        GridUvs = gridUvs;
        Covered = covered;
        GridIndices = gridIndices;
        SidePositions = sidePositions;
        SideNormals = sideNormals;
        SideIndices = sideIndices;
    }

    public int Cells { get; }
    /// <summary>(cells + 1)² vertices, row by row along z, each at the top's height where the top covers it.</summary>
    public Vector3[] GridPositions { get; }
    public Vector2[] GridUvs { get; }
    /// <summary>Whether the mesh's top lies under the vertex; quads with no covered corner are left out.</summary>
    public bool[] Covered { get; }
    public int[] GridIndices { get; }
    public Vector3[] SidePositions { get; }
    public Vector3[] SideNormals { get; }
    public int[] SideIndices { get; }

    /// <summary>
    /// Grid cells per side for a "_TessellateAmount": 4 per unit, within the limits. The levels' 16 gives 64 x 64
    /// cells, eight texels of a 512 texture each: the heights are sampled smoothly, so the swell stays round, and
    /// software GL, which shades vertices on one thread, draws it in a couple of milliseconds (128 x 128 took four
    /// times as long).
    /// </summary>
    public static int CellsFor(float tessellateAmount) =>
        float.IsFinite(tessellateAmount) ? Math.Clamp((int)MathF.Round(tessellateAmount * 4f), MinCells, MaxCells) : 64;

    public static FluidSurfaceGeometry Build(Mesh mesh, int cells)
    {
        cells = Math.Clamp(cells, MinCells, MaxCells);
        var p = mesh.Positions;
        var idx = mesh.Indices;
        var uvMap = FitUv(mesh);

        var top = new List<int>();
        var sideP = new List<Vector3>();
        var sideN = new List<Vector3>();
        var sideI = new List<int>();
        for (int t = 0; t < idx.Length; t += 3)
        {
            Vector3 a = p[idx[t]], b = p[idx[t + 1]], c = p[idx[t + 2]];
            var n = Vector3.Cross(b - a, c - a);
            float len = n.Length();
            if (len <= 0f) continue;
            n /= len;
            if (n.Y > TopNormalY) { top.Add(t); continue; }
            for (int k = 0; k < 3; k++)
            {
                sideI.Add(sideP.Count);
                sideP.Add(p[idx[t + k]]);
                sideN.Add(n);
            }
        }

        var bounds = mesh.Bounds;
        Vector3 min = bounds.Min, max = bounds.Max;
        int side = cells + 1;
        var positions = new Vector3[side * side];
        var uvs = new Vector2[side * side];
        var covered = new bool[side * side];
        var height = new float[side * side];
        Array.Fill(height, float.NegativeInfinity);
        float dx = (max.X - min.X) / cells, dz = (max.Z - min.Z) / cells;
        // Each top triangle lifts the grid vertices under it to its height; the highest triangle wins.
        foreach (int t in top)
        {
            Vector3 a = p[idx[t]], b = p[idx[t + 1]], c = p[idx[t + 2]];
            int i0 = Cell(MathF.Min(a.X, MathF.Min(b.X, c.X)), min.X, dx, cells, floor: true), i1 = Cell(MathF.Max(a.X, MathF.Max(b.X, c.X)), min.X, dx, cells, floor: false);
            int j0 = Cell(MathF.Min(a.Z, MathF.Min(b.Z, c.Z)), min.Z, dz, cells, floor: true), j1 = Cell(MathF.Max(a.Z, MathF.Max(b.Z, c.Z)), min.Z, dz, cells, floor: false);
            for (int j = j0; j <= j1; j++)
                for (int i = i0; i <= i1; i++)
                {
                    float x = min.X + i * dx, z = min.Z + j * dz;
                    if (!Barycentric(new Vector2(x, z), new(a.X, a.Z), new(b.X, b.Z), new(c.X, c.Z), out var w)) continue;
                    float y = w.X * a.Y + w.Y * b.Y + w.Z * c.Y;
                    int v = j * side + i;
                    if (y > height[v]) height[v] = y;
                }
        }
        for (int j = 0; j < side; j++)
            for (int i = 0; i < side; i++)
            {
                int v = j * side + i;
                float x = min.X + i * dx, z = min.Z + j * dz;
                covered[v] = height[v] > float.NegativeInfinity;
                uvs[v] = uvMap(x, z);
                positions[v] = new Vector3(x, covered[v] ? height[v] : NeighbourHeight(height, side, i, j, max.Y), z);
            }

        var indices = new List<int>(cells * cells * 6);
        for (int j = 0; j < cells; j++)
            for (int i = 0; i < cells; i++)
            {
                int v00 = j * side + i, v10 = v00 + 1, v01 = v00 + side, v11 = v01 + 1;
                // A quad on the rim is kept: the fill texture's unpaintable texels cut the exact outline.
                if (!(covered[v00] || covered[v10] || covered[v01] || covered[v11])) continue;
                // Wound so (b - a) x (c - a) points up, the engine's front.
                indices.AddRange([v00, v01, v10, v10, v01, v11]);
            }
        return new FluidSurfaceGeometry(cells, positions, uvs, covered, indices.ToArray(), sideP.ToArray(), sideN.ToArray(), sideI.ToArray());
    }

    // A vertex just past the rim sits at the height of the top beside it, not at the mesh's highest point.
    private static float NeighbourHeight(float[] height, int side, int i, int j, float fallback)
    {
        float sum = 0f;
        int n = 0;
        for (int dj = -1; dj <= 1; dj++)
            for (int di = -1; di <= 1; di++)
            {
                int a = i + di, b = j + dj;
                if ((uint)a >= (uint)side || (uint)b >= (uint)side) continue;
                float h = height[b * side + a];
                if (h > float.NegativeInfinity) { sum += h; n++; }
            }
        return n > 0 ? sum / n : fallback;
    }

    private static int Cell(float value, float origin, float step, int cells, bool floor)
    {
        if (step <= 0f) return 0;
        float f = (value - origin) / step;
        int i = floor ? (int)MathF.Floor(f - 1e-4f) : (int)MathF.Ceiling(f + 1e-4f);
        return Math.Clamp(i, 0, cells);
    }

    private static bool Barycentric(Vector2 q, Vector2 a, Vector2 b, Vector2 c, out Vector3 w)
    {
        float d = (b.Y - c.Y) * (a.X - c.X) + (c.X - b.X) * (a.Y - c.Y);
        w = default;
        if (MathF.Abs(d) < 1e-12f) return false;
        float l1 = ((b.Y - c.Y) * (q.X - c.X) + (c.X - b.X) * (q.Y - c.Y)) / d;
        float l2 = ((c.Y - a.Y) * (q.X - c.X) + (a.X - c.X) * (q.Y - c.Y)) / d;
        float l3 = 1f - l1 - l2;
        const float eps = -1e-4f;
        if (l1 < eps || l2 < eps || l3 < eps) return false;
        w = new Vector3(l1, l2, l3);
        return true;
    }

    /// <summary>
    /// The mesh's texture coordinates as an affine function of (x, z), fitted by least squares over its vertices:
    /// exact for a top-down projection, which is what fill-colour models carry.
    /// </summary>
    public static Func<float, float, Vector2> FitUv(Mesh mesh)
    {
        var p = mesh.Positions;
        var uv = mesh.Uvs;
        if (p.Length == 0) return (_, _) => Vector2.Zero;
        // Centre the points for a well-conditioned 3 x 3 normal system in (1, x, z).
        Vector2 centre = Vector2.Zero;
        foreach (var v in p) centre += new Vector2(v.X, v.Z);
        centre /= p.Length;
        double sxx = 0, sxz = 0, szz = 0, sxu = 0, szu = 0, sxv = 0, szv = 0, su = 0, sv = 0;
        for (int i = 0; i < p.Length; i++)
        {
            double x = p[i].X - centre.X, z = p[i].Z - centre.Y;
            sxx += x * x; sxz += x * z; szz += z * z;
            sxu += x * uv[i].X; szu += z * uv[i].X; sxv += x * uv[i].Y; szv += z * uv[i].Y;
            su += uv[i].X; sv += uv[i].Y;
        }
        double n = p.Length, det = sxx * szz - sxz * sxz;
        double ux = 0, uz = 0, vx = 0, vz = 0;
        if (Math.Abs(det) > 1e-12)
        {
            ux = (sxu * szz - szu * sxz) / det; uz = (szu * sxx - sxu * sxz) / det;
            vx = (sxv * szz - szv * sxz) / det; vz = (szv * sxx - sxv * sxz) / det;
        }
        double u0 = su / n, v0 = sv / n;
        return (x, z) => new Vector2((float)(u0 + ux * (x - centre.X) + uz * (z - centre.Y)), (float)(v0 + vx * (x - centre.X) + vz * (z - centre.Y)));
    }
}
