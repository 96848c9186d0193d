/*
 * Checks the fill-colour program pass by pass against its written rule and by the outcome of whole
 * runs. FillSurface supplies the texture, Dot places paint and Spread lets it grow. The tests
 * cover the fast and the plain path, walls and islands, balance between two colours, the speed of
 * covering a surface and the exact reach of the brush. Texels are read as a flat array in which
 * (x, y) sits at y * w + x.
 */
using ColorClaim.Content.Shaders;
using ColorClaim.Engine;
using ColorClaim.Engine.Rendering;

namespace ColorClaim.Content.Tests.Shaders;

public class FillColorProgramTests
{
    // A surface with a diagonal gap, a ring and edges: the fast path has to agree everywhere, borders included.
    private static Texture2D Awkward(int w, int h) => FillSurface.Image(w, h,
        (x, y) => (x + 2 * y) % 11 != 0 && !((x - w / 3) * (x - w / 3) + (y - h / 2) * (y - h / 2) is > 9 and < 16));

    [Theory]
    [InlineData(37, 23, true)]
    [InlineData(64, 64, true)]
    [InlineData(8, 5, true)]
    [InlineData(530, 6, true)] // more than 64 runs of eight in a row
    [InlineData(37, 23, false)]
    public void Every_pass_gives_exactly_the_texels_of_the_written_rule(int w, int h, bool vectorised)
    {
        // Both settings of Vectorised are held to the same Reference, so the two paths have to
        // agree with each other as well.
        var s = new FillSurface(Awkward(w, h), new FillColorProgram { Vectorised = vectorised });
        int whiteAtStart = s.Count(FillSurface.White);
        // Brushes of six texels; the blue one by the right edge, so on the wide surface paint also runs leftwards.
        s.Dot(0.2f, 0.3f, FillSurface.Red, 6f / w);
        s.Dot(0.98f, 0.7f, FillSurface.Blue, 6f / w);
        for (int pass = 0; pass < 120; pass++)
        {
            // Single draw passes between spreads, so rows the brush misses must still come out current.
            bool draw = pass is 40 or 41 or 77;
            s.Material.SetFloat("_DrawMode", draw ? 1f : 0f);
            s.Material.SetVector("_DrawPos", new System.Numerics.Vector4(0.5f, pass == 77 ? 0.1f : 0.9f, 0f, 0f));
            s.Material.SetColor("_DrawColor", new Color32((byte)pass, 2, 3, 4));
            // The rule works out each texel from the state before the pass, so a copy is taken
            // here. The parameters are read before the pass runs too, while PassNumber is still
            // the one it will use.
            var before = s.Texels();
            var p = FillColorParameters.From(s.Material, w, h, s.Texture.PassNumber);
            s.Texture.Update(1);
            s.Scene.Step(1f / 60f);
            var after = s.Texels();
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                {
                    uint expected = FillColorProgram.Reference(before, w, h, x, y, p);
                    if (after[y * w + x] != expected)
                        Assert.Fail($"pass {pass}: texel ({x}, {y}) is {after[y * w + x]:X8}, the rule gives {expected:X8}");
                }
        }
        // Keeps the comparison from passing on a surface where hardly anything happened: at least
        // a third of the white must be gone.
        Assert.True(s.Count(FillSurface.White) < whiteAtStart * 2 / 3, "the spread ran through a good part of the surface");
    }

