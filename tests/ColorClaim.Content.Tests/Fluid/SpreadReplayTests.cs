/*
 * Holds the CPU spread simulation to the shader passes run on the software device, texel by texel,
 * and checks that a simulation can be reset and used again. UnreachableWhite.Count is compared
 * with the white that a finished device spread leaves, and with tiny hand-made surfaces. On the
 * device a material float switches between drawing a dot and spreading, and the caller supplies
 * the pass number; the simulation offers DrawDot and SpreadPass and keeps its own number. The two
 * sides can be compared only if they receive the same dots and passes in the same order.
 */
using System.Numerics;
using ColorClaim.Content.Fluid;
using ColorClaim.Content.Fluid.Models;
using ColorClaim.Content.Shaders;
using ColorClaim.Engine;
using ColorClaim.Engine.Rendering;
using ColorClaim.Engine.Rendering.Software;

namespace ColorClaim.Content.Tests.Fluid;

/// <summary>The CPU replay the designer's tools use against the device's own passes, and the reachability count against a real spread.</summary>
public class SpreadReplayTests
{
    /// <summary>
    /// Positions are texture coordinates. The last dot lies 0.01 from the first, well within the
    /// 0.025 brush, so the two overlap and the order of painting shows in the result.
    /// </summary>
    private static readonly (Vector2 pos, Color color)[] Dots =
    [
        (new Vector2(0.3f, 0.35f), new Color(1f, 0f, 0f, 1f)),
        (new Vector2(0.62f, 0.58f), new Color(0f, 0f, 1f, 1f)),
        (new Vector2(0.5f, 0.5f), new Color(0f, 0f, 0f, 1f)), // black: a colour the brush test must not confuse
        (new Vector2(0.3f, 0.36f), new Color(0f, 1f, 0f, 1f)), // painted over the first dot
    ];

    /// <summary>
    /// Makes a device and a texture holding the given image, ready for passes. The draw mode is
    /// left to the caller, who must set it before the first pass, along with colour and position
    /// when drawing.
    /// </summary>
    private static (SoftwareGraphicsDevice device, ShaderRenderTexture texture, Material material) Device(Color32[] image)
    {
        var device = ContentShaders.CreateSoftwareDevice();
        var texture = new ShaderRenderTexture(SurfaceImage.DefaultSize, SurfaceImage.DefaultSize)
        {
            InitializationTexture = SurfaceImage.ToTexture(image, SurfaceImage.DefaultSize, "init"),
        };
        var material = new Material("fill", ContentShaders.FillColor);
        material.SetFloat(FillColorParameters.DrawBrushSizeProperty, 0.025f);
        // Comes after InitializationTexture is set, since this is the step that puts the image
        // into the render texture.
        device.Initialize(texture);
        return (device, texture, material);
    }

    [Fact]
    public void The_replay_gives_the_devices_texels_pass_for_pass()
    {
        var image = SurfaceImage.FromMesh(FluidModels.Get(FluidModels.Star).Mesh);
        var (device, texture, material) = Device(image);
        var replay = new SpreadSimulation(image, SurfaceImage.DefaultSize, SurfaceImage.DefaultSize);
        long pass = 0;
        material.SetFloat(FillColorParameters.DrawModeProperty, 1f);
        foreach (var (pos, color) in Dots)
        {
            material.SetColor(FillColorParameters.DrawColorProperty, color);
            material.SetVector(FillColorParameters.DrawPosProperty, new Vector4(pos, 0f, 0f));
            // Two device passes stand against one DrawDot, which therefore has to advance the
            // replay's pass number by two. With four dots and 120 spread passes both sides end at
            // 4 * 2 + 120 = 128.
            device.RunPass(texture, material, pass++);
            device.RunPass(texture, material, pass++);
            replay.DrawDot(pos, color, 0.025f);
        }
        // From here on the passes spread the paint; the colour and position set for the last dot
        // stay in the material.
        material.SetFloat(FillColorParameters.DrawModeProperty, 0f);
        var texels = new Color32[image.Length];
        for (int k = 1; k <= 120; k++)
        {
            device.RunPass(texture, material, pass++);
            replay.SpreadPass();
            // Both sides advance on every turn, but the texels are read back and compared after
            // 40, 80 and 120 passes, which also narrows down where a difference began.
            if (k % 40 != 0) continue;
            device.ReadPixels(texture, texels);
            int differ = 0;
            for (int i = 0; i < texels.Length; i++)
                if (texels[i].Packed != replay.Texels[i]) differ++;
            Assert.True(differ == 0, $"{differ} texels differ after {k} spread passes");
            // The running tally the survey decides races by agrees with a count of the texels.
            Assert.Equal(texels.Count(t => t == SurfaceImage.Paintable), replay.WhiteTexels);
            // The fourth dot's colour is counted because it was painted over another, so its tally
            // has to cope with texels that changed hands.
            Assert.Equal(texels.Count(t => t == Dots[3].color.ToColor32()), replay.TexelsOf(Dots[3].color));
        }
        Assert.Equal(pass, replay.PassNumber);
    }

