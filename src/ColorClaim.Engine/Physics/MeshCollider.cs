using System.Numerics;
using ColorClaim.Engine.Rendering;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace ColorClaim.Engine.Physics;

/// <summary>
/// A collider made from a mesh. Convex: the hull of the mesh's vertices. Not convex: the triangles themselves,
/// hit from their front faces only, with texture coordinates reported by ray casts. A dynamic body cannot carry
/// a triangle surface, so under a non-kinematic rigid body (and as a trigger) the hull is used.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Mesh? sharedMesh;
    private bool convex;

    /// <summary>For the triangle surface: source triangle of each physics triangle (degenerate ones are left out).</summary>
    internal int[] SourceTriangles { get; private set; } = Array.Empty<int>();

    public Mesh? SharedMesh
    {
        get => sharedMesh;
        set
        {
            sharedMesh = value;
            ShapeChanged();
        }
    }

    public bool Convex
    {
        get => convex;
        set
        {
            if (convex == value) return;
            convex = value;
            ShapeChanged();
        }
    }

    public override Bounds Bounds
    {
        get
        {
            if (sharedMesh is null || sharedMesh.Positions.Length == 0) return new Bounds(Transform.Position, Vector3.Zero);
            var m = Transform.LocalToWorld;
            Vector3 min = new(float.MaxValue), max = new(float.MinValue);
            foreach (var p in sharedMesh.Positions)
            {
                var w = Vector3.Transform(p + Center, m);
                min = Vector3.Min(min, w);
                max = Vector3.Max(max, w);
            }
            return Bounds.FromMinMax(min, max);
        }
    }

    internal override void CreateShapes(Vector3 scale, bool solidOnDynamicBody, List<RigidBodyShape> into)
    {
        SourceTriangles = Array.Empty<int>();
        var mesh = sharedMesh;
        if (mesh is null || mesh.TriangleCount == 0) return;
        var pos = mesh.Positions;
        var idx = mesh.Indices;
        JVector P(int i) => (pos[i] + Center) * scale;

        if (convex || solidOnDynamicBody)
        {
            var points = new List<JVector>(pos.Length);
            var seen = new HashSet<JVector>();
            foreach (int i in idx)
                if (seen.Add(P(i))) points.Add(P(i));
            into.Add(new PointCloudShape(points));
            return;
        }

        var tris = new List<JTriangle>(mesh.TriangleCount);
        var source = new List<int>(mesh.TriangleCount);
        for (int t = 0; t < mesh.TriangleCount; t++)
        {
            JVector a = P(idx[3 * t]), b = P(idx[3 * t + 1]), c = P(idx[3 * t + 2]);
            if ((JVector.Cross(b - a, c - a)).LengthSquared() < 1e-14f) continue;
            tris.Add(new JTriangle(a, b, c));
            source.Add(t);
        }
        if (tris.Count == 0) return;
        SourceTriangles = source.ToArray();
        into.AddRange(TriangleShape.CreateAllShapes(new TriangleMesh(tris, false)));
    }

    /// <summary>Texture coordinate at a point (in the object's scaled frame) on one physics triangle.</summary>
    internal Vector2 TextureCoordAt(TriangleShape shape, JVector localPoint)
    {
        var mesh = sharedMesh;
        if (mesh is null || (uint)shape.Index >= (uint)SourceTriangles.Length) return Vector2.Zero;
        var tri = shape.Mesh.Indices[shape.Index];
        var verts = shape.Mesh.Vertices;
        var w = Barycentric(verts[tri.IndexA], verts[tri.IndexB], verts[tri.IndexC], localPoint);
        int t = SourceTriangles[shape.Index];
        var uv = mesh.Uvs;
        return uv[mesh.Indices[3 * t]] * w.X + uv[mesh.Indices[3 * t + 1]] * w.Y + uv[mesh.Indices[3 * t + 2]] * w.Z;
    }

    // In double precision: a long thin triangle (a flat top fanned out over many outline points has them) makes
    // the single-precision determinant cancel away, and a hit's texture coordinate drifted by a texel or more.
    private static Vector3 Barycentric(Vector3 a, Vector3 b, Vector3 c, Vector3 p)
    {
        double v0x = b.X - (double)a.X, v0y = b.Y - (double)a.Y, v0z = b.Z - (double)a.Z;
        double v1x = c.X - (double)a.X, v1y = c.Y - (double)a.Y, v1z = c.Z - (double)a.Z;
        double v2x = p.X - (double)a.X, v2y = p.Y - (double)a.Y, v2z = p.Z - (double)a.Z;
        double d00 = v0x * v0x + v0y * v0y + v0z * v0z, d01 = v0x * v1x + v0y * v1y + v0z * v1z, d11 = v1x * v1x + v1y * v1y + v1z * v1z;
        double d20 = v2x * v0x + v2y * v0y + v2z * v0z, d21 = v2x * v1x + v2y * v1y + v2z * v1z;
        double denom = d00 * d11 - d01 * d01;
        if (denom == 0) return new Vector3(1f, 0f, 0f);
        double v = (d11 * d20 - d01 * d21) / denom;
        double w = (d00 * d21 - d01 * d20) / denom;
        return new Vector3((float)(1 - v - w), (float)v, (float)w);
    }
}
