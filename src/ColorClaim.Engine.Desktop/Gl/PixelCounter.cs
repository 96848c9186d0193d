using System.Runtime.Intrinsics;

namespace ColorClaim.Engine.Desktop.Gl;

/// <summary>
/// Counts, for each entry of a table of packed RGBA8 colours, the texels equal to it within the counted area from
/// texel (0, 0); by default whole 8 x 8 blocks, so the last width mod 8 columns and height mod 8 rows are left out,
/// as the GPU kernel's one-group-per-block dispatch leaves them. A texel equal to two entries counts for both.
/// </summary>
public static class PixelCounter
{
    public static void Count(ReadOnlySpan<uint> texels, int width, int height, ReadOnlySpan<uint> table, Span<int> counts) =>
        Count(texels, width, height, table, counts, width / 8 * 8, height / 8 * 8);

    /// <summary>Counts over the first <paramref name="cols"/> x <paramref name="rows"/> texels (clamped to the texture).</summary>
    public static void Count(ReadOnlySpan<uint> texels, int width, int height, ReadOnlySpan<uint> table, Span<int> counts, int cols, int rows)
    {
        if (texels.Length < width * height) throw new ArgumentException($"{texels.Length} texels for {width}x{height}");
        if (counts.Length < table.Length) throw new ArgumentException("one count per table entry is needed");
        cols = Math.Clamp(cols, 0, width);
        rows = Math.Clamp(rows, 0, height);
        counts[..table.Length].Clear();
        if (cols == 0 || rows == 0 || table.Length == 0) return;
        var colours = table.ToArray();
        var total = new int[colours.Length];
        var gate = new object();
        unsafe
        {
            fixed (uint* p = texels)
            {
                nint basePtr = (nint)p;
                // Bands of rows per worker: enough work each to cover the scheduling cost.
                int band = Math.Max(8, rows / Math.Max(1, Environment.ProcessorCount) / 8 * 8);
                Parallel.For(0, (rows + band - 1) / band, () => new int[colours.Length], (b, _, local) =>
                {
                    int y0 = b * band, y1 = Math.Min(rows, y0 + band);
                    for (int y = y0; y < y1; y++) CountRow((uint*)basePtr + (long)y * width, cols, colours, local);
                    return local;
                }, local =>
                {
                    lock (gate)
                        for (int i = 0; i < local.Length; i++) total[i] += local[i];
                });
            }
        }
        total.CopyTo(counts);
    }

    private static unsafe void CountRow(uint* row, int cols, uint[] colours, int[] counts)
    {
        if (Vector256.IsHardwareAccelerated)
        {
            for (int c = 0; c < colours.Length; c++)
            {
                var want = Vector256.Create(colours[c]);
                var acc = Vector256<uint>.Zero;
                int x = 0;
                // Equal lanes are all ones, i.e. -1: subtracting counts them.
                for (; x + 8 <= cols; x += 8) acc -= Vector256.Equals(Vector256.Load(row + x), want);
                int n = (int)Vector256.Sum(acc);
                for (; x < cols; x++) if (row[x] == colours[c]) n++;
                counts[c] += n;
            }
            return;
        }
        for (int x = 0; x < cols; x++)
        {
            uint t = row[x];
            for (int c = 0; c < colours.Length; c++)
                if (colours[c] == t) counts[c]++;
        }
    }

}
