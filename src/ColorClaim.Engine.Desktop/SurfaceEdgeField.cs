namespace ColorClaim.Engine.Desktop;

/// <summary>
/// The signed distance, in texels, from each texel centre of a surface image to the edge of its paintable area
/// (positive inside, negative outside, the edge half-way between an inside and an outside texel). Sampled smoothly,
/// it draws the surface's rim as a curve through the texels rather than along whole texels or grid cells.
/// </summary>
public static class SurfaceEdgeField
{
    /// <summary>Distances are kept within this many texels; beyond it nothing that draws the rim changes.</summary>
    public const float Limit = 64f;

    public static float[] Build(ReadOnlySpan<Color32> texels, int width, int height)
    {
        if (width <= 0 || height <= 0 || texels.Length != width * height)
            throw new ArgumentException($"a surface image of {texels.Length} texels is not {width} x {height}", nameof(texels));
        // Beyond the image's border there is no surface: a model touching the border gets its rim there too.
        int pw = width + 2, ph = height + 2;
        var toOutside = new float[pw * ph];
        var toInside = new float[pw * ph];
        Array.Fill(toInside, float.PositiveInfinity);
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                bool inside = texels[y * width + x].a > 0;
                int i = (y + 1) * pw + x + 1;
                toOutside[i] = inside ? float.PositiveInfinity : 0f;
                toInside[i] = inside ? 0f : float.PositiveInfinity;
            }
        SquaredDistances(toOutside, pw, ph);
        SquaredDistances(toInside, pw, ph);
        var field = new float[width * height];
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                int i = (y + 1) * pw + x + 1;
                float d = texels[y * width + x].a > 0 ? MathF.Sqrt(toOutside[i]) - 0.5f : 0.5f - MathF.Sqrt(toInside[i]);
                field[y * width + x] = Math.Clamp(d, -Limit, Limit);
            }
        return field;
    }

    // The exact squared Euclidean distance transform, a column pass then a row pass of the lower envelope of
    // parabolas: linear in the texel count.
    private static void SquaredDistances(float[] grid, int width, int height)
    {
        int m = Math.Max(width, height);
        var f = new float[m];
        var d = new float[m];
        var v = new int[m];
        var z = new float[m + 1];
        for (int x = 0; x < width; x++)
        {
            for (int y = 0; y < height; y++) f[y] = grid[y * width + x];
            Envelope(f, height, d, v, z);
            for (int y = 0; y < height; y++) grid[y * width + x] = d[y];
        }
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++) f[x] = grid[y * width + x];
            Envelope(f, width, d, v, z);
            for (int x = 0; x < width; x++) grid[y * width + x] = d[x];
        }
    }

    private static void Envelope(float[] f, int n, float[] d, int[] v, float[] z)
    {
        // Infinite samples have no parabola; a line with none keeps infinity.
        int k = -1;
        for (int q = 0; q < n; q++)
        {
            if (float.IsPositiveInfinity(f[q])) continue;
            float s = 0f;
            while (k >= 0)
            {
                s = (f[q] + q * (float)q - (f[v[k]] + v[k] * (float)v[k])) / (2f * (q - v[k]));
                if (s > z[k]) break;
                k--;
            }
            if (k < 0)
            {
                k = 0;
                v[0] = q;
                z[0] = float.NegativeInfinity;
                z[1] = float.PositiveInfinity;
                continue;
            }
            k++;
            v[k] = q;
            z[k] = s;
            z[k + 1] = float.PositiveInfinity;
        }
        if (k < 0)
        {
            Array.Fill(d, float.PositiveInfinity, 0, n);
            return;
        }
        int j = 0;
        for (int q = 0; q < n; q++)
        {
            while (z[j + 1] < q) j++;
            float dq = q - v[j];
            d[q] = dq * dq + f[v[j]];
        }
    }
}
