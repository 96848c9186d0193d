using System.Numerics;
using ColorClaim.Engine;
using ColorClaim.Engine.Rendering;

namespace ColorClaim.Content.Fluid;

/// <summary>
/// The initialisation image of a model: white where the top of the model shows from above, transparent
/// elsewhere, in the model's own texture coordinates. Made by drawing every upward-facing triangle of the mesh
/// into texture space, so the image cannot disagree with where the model shows the paint.
/// </summary>
public static class SurfaceImage
{
    public const int DefaultSize = 512;

    /// <summary>Paintable surface: white, fully opaque.</summary>
    public static readonly Color32 Paintable = new(255, 255, 255, 255);
    /// <summary>Off the surface: transparent.</summary>
    public static readonly Color32 Outside = new(0, 0, 0, 0);

    /// <summary>Texels in engine order (row 0 at the bottom, v = 0): a texel is white when its centre lies on an upward face.</summary>
    public static Color32[] FromMesh(Mesh mesh, int size = DefaultSize)
    {
        var texels = new Color32[size * size];
        Array.Fill(texels, Outside);
        var p = mesh.Positions;
        var uv = mesh.Uvs;
        var idx = mesh.Indices;
        for (int t = 0; t < mesh.TriangleCount; t++)
        {
            int i0 = idx[3 * t], i1 = idx[3 * t + 1], i2 = idx[3 * t + 2];
            var face = Vector3.Cross(p[i1] - p[i0], p[i2] - p[i0]);
            if (face.Y <= 1e-6f * face.Length()) continue; // walls and the bottom do not show from above
            Fill(texels, size, uv[i0] * size, uv[i1] * size, uv[i2] * size);
        }
        return texels;
    }

    public static Texture2D ToTexture(Color32[] texels, int size, string name)
    {
        var texture = new Texture2D(size, size, name) { Bilinear = false };
        texture.SetPixels(texels);
        return texture;
    }

    private static void Fill(Color32[] texels, int size, Vector2 a, Vector2 b, Vector2 c)
    {
        // Either winding: a texel centre is inside when all three edge functions share a sign (edges included).
        float area = Cross(b - a, c - a);
        if (MathF.Abs(area) < 1e-9f) return;
        if (area < 0) (b, c) = (c, b);
        int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X))));
        int x1 = Math.Min(size - 1, (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, c.X))));
        int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y))));
        int y1 = Math.Min(size - 1, (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, c.Y))));
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                var q = new Vector2(x + 0.5f, y + 0.5f);
                if (Cross(b - a, q - a) >= 0 && Cross(c - b, q - b) >= 0 && Cross(a - c, q - c) >= 0)
                    texels[y * size + x] = Paintable;
            }
    }

    private static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;
}
