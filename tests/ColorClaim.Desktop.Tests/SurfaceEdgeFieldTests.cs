/*
 * Checks SurfaceEdgeField.Build against shapes whose edge distance is known exactly. Values are in
 * texels, positive inside the paintable area and negative outside it. Disc paints the test images,
 * and the other cases cover a full image, a bare one and a wrong size.
 */
using ColorClaim.Engine;
using ColorClaim.Engine.Desktop;

namespace ColorClaim.Desktop.Tests;

/// <summary>The field the fluid surface draws its rim from, made on the processor from a start image.</summary>
public sealed class SurfaceEdgeFieldTests
{
    private static readonly Color32 Paintable = new(255, 255, 255, 255), Outside = new(0, 0, 0, 0);

    /// <summary>
    /// Tests each texel at its centre, hence the added 0.5. A centre exactly on the radius counts
    /// as paintable, which the sign check on the field relies on.
    /// </summary>
    private static Color32[] Disc(int size, float cx, float cy, float r)
    {
        var texels = new Color32[size * size];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = x + 0.5f - cx, dy = y + 0.5f - cy;
                texels[y * size + x] = dx * dx + dy * dy <= r * r ? Paintable : Outside;
            }
        return texels;
    }

    [Theory]
    [InlineData(32f, 32f, 20f)]
    [InlineData(30.3f, 35.7f, 9.5f)]
    public void The_field_is_the_distance_to_the_disc_edge_inside_and_out_within_a_texel(float cx, float cy, float r)
    {
        const int size = 64;
        var field = SurfaceEdgeField.Build(Disc(size, cx, cy, r), size, size);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Radius minus distance from the centre: with r = 20, a texel centre 15 away gives
                // 5, and one 23 away gives -3.
                float exact = r - MathF.Sqrt(MathF.Pow(x + 0.5f - cx, 2) + MathF.Pow(y + 0.5f - cy, 2));
                Assert.True(MathF.Abs(field[y * size + x] - exact) <= 1f, $"texel {x},{y}: {field[y * size + x]} against {exact}");
                Assert.Equal(exact >= 0f, field[y * size + x] > 0f);
            }
    }

    [Fact]
    public void A_surface_touching_the_image_border_has_its_rim_there_and_a_bare_image_is_far_from_any()
    {
        const int size = 16;
        var all = Enumerable.Repeat(Paintable, size * size).ToArray();
        var field = SurfaceEdgeField.Build(all, size, size);
        // Beyond the border there is no surface: the outer texels are half a texel inside the rim.
        Assert.Equal(0.5f, field[0], 3);
        Assert.Equal(0.5f, field[size * size - 1], 3);
        // Texel 8 has its centre at 8.5, so the nearest border, at 16, is 7.5 away.
        Assert.Equal(size / 2 - 0.5f, field[(size / 2) * size + size / 2], 3);

        // A new array holds all-zero texels, equal to Outside. With no edge to measure to, each
        // value is the negative limit.
        var none = SurfaceEdgeField.Build(new Color32[size * size], size, size);
        Assert.All(none, d => Assert.Equal(-SurfaceEdgeField.Limit, d));
    }

    [Fact]
    public void An_image_whose_size_does_not_match_its_texels_is_refused_naming_both()
    {
        var e = Assert.Throws<ArgumentException>(() => SurfaceEdgeField.Build(new Color32[10], 4, 4));
        Assert.Contains("10 texels", e.Message);
        Assert.Contains("4 x 4", e.Message);
    }
}