    [Fact]
    public void The_spread_never_enters_unpaintable_texels_white_only_falls_and_the_same_start_gives_the_same_texels()
    {
        // A wall with one gap splits the surface; a walled-in island can never be reached.
        const int n = 48;
        // The wall is column 24 with its gap at y = 5. The island is a ring from 36 to 42 each
        // way, closed at its corners, around 5 x 5 = 25 white texels at 37 to 41.
        bool Paintable(int x, int y) => !(x == 24 && y != 5) && !(x is >= 36 and <= 42 && y is >= 36 and <= 42 && (x is 36 or 42 || y is 36 or 42));
        // Builds a fresh surface on each call, so the second call at the end repeats the run from
        // the same start and shows that the result is repeatable.
        uint[] Run(out List<int> whites)
        {
            var s = new FillSurface(FillSurface.Image(n, n, Paintable));
            s.Dot(0.1f, 0.8f, FillSurface.Red);
            s.Dot(0.2f, 0.2f, FillSurface.Blue);
            whites = [];
            // Makes 40 x 5 = 200 passes, noting the white count after each five; the last count
            // must be down to the island alone.
            for (int i = 0; i < 40; i++)
            {
                s.Spread(5);
                whites.Add(s.Count(FillSurface.White));
            }
            return s.Texels();
        }

        var first = Run(out var whites);
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                uint c = first[y * n + x];
                if (!Paintable(x, y)) Assert.Equal(FillSurface.Hole.Packed, c);
                else if (x is > 36 and < 42 && y is > 36 and < 42) Assert.Equal(FillSurface.White, c);
                else Assert.True(c == FillSurface.Red.Packed || c == FillSurface.Blue.Packed, $"({x}, {y}) holds {c:X8}");
            }
        for (int i = 1; i < whites.Count; i++) Assert.True(whites[i] <= whites[i - 1], $"white grew from {whites[i - 1]} to {whites[i]}");
        Assert.Equal(25, whites[^1]); // only the island is left
        Assert.Equal(first, Run(out _));
    }

    [Fact]
    public void Two_equal_dots_on_a_symmetric_surface_end_close_to_even()
    {
        // An ellipse around (63.5, 47.5) with half-axes 64 and 48, as 4096 = 64 x 64 and 2304 = 48
        // x 48. The dots at x = 32 and x = 96 mirror each other across its middle.
        var s = new FillSurface(FillSurface.Image(128, 96, (x, y) => (x - 63.5f) * (x - 63.5f) / 4096f + (y - 47.5f) * (y - 47.5f) / 2304f <= 1f));
        s.Dot(0.25f, 0.5f, FillSurface.Red);
        s.Dot(0.75f, 0.5f, FillSurface.Blue);
        s.SpreadUntilFull(1000);
        int red = s.Count(FillSurface.Red), blue = s.Count(FillSurface.Blue);
        Assert.Equal(0, s.Count(FillSurface.White));
        // Exact equality is not asked: the counts may differ by just under 4 percent of the two
        // together.
        Assert.True(Math.Abs(red - blue) < 0.04 * (red + blue), $"red {red}, blue {blue}");
    }

    [Fact]
    public void A_dot_in_the_middle_covers_a_512_surface_in_6_to_12_seconds_of_one_pass_a_frame()
    {
        var s = new FillSurface(FillSurface.Image(512, 512));
        s.Dot(0.5f, 0.5f, FillSurface.Red, 0.02f);
        // White is checked only after each 20 passes, so the result is a multiple of 20. At 60
        // passes a second the allowed range is 360 to 720, and the limit of 2000 lets a slow
        // spread report its real count.
        int passes = s.SpreadUntilFull(2000, every: 20);
        Assert.InRange(passes, 6 * 60, 12 * 60);
    }

    [Theory]
    [InlineData(0.5f, 0.5f, 0.1f)]
    [InlineData(0.03f, 0.97f, 0.08f)] // a corner: the brush is cut by the edges
    [InlineData(0.31f, 0.62f, 0.2f)]
    public void Draw_mode_paints_the_paintable_texels_within_the_brush_and_nothing_else(float u, float v, float size)
    {
        const int n = 40;
        bool Paintable(int x, int y) => (x * 7 + y * 3) % 5 != 0;
        var s = new FillSurface(FillSurface.Image(n, n, Paintable));
        var color = new Color(0.5f, 0.2f, 0.6f, 1f); // 127.5 rounds to the even 128
        s.Dot(u, v, color, size);
        var texels = s.Texels();
        var painted = new Color32(128, 51, 153, 255).Packed;
        // Brush size is a fraction of the surface, here turned into texels: 0.1 on 40 texels is a
        // radius of 4.
        float r = size * n;
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                // Distance is measured from the texel's centre, hence the 0.5: with u = 0.5 the
                // point lies at 20 and texel 20 is 0.5 away from it.
                float dx = x + 0.5f - u * n, dy = y + 0.5f - v * n;
                float dist = MathF.Sqrt(dx * dx + dy * dy);
                uint c = texels[y * n + x];
                // Texels within 0.1 of the brush's rim are left unchecked, so rounding in the
                // distance cannot decide the test. Unpaintable ones must keep their exact bits
                // even under the brush.
                if (!Paintable(x, y)) Assert.Equal(FillSurface.Hole.Packed, c);
                else if (dist < r - 0.1f) Assert.Equal(painted, c);
                else if (dist > r + 0.1f) Assert.Equal(FillSurface.White, c);
            }
    }

    [Theory]
    [InlineData(0f, 1f, 1)]      // no brush: the texel under the point still takes the colour
    [InlineData(0.1f, 0f, 0)]    // a see-through colour would take the surface away: it paints nothing
    public void A_dot_always_takes_the_texel_under_it_unless_its_colour_is_see_through(float size, float alpha, int expected)
    {
        var s = new FillSurface(FillSurface.Image(16, 16));
        s.Dot(0.40f, 0.70f, new Color(0f, 0f, 1f, alpha), size);
        Assert.Equal(256 - expected, s.Count(FillSurface.White));
        // The point falls at 0.40 x 16 = 6.4 and 0.70 x 16 = 11.2, so inside texel (6, 11), which
        // is index 11 * 16 + 6.
        if (expected == 1) Assert.Equal(new Color32(0, 0, 255, 255), s.Texture.ReadPixels()[11 * 16 + 6]);
    }
}
