using System.Numerics;
using ColorClaim.Content.Shaders;
using ColorClaim.Engine;
using ColorClaim.Engine.Rendering;

namespace ColorClaim.Content.Fluid;

/// <summary>
/// White texels the paint can never reach from a level's start dots. Each dot paints what the fill-colour brush
/// paints; from there paint moves only into white neighbours of a painted texel, the eight around it, and never
/// through a transparent texel. So a texel is reachable exactly when a chain of eight-neighbour steps over
/// paintable texels joins it to a dot. Only the texels the colour count looks at (whole blocks of 8 x 8) count.
/// </summary>
public static class UnreachableWhite
{
    public const uint White = FillColorProgram.White;

    /// <summary>The number of white texels of <paramref name="image"/> (engine order) no dot can reach.</summary>
    public static int Count(ReadOnlySpan<Color32> image, int width, int height, IEnumerable<Vector2> dots, float brushSize)
    {
        var reached = Reached(image, width, height, dots, brushSize);
        int countedW = width / 8 * 8, countedH = height / 8 * 8;
        int count = 0;
        for (int y = 0; y < countedH; y++)
            for (int x = 0; x < countedW; x++)
            {
                int i = y * width + x;
                if (!reached[i] && image[i].Packed == White) count++;
            }
        return count;
    }

    /// <summary>Which texels paint from the dots can cover.</summary>
    public static bool[] Reached(ReadOnlySpan<Color32> image, int width, int height, IEnumerable<Vector2> dots, float brushSize)
    {
        if (image.Length != width * height) throw new ArgumentException($"{image.Length} texels given for {width}x{height}");
        var packed = new uint[image.Length];
        for (int i = 0; i < packed.Length; i++) packed[i] = image[i].Packed;
        var reached = new bool[packed.Length];
        var queue = new Queue<int>();
        foreach (var dot in dots)
            foreach (int i in BrushTexels(packed, width, height, dot, brushSize))
                if (!reached[i])
                {
                    reached[i] = true;
                    queue.Enqueue(i);
                }
        var dx = FillColorProgram.Dx;
        var dy = FillColorProgram.Dy;
        while (queue.Count > 0)
        {
            int i = queue.Dequeue();
            int x = i % width, y = i / width;
            for (int d = 0; d < dx.Length; d++)
            {
                int nx = x + dx[d], ny = y + dy[d];
                if ((uint)nx >= (uint)width || (uint)ny >= (uint)height) continue;
                int n = ny * width + nx;
                if (reached[n] || packed[n] != White) continue;
                reached[n] = true;
                queue.Enqueue(n);
            }
        }
        return reached;
    }

    /// <summary>The texels a dot at <paramref name="position"/> paints, found by the fill-colour pass's own brush rule.</summary>
    public static IEnumerable<int> BrushTexels(uint[] packed, int width, int height, Vector2 position, float brushSize)
    {
        // Asked with two brush colours, so a texel that already holds one of them is not taken for painted.
        var a = Brush(position, brushSize, new Color(1f, 0f, 0f, 1f), width, height);
        var b = Brush(position, brushSize, new Color(0f, 1f, 0f, 1f), width, height);
        int r = a.Radius / 16 + 2;
        int cx = a.CenterX >> 4, cy = a.CenterY >> 4;
        var result = new List<int>();
        for (int y = Math.Max(0, cy - r); y <= Math.Min(height - 1, cy + r); y++)
            for (int x = Math.Max(0, cx - r); x <= Math.Min(width - 1, cx + r); x++)
                if (FillColorProgram.Reference(packed, width, height, x, y, a) == a.Color
                    && FillColorProgram.Reference(packed, width, height, x, y, b) == b.Color)
                    result.Add(y * width + x);
        return result;
    }

    private static FillColorParameters Brush(Vector2 position, float brushSize, Color color, int width, int height)
    {
        var material = new Material("Brush", ContentShaders.FillColor);
        material.SetFloat(FillColorParameters.DrawModeProperty, 1f);
        material.SetFloat(FillColorParameters.DrawBrushSizeProperty, brushSize);
        material.SetColor(FillColorParameters.DrawColorProperty, color);
        material.SetVector(FillColorParameters.DrawPosProperty, new Vector4(position.X, position.Y, 0f, 0f));
        return FillColorParameters.From(material, width, height, 0);
    }
}
