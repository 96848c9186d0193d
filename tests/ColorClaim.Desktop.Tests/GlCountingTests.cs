/*
 * Counts the texels of each colour in a table by three routes and requires the same numbers from
 * all of them. Random texels from a small palette are counted by a plain loop, then uploaded to a
 * GL target, read back and counted on the CPU, and at last counted on the GPU by the compute
 * kernel. All three look only at whole 8x8 blocks, so edge texels beyond the last full block are
 * ignored.
 */
using ColorClaim.Engine;
using ColorClaim.Engine.Desktop.Gl;

namespace ColorClaim.Desktop.Tests;

[Collection(WindowCollection.Name)]
public sealed class GlCountingTests(WindowFixture fixture)
{
    private static readonly Color32[] Palette =
    [
        new(255, 255, 255), new(230, 40, 40), new(40, 90, 230), new(20, 200, 90, 0), new(128, 127, 1, 254),
    ];

    /// <summary>Texels drawn from a few colours, in a pattern that puts every colour in the uncounted edge too.</summary>
    private static uint[] Texels(int width, int height, int seed)
    {
        var rng = new Random(seed);
        var t = new uint[width * height];
        for (int i = 0; i < t.Length; i++) t[i] = Palette[rng.Next(Palette.Length)].Packed;
        return t;
    }

    /// <summary>
    /// Compares all four channels and goes on after a match, so a repeated table entry gets the
    /// full count each time. For 61x75 it covers 56x72 texels; for 7x40 there is no whole block and
    /// every count stays zero.
    /// </summary>
    private static int[] Reference(uint[] texels, int width, int height, Color[] table)
    {
        var counts = new int[table.Length];
        for (int y = 0; y < height / 8 * 8; y++)
            for (int x = 0; x < width / 8 * 8; x++)
                for (int i = 0; i < table.Length; i++)
                    if (table[i].ToColor32().Packed == texels[y * width + x]) counts[i]++;
        return counts;
    }

    [DisplayTheory]
    [InlineData(64, 64)]
    [InlineData(61, 75)]
    [InlineData(7, 40)]
    [InlineData(203, 9)]
    public void Compute_kernel_and_read_back_count_whole_blocks_exactly_with_absent_and_repeated_colours(int width, int height)
    {
        // GL calls need a current context, so the shared window is touched before GlContext is
        // asked for.
        _ = fixture.Window;
        var gl = GlContext.Get();
        var texels = Texels(width, height, width * 31 + height);
        // Colours given as floats that must round to the stored bytes (0.5 / 255 steps, ties to even), one absent
        // colour, one repeated entry, one that differs from a present colour only in alpha.
        Color[] table =
        [
            new(1f, 1f, 1f, 1f), new(230 / 255f, 40 / 255f, 40 / 255f, 1f), new(0.1f, 0.6f, 0.3f, 1f),
            new(40 / 255f, 90 / 255f, 230 / 255f, 1f), new(20 / 255f, 200 / 255f, 90 / 255f, 0f),
            new(20 / 255f, 200 / 255f, 90 / 255f, 1f), new(127.5f / 255f, 127.4f / 255f, 0.6f / 255f, 253.6f / 255f),
            new(1f, 1f, 1f, 1f),
        ];
        var expected = Reference(texels, width, height, table);
        // Makes sure the data holds the cases it is meant to: entry 2 is absent from the palette,
        // and entry 7 repeats entry 0.
        Assert.Equal(0, expected[2]);
        Assert.Equal(expected[0], expected[7]);

        using var target = new GlPassTarget(gl, width, height, singleFloat: false);
        target.Upload<uint>(texels);
        var back = new uint[width * height];
        target.Read<uint>(back);
        // Upload and read-back must keep every byte and the texel order; otherwise a wrong count
        // below could come from the transfer and not from the counting.
        Assert.Equal(texels, back);

        var packed = table.Select(c => c.ToColor32().Packed).ToArray();
        var readBack = new int[table.Length];
        PixelCounter.Count(back, width, height, packed, readBack);
        Assert.Equal(expected, readBack);

        using var kernel = GlCountKernel.Create(gl, out var log);
        Assert.True(kernel is not null, log);
        var floats = table.SelectMany(c => new[] { c.r, c.g, c.b, c.a }).ToArray();
        var computed = new int[table.Length];
        // The kernel is given numbers of 8x8 groups, not texels. A width of 7 gives zero groups,
        // and the counts must then all be zero.
        kernel.Count(target.FrontTexture, floats, computed, width / 8, height / 8);
        Assert.Equal(expected, computed);
    }
}
