using System.Numerics;
using ColorClaim.Engine.Rendering;

namespace ColorClaim.Content.Fluid.Models;

/// <summary>
/// Turns a silhouette into a solid: the outline extruded upwards and its top edge rounded by a bevel, with a flat
/// top. The silhouette's right (x) becomes world -z and its up (y) world +x, which is how the level camera's
/// default pose shows them. Texture coordinates are the top-down projection the top ray-cast plane uses over the
/// model's footprint: u runs along world -x and v along world -z, from 0 to 1 across the footprint, so a tap on
/// the plane and the paint on the model meet at the same texel.
/// </summary>
public static class OutlineModel
{
    /// <summary>How big and how rounded a model is, in world units.</summary>
    public sealed record Shape(float Size = 4.4f, float Height = 0.6f, float Bevel = 0.1f, int BevelSteps = 3);

    /// <summary>Corners that turn more than this keep a hard edge; gentler ones are shaded smooth.</summary>
    private const float HardCornerCos = 0.82f;

    public static Mesh Build(string name, IReadOnlyList<Vector2> outline, Shape? shape = null)
    {
        shape ??= new Shape();
        var ring = Normalise(outline, shape.Size);
        try
        {
            return Build(name, ring, shape);
        }
        catch (InvalidOperationException e)
        {
            throw new InvalidOperationException($"model '{name}': {e.Message}", e);
        }
    }

    private static Mesh Build(string name, Vector2[] ring, Shape shape)
    {
        var edgeNormals = EdgeNormals(ring);
        var b = new Builder();

        // Rings from the top edge (inset by the bevel, at full height) out and down to the outline.
        int steps = Math.Max(1, shape.BevelSteps);
        var rings = new List<(Vector2[] points, float height, float angle)>();
        for (int k = 0; k <= steps; k++)
        {
            float angle = MathF.PI / 2f * k / steps;
            float inset = shape.Bevel * (1f - MathF.Sin(angle));
            float height = shape.Height - shape.Bevel + shape.Bevel * MathF.Cos(angle);
            rings.Add((Inset(ring, edgeNormals, inset), height, angle));
        }

        // Flat top.
        // Collapsed folds leave repeated points; the flat top needs each point once.
        var top = rings[0].points.Where((p, i) => Vector2.DistanceSquared(p, rings[0].points[(i + 1) % rings[0].points.Length]) > 1e-12f).ToArray();
        int topStart = b.Count;
        foreach (var p in top) b.Vertex(World(p, shape.Height), Vector3.UnitY);
        foreach (var (i, j, k) in Triangulate(top)) b.Triangle(topStart + i, topStart + j, topStart + k, Vector3.UnitY);

        // Bevel rings, then the straight wall down to the ground.
        for (int k = 0; k < steps; k++)
            b.Strip(rings[k].points, rings[k].height, rings[k].angle, rings[k + 1].points, rings[k + 1].height, rings[k + 1].angle, edgeNormals);
        b.Strip(ring, shape.Height - shape.Bevel, MathF.PI / 2f, ring, 0f, MathF.PI / 2f, edgeNormals);

        // Bottom, facing down.
        int bottomStart = b.Count;
        foreach (var p in ring) b.Vertex(World(p, 0f), -Vector3.UnitY);
        foreach (var (i, j, k) in Triangulate(ring)) b.Triangle(bottomStart + i, bottomStart + j, bottomStart + k, -Vector3.UnitY);

        // Two loose points at opposite ground corners make the footprint square, so texels are square on the
        // model and the paint spreads at the same speed in every direction.
        float h = shape.Size * 0.5f;
        b.Vertex(new Vector3(-h, 0f, -h), Vector3.UnitY);
        b.Vertex(new Vector3(h, 0f, h), Vector3.UnitY);

        return b.Build(name, shape.Size);
    }

    /// <summary>World position of a silhouette point at a height.</summary>
    public static Vector3 World(Vector2 p, float y) => new(p.Y, y, -p.X);

    /// <summary>Texture coordinate of a world point over a square footprint of side <paramref name="size"/> centred on the origin.</summary>
    public static Vector2 TextureCoord(Vector3 world, float size) => new(0.5f - world.X / size, 0.5f - world.Z / size);

