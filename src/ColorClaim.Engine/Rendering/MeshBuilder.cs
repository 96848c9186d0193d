using System.Numerics;

namespace ColorClaim.Engine.Rendering;

/// <summary>Builders for the primitive meshes the content uses. All are centred on the local origin.</summary>
public static class MeshBuilder
{
    private sealed class Parts
    {
        public readonly List<Vector3> P = new(), N = new();
        public readonly List<Vector2> U = new();
        public readonly List<int> I = new();

        // A quad from corner c spanned by a and b, wound so its front faces along normal.
        public void Quad(Vector3 c, Vector3 a, Vector3 b, Vector3 normal)
        {
            int s = P.Count;
            P.Add(c); P.Add(c + a); P.Add(c + a + b); P.Add(c + b);
            for (int k = 0; k < 4; k++) N.Add(normal);
            U.Add(new(0, 0)); U.Add(new(1, 0)); U.Add(new(1, 1)); U.Add(new(0, 1));
            I.AddRange(new[] { s, s + 2, s + 1, s, s + 3, s + 2 });
        }

        public Mesh Build(string name) => new(name, P.ToArray(), N.ToArray(), U.ToArray(), I.ToArray());
    }

    /// <summary>An axis-aligned box of the given full size.</summary>
    public static Mesh Box(Vector3 size, string name = "Box")
    {
        var h = size * 0.5f;
        var m = new Parts();
        // +X, -X, +Y, -Y, +Z, -Z faces.
        m.Quad(new(h.X, -h.Y, -h.Z), new(0, 0, size.Z), new(0, size.Y, 0), Vector3.UnitX);
        m.Quad(new(-h.X, -h.Y, h.Z), new(0, 0, -size.Z), new(0, size.Y, 0), -Vector3.UnitX);
        m.Quad(new(-h.X, h.Y, -h.Z), new(size.X, 0, 0), new(0, 0, size.Z), Vector3.UnitY);
        m.Quad(new(-h.X, -h.Y, h.Z), new(size.X, 0, 0), new(0, 0, -size.Z), -Vector3.UnitY);
        m.Quad(new(h.X, -h.Y, h.Z), new(-size.X, 0, 0), new(0, size.Y, 0), Vector3.UnitZ);
        m.Quad(new(-h.X, -h.Y, -h.Z), new(size.X, 0, 0), new(0, size.Y, 0), -Vector3.UnitZ);
        return m.Build(name);
    }

    public static Mesh Box(float size = 1f) => Box(new Vector3(size));

    /// <summary>A horizontal plane facing +y, <paramref name="width"/> along x and <paramref name="depth"/> along z,
    /// split into cells; texture coordinates run 0..1 from -x to +x and -z to +z.</summary>
    public static Mesh Plane(float width = 10f, float depth = 10f, int divisions = 10, string name = "Plane")
    {
        divisions = Math.Max(1, divisions);
        var p = new List<Vector3>();
        var u = new List<Vector2>();
        for (int j = 0; j <= divisions; j++)
            for (int i = 0; i <= divisions; i++)
            {
                float fx = i / (float)divisions, fz = j / (float)divisions;
                p.Add(new((fx - 0.5f) * width, 0, (fz - 0.5f) * depth));
                u.Add(new(fx, fz));
            }
        var idx = new List<int>();
        int row = divisions + 1;
        for (int j = 0; j < divisions; j++)
            for (int i = 0; i < divisions; i++)
            {
                int a = j * row + i, b = a + 1, c = a + row, d = c + 1;
                // Wound so the front faces +y.
                idx.AddRange(new[] { a, c, d, a, d, b });
            }
        var n = Enumerable.Repeat(Vector3.UnitY, p.Count).ToArray();
        return new Mesh(name, p.ToArray(), n, u.ToArray(), idx.ToArray());
    }

    /// <summary>A single quad facing +y of the given size: a board tile.</summary>
    public static Mesh Tile(float width = 1f, float depth = 1f, string name = "Tile") => Plane(width, depth, 1, name);

    /// <summary>A UV sphere of the given radius.</summary>
    public static Mesh Sphere(float radius = 0.5f, int slices = 16, int stacks = 8, string name = "Sphere")
    {
        slices = Math.Max(3, slices);
        stacks = Math.Max(2, stacks);
        var p = new List<Vector3>();
        var n = new List<Vector3>();
        var u = new List<Vector2>();
        for (int j = 0; j <= stacks; j++)
        {
            float v = j / (float)stacks;
            float phi = v * MathF.PI;
            for (int i = 0; i <= slices; i++)
            {
                float uu = i / (float)slices;
                float theta = uu * MathF.PI * 2f;
                var dir = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                p.Add(dir * radius);
                n.Add(dir);
                u.Add(new(uu, 1f - v));
            }
        }
        var idx = new List<int>();
        int row = slices + 1;
        for (int j = 0; j < stacks; j++)
            for (int i = 0; i < slices; i++)
            {
                int a = j * row + i, b = a + 1, c = a + row, d = c + 1;
                idx.AddRange(new[] { a, b, d, a, d, c });
            }
        return new Mesh(name, p.ToArray(), n.ToArray(), u.ToArray(), idx.ToArray()) { SphereRadius = radius };
    }
}