    [Fact]
    public void A_simulation_started_over_on_another_surface_plays_as_a_fresh_one()
    {
        // The first surface is left mid-spread, fronts and tallies full, before the second is played in the same simulation.
        var star = SurfaceImage.FromMesh(FluidModels.Get(FluidModels.Star).Mesh);
        var reused = new SpreadSimulation(star, SurfaceImage.DefaultSize, SurfaceImage.DefaultSize);
        foreach (var (pos, color) in Dots) reused.DrawDot(pos, color, 0.025f);
        for (int k = 0; k < 60; k++) reused.SpreadPass();

        var half = FillFixture.HalfImage();
        // Reset has to clear the pass number, fronts and tallies as well as the texels; whatever
        // survives would make the results below differ.
        reused.Reset(half);
        var fresh = new SpreadSimulation(half, SurfaceImage.DefaultSize, SurfaceImage.DefaultSize);
        foreach (var sim in new[] { reused, fresh })
        {
            sim.DrawDot(new Vector2(0.2f, 0.5f), Dots[0].color, 0.025f);
            sim.DrawDot(new Vector2(0.4f, 0.3f), Dots[1].color, 0.025f);
        }
        // Runs both simulations to their end as well as comparing what they return, so it must
        // stay ahead of the checks on the final state.
        Assert.Equal(fresh.SpreadToEnd(), reused.SpreadToEnd());
        Assert.Equal(fresh.PassNumber, reused.PassNumber);
        Assert.True(fresh.Texels.SequenceEqual(reused.Texels), "the texels differ");
        Assert.Equal(fresh.WhiteTexels, reused.WhiteTexels);
        // All four colours are asked for although two were drawn on this surface; a tally left
        // from the star would show up in the others.
        foreach (var (_, color) in Dots) Assert.Equal(fresh.TexelsOf(color), reused.TexelsOf(color));
    }

    /// <summary>
    /// Gets the same number in two ways: by counting from the image and the dot alone, and by
    /// spreading on the device until nothing moves and counting the white texels left.
    /// </summary>
    [Fact]
    public void The_unreachable_count_is_the_white_a_real_spread_leaves()
    {
        var image = FillFixture.HalfImage();
        var dot = new Vector2(0.25f, 0.5f);
        int counted = UnreachableWhite.Count(image, 512, 512, [dot], 0.025f);
        Assert.Equal(FillFixture.IslandTexels, counted);

        var (device, texture, material) = Device(image);
        material.SetFloat(FillColorParameters.DrawModeProperty, 1f);
        material.SetColor(FillColorParameters.DrawColorProperty, new Color(1f, 0f, 0f, 1f));
        material.SetVector(FillColorParameters.DrawPosProperty, new Vector4(dot, 0f, 0f));
        device.RunPass(texture, material, 0);
        material.SetFloat(FillColorParameters.DrawModeProperty, 0f);
        long pass = 1;
        // RunPass returns whether the pass changed anything. One quiet pass is not taken as the
        // end: 40 in a row are needed, and a single change starts the count again.
        int idle = 0;
        while (idle < 40) idle = device.RunPass(texture, material, pass++) ? 0 : idle + 1;
        var texels = new Color32[image.Length];
        device.ReadPixels(texture, texels);
        Assert.Equal(counted, texels.Count(t => t == SurfaceImage.Paintable));
    }

    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 2)]
    public void A_corner_step_joins_texels_and_a_transparent_gap_parts_them(bool diagonalOnly, int expected)
    {
        // Two 1 x 2 strips; touching corner to corner they are one surface, one texel apart they are two.
        int n = 512;
        var image = new Color32[n * n];
        Array.Fill(image, SurfaceImage.Outside);
        // The first strip fills rows 100 and 101 of column 100. With gap 1 the second fills rows
        // 102 and 103 of column 101, so (101, 100) and (102, 101) touch at a corner and no white
        // is left. With gap 2 it starts at row 103, row 102 parts them, and its two texels stay
        // unreached.
        int gap = diagonalOnly ? 1 : 2;
        image[100 * n + 100] = image[101 * n + 100] = SurfaceImage.Paintable;
        image[(102 + gap - 1) * n + 101] = image[(103 + gap - 1) * n + 101] = SurfaceImage.Paintable;
        // A tiny brush at the first strip paints only its own two texels.
        var dot = new Vector2(100.5f / n, 100.5f / n);
        Assert.Equal(expected, UnreachableWhite.Count(image, n, n, [dot], 0.5f / n));
    }
}