    /// <summary>Counter-clockwise, without repeated points, scaled so its larger extent is <paramref name="size"/> and centred.</summary>
    private static Vector2[] Normalise(IReadOnlyList<Vector2> outline, float size)
    {
        var points = new List<Vector2>();
        foreach (var p in outline)
            if (points.Count == 0 || Vector2.DistanceSquared(points[^1], p) > 1e-10f) points.Add(p);
        while (points.Count > 1 && Vector2.DistanceSquared(points[0], points[^1]) <= 1e-10f) points.RemoveAt(points.Count - 1);
        if (points.Count < 3) throw new ArgumentException("an outline needs at least three distinct points");
        if (SignedArea(points) < 0) points.Reverse();
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (var p in points)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        var extent = max - min;
        float scale = size / MathF.Max(extent.X, extent.Y);
        var centre = (min + max) * 0.5f;
        return points.Select(p => (p - centre) * scale).ToArray();
    }

    private static float SignedArea(IReadOnlyList<Vector2> p)
    {
        float a = 0;
        for (int i = 0; i < p.Count; i++)
        {
            var q = p[i];
            var r = p[(i + 1) % p.Count];
            a += q.X * r.Y - r.X * q.Y;
        }
        return a * 0.5f;
    }

    /// <summary>Outward normal of edge i (from point i to point i + 1) of a counter-clockwise ring.</summary>
    private static Vector2[] EdgeNormals(Vector2[] ring)
    {
        var n = new Vector2[ring.Length];
        for (int i = 0; i < ring.Length; i++)
        {
            var d = Vector2.Normalize(ring[(i + 1) % ring.Length] - ring[i]);
            n[i] = new Vector2(d.Y, -d.X);
        }
        return n;
    }

