/*
 * Runs the colour counting compute program on small and large surfaces and compares its counts
 * with numbers worked out by hand. Count does the whole round trip: it uploads the colours and
 * zeroed counters, dispatches the kernel and reads the counters back. The tests use it to pin the
 * counted area, the exact matching of colours and the rounding of table colours to bytes.
 */
using ColorClaim.Content.Shaders;
using ColorClaim.Engine;
using ColorClaim.Engine.Rendering;

namespace ColorClaim.Content.Tests.Shaders;

public class ColorCountProgramTests
{
    private static int[] Count(ShaderRenderTexture texture, Color[] colors, int groupsZ = 1)
    {
        var shader = new ComputeShader(ContentShaders.ColorCount);
        int kernel = shader.FindKernel(ContentShaders.ColorCountKernel);
        shader.SetTexture(kernel, ColorCountProgram.InputImage, texture);
        var counts = new int[colors.Length];
        // Strides are in bytes: 16 for a colour of four floats, 4 for an int.
        using var colorBuffer = new ComputeBuffer(colors.Length, 16);
        using var countBuffer = new ComputeBuffer(colors.Length, 4);
        colorBuffer.SetData(colors);
        countBuffer.SetData(counts);
        shader.SetBuffer(kernel, ColorCountProgram.ColorsBuffer, colorBuffer);
        shader.SetBuffer(kernel, ColorCountProgram.ColorsCountBuffer, countBuffer);
        // Groups cover 8 x 8 texels and the division drops the remainder: a height of 1004 gives
        // 125 groups, so only rows 0 to 999 are counted.
        shader.Dispatch(kernel, texture.Width / 8, texture.Height / 8, groupsZ);
        countBuffer.GetData(counts);
        return counts;
    }

    [Fact]
    public void A_1000_by_1004_texture_is_counted_over_1000_by_1000_texels_with_exact_matches_only()
    {
        var image = new Texture2D(1000, 1004);
        image.Fill(new Color32(255, 255, 255, 255));
        var red = new Color32(230, 40, 40);
        var near = new Color32(230, 40, 41);
        for (int x = 0; x < 1000; x++) image.SetPixel(x, 1002, red);  // in the rows past the last group: not counted
        for (int y = 0; y < 10; y++) image.SetPixel(999, y, red);     // the last column is inside
        for (int x = 64; x < 128; x++) image.SetPixel(x, 7, red);     // whole runs of one colour
        image.SetPixel(3, 500, near);                                 // one step off red: counts for nothing
        image.Apply();
        var surface = new FillSurface(image);

        var counts = Count(surface.Texture, [Color.White, red, Color.Blue, red, new Color(0.5f, 0.2f, 0.6f), Color.White]);
        // Red is 10 + 64 = 74, and with the one near-red texel 75 are not white. A colour listed
        // twice gets the full count in both places.
        Assert.Equal([1000 * 1000 - 75, 74, 0, 74, 0, 1000 * 1000 - 75], counts);
    }

    [Theory]
    [InlineData(128, 51, 153, 0.5f, 0.2f, 0.6f)]         // 127.5 rounds to the even 128; 0.2 x 255 = 51
    [InlineData(0, 255, 2, -0.3f, 1.7f, 0.0078431f)]     // clamped, and 1.99.. rounds to 2
    [InlineData(126, 0, 0, 126.5f / 255f, 0f, 0f)]       // 126.5 rounds to the even 126
    public void A_table_colour_matches_texels_of_its_rounded_bytes(byte r, byte g, byte b, float fr, float fg, float fb)
    {
        var image = new Texture2D(16, 8);
        image.Fill(new Color32(r, g, b, 255));
        var surface = new FillSurface(image);
        // The surface has 16 x 8 = 128 texels, all of the one colour; a second layer of groups
        // counts them again.
        Assert.Equal([128], Count(surface.Texture, [new Color(fr, fg, fb, 1f)]));
        Assert.Equal([256], Count(surface.Texture, [new Color(fr, fg, fb, 1f)], groupsZ: 2)); // every layer counts
    }
}