    /// <summary>The ring moved inwards by <paramref name="distance"/>, corner by corner along the mitre.</summary>
    private static Vector2[] Inset(Vector2[] ring, Vector2[] edgeNormals, float distance)
    {
        if (distance <= 0f) return ring;
        int n = ring.Length;
        var result = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            var a = edgeNormals[(i + n - 1) % n];
            var c = edgeNormals[i];
            var m = a + c;
            float len = m.Length();
            if (len < 1e-4f)
            {
                result[i] = ring[i] - c * distance;
                continue;
            }
            m /= len;
            // Sharp tips would throw the mitre far inside: cap it at three times the distance.
            float miter = MathF.Min(distance / MathF.Max(Vector2.Dot(m, c), 1e-3f), 3f * distance);
            result[i] = ring[i] - m * miter;
        }
        RemoveFolds(result);
        return result;
    }

    /// <summary>
    /// Where the outline bends more tightly than the inset distance, the moved edges cross and the ring makes a
    /// small loop. Each loop is cut at the crossing: its points all move onto the crossing point, so the ring keeps
    /// its length (the bands between rings still pair up) and the collapsed edges have no area.
    /// </summary>
    private static void RemoveFolds(Vector2[] inset)
    {
        int n = inset.Length;
        for (int pass = 0; pass < 16; pass++)
        {
            bool any = false;
            for (int i = 0; i < n; i++)
            {
                // Loops are short: look a quarter of the ring ahead.
                for (int k = 2; k < n / 4; k++)
                {
                    int j = (i + k) % n;
                    if (!Crossing(inset[i], inset[(i + 1) % n], inset[j], inset[(j + 1) % n], out var at)) continue;
                    for (int m = 1; m <= k; m++) inset[(i + m) % n] = at;
                    any = true;
                    break;
                }
            }
            if (!any) return;
        }
    }

    private static bool Crossing(Vector2 a, Vector2 b, Vector2 c, Vector2 d, out Vector2 at)
    {
        at = default;
        var r = b - a;
        var s = d - c;
        float denom = Cross(r, s);
        if (MathF.Abs(denom) < 1e-12f) return false;
        float t = Cross(c - a, s) / denom;
        float u = Cross(c - a, r) / denom;
        if (t <= 0f || t >= 1f || u <= 0f || u >= 1f) return false;
        at = a + r * t;
        return true;
    }

    /// <summary>Ear clipping of a simple counter-clockwise polygon.</summary>
    internal static List<(int, int, int)> Triangulate(Vector2[] polygon)
    {
        var result = new List<(int, int, int)>();
        var idx = Enumerable.Range(0, polygon.Length).ToList();
        int misses = 0;
        int at = 0;
        while (idx.Count > 3)
        {
            int n = idx.Count;
            at %= n;
            int i0 = idx[(at + n - 1) % n], i1 = idx[at], i2 = idx[(at + 1) % n];
            float turn = Cross(polygon[i1] - polygon[i0], polygon[i2] - polygon[i1]);
            bool flat = MathF.Abs(turn) <= 1e-9f * (polygon[i1] - polygon[i0]).Length() * (polygon[i2] - polygon[i1]).Length();
            if (flat || IsEar(polygon, idx, i0, i1, i2))
            {
                // A point on a straight run adds no area: dropped without a triangle.
                if (!flat) result.Add((i0, i1, i2));
                idx.RemoveAt(at);
                misses = 0;
            }
            else if (++misses > n) throw new InvalidOperationException("outline is not a simple polygon; it cannot be triangulated");
            else at++;
        }
        result.Add((idx[0], idx[1], idx[2]));
        return result;
    }

    private static bool IsEar(Vector2[] p, List<int> idx, int i0, int i1, int i2)
    {
        Vector2 a = p[i0], b = p[i1], c = p[i2];
        if (Cross(b - a, c - b) <= 0f) return false; // reflex or flat corner
        foreach (int j in idx)
        {
            if (j == i0 || j == i1 || j == i2) continue;
            var q = p[j];
            if (q == a || q == b || q == c) continue;
            if (InTriangle(q, a, b, c)) return false;
        }
        return true;
    }

    private static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;

    private static bool InTriangle(Vector2 q, Vector2 a, Vector2 b, Vector2 c) =>
        Cross(b - a, q - a) >= 0f && Cross(c - b, q - b) >= 0f && Cross(a - c, q - c) >= 0f;

    private sealed class Builder
    {
        private readonly List<Vector3> positions = new(), normals = new();
        private readonly List<int> indices = new();

        public int Count => positions.Count;

        public void Vertex(Vector3 p, Vector3 n)
        {
            positions.Add(p);
            normals.Add(n);
        }

        /// <summary>A triangle wound so its front faces <paramref name="facing"/>.</summary>
        public void Triangle(int i, int j, int k, Vector3 facing)
        {
            var face = Vector3.Cross(positions[j] - positions[i], positions[k] - positions[i]);
            if (face.LengthSquared() < 1e-14f) return;
            if (Vector3.Dot(face, facing) < 0f) (j, k) = (k, j);
            indices.Add(i);
            indices.Add(j);
            indices.Add(k);
        }

        /// <summary>A band between two rings of the same length, each edge its own quad so hard corners stay hard.</summary>
        public void Strip(Vector2[] upper, float upperY, float upperAngle, Vector2[] lower, float lowerY, float lowerAngle, Vector2[] edgeNormals)
        {
            int n = upper.Length;
            for (int i = 0; i < n; i++)
            {
                int j = (i + 1) % n;
                var en = edgeNormals[i];
                var ni = CornerNormal(edgeNormals, i, en);
                var nj = CornerNormal(edgeNormals, j, en);
                int s = Count;
                Vertex(World(upper[i], upperY), Surface(ni, upperAngle));
                Vertex(World(upper[j], upperY), Surface(nj, upperAngle));
                Vertex(World(lower[j], lowerY), Surface(nj, lowerAngle));
                Vertex(World(lower[i], lowerY), Surface(ni, lowerAngle));
                var facing = Surface(en, (upperAngle + lowerAngle) * 0.5f);
                Triangle(s, s + 1, s + 2, facing);
                Triangle(s, s + 2, s + 3, facing);
            }
        }

        // Smooth across a gentle corner; the edge's own normal at a hard one.
        private static Vector2 CornerNormal(Vector2[] edgeNormals, int corner, Vector2 edge)
        {
            int n = edgeNormals.Length;
            var before = edgeNormals[(corner + n - 1) % n];
            var after = edgeNormals[corner];
            if (Vector2.Dot(before, after) < HardCornerCos) return edge;
            var m = before + after;
            return m.LengthSquared() < 1e-8f ? edge : Vector2.Normalize(m);
        }

        // Normal of the bevel at an angle from straight up (0) to straight out (pi/2).
        private static Vector3 Surface(Vector2 outward, float angle)
        {
            var o = World(outward, 0f);
            return Vector3.Normalize(o * MathF.Sin(angle) + Vector3.UnitY * MathF.Cos(angle));
        }

        public Mesh Build(string name, float size)
        {
            var uvs = positions.Select(p => TextureCoord(p, size)).ToArray();
            return new Mesh(name, positions.ToArray(), normals.ToArray(), uvs, indices.ToArray());
        }
    }
}
