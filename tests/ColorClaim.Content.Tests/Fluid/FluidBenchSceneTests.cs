/*
 * Runs the fluid bench scene headless, frame by frame, and checks what a viewer of it would see:
 * dots drawn, paint spreading, a press painting and settings taking effect. Each test builds its
 * own scene with a fixed seed, steps it by Dt and then reads the outcome back from the debug
 * label, from texel counts or from shader properties. The scene advances only when it is stepped,
 * so a press or a changed setting shows after a later Step, not at once.
 */
using System.Numerics;
using ColorClaim.Content.Fluid;
using ColorClaim.Engine;
using ColorClaim.Game.Fluid;

namespace ColorClaim.Content.Tests.Fluid;

public class FluidBenchSceneTests
{
    private const float Dt = 1f / 60f;

    private static (Scene, FluidBenchObjects, MemoryLogSink) Bench()
    {
        var log = new MemoryLogSink();
        var scene = new Scene(seed: 1, logSink: log);
        var bench = FluidBenchScene.Build(scene);
        return (scene, bench, log);
    }

    /// <summary>
    /// Reads the number back from the label, so the label's wording is part of what is tested:
    /// "White pixels: 51234" gives 51234, and other wording fails at the prefix check or in the
    /// parse.
    /// </summary>
    private static int WhiteShown(FluidBenchObjects bench)
    {
        string text = bench.DebugText.debugText!.Text;
        Assert.StartsWith("White pixels: ", text);
        return int.Parse(text["White pixels: ".Length..].Trim(), System.Globalization.CultureInfo.InvariantCulture);
    }

    [Fact]
    public void Bench_draws_its_dots_marks_them_starts_the_spread_and_shows_the_white_count_falling()
    {
        var (scene, bench, log) = Bench();
        var fluid = bench.Fluid;
        scene.Step(Dt);
        int start = WhiteShown(bench);
        Assert.True(start > 50_000, $"{start} white texels at the start");
        Assert.Equal(FluidTexture.SimState.Draw, fluid.FluidTexture.State);

        // The first step leaves the texture in Draw. The markers are checked after the second, and
        // the switch to Simulate is allowed four frames more.
        scene.Step(Dt);
        Assert.Equal(FluidBenchScene.Dots.Length, fluid.Connector.markersList.Count);
        for (int i = 0; i < 4; i++) scene.Step(Dt);
        Assert.Equal(FluidTexture.SimState.Simulate, fluid.FluidTexture.State);
        Assert.Equal(FluidTexture.SimState.Simulate, bench.Manager.setupData.startSimState);
        var counts = fluid.TextureAnalyse.GetColorsCount(FluidBenchScene.DotColors);
        Assert.All(counts, c => Assert.True(c > 0));

        int before = WhiteShown(bench);
        scene.RunFor(0.5f, Dt);
        Assert.True(WhiteShown(bench) < before);
        // The top plane was put on the block, at z 0, under the connector.
        Assert.Same(fluid.Connector.Transform, fluid.TopRaycastPlane.Transform.Parent);
        Assert.Empty(log.Messages(LogLevel.Error));
        Assert.Empty(log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void A_press_on_the_block_paints_the_tap_colour_where_it_lands_and_logs_the_coordinate()
    {
        var (scene, bench, log) = Bench();
        scene.Step(Dt);
        var tap = new Color32(FluidBenchScene.TapColor.r, FluidBenchScene.TapColor.g, FluidBenchScene.TapColor.b, 255).ToColor();
        // A point of the ring, u 0.5, v 0.8: a quarter of the block towards -z from its centre.
        var top = bench.Fluid.TopRaycastPlane.Bounds;
        // v grows towards -z, so going 0.3 of the depth from the centre gives v = 0.5 + 0.3 = 0.8.
        var world = new Vector3(top.Center.X, top.Center.Y, top.Center.Z - top.Size.Z * 0.3f);
        var screen = bench.Camera.WorldToScreenPoint(world);
        scene.Pointer.Script!.Press(screen.X, screen.Y);
        scene.Step(Dt);
        scene.Step(Dt);
        Assert.Contains(log.Messages(LogLevel.Info), l => l.StartsWith("hit texCoords: "));
        Assert.True(bench.Fluid.TextureAnalyse.GetColorsCount([tap])[0] > 0);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Settings_changed_on_the_bench_apply_only_while_it_re_applies_them_every_frame(bool everyFrame)
    {
        var (scene, bench, _) = Bench();
        bench.Manager.updatePropertiesEveryFrame = everyFrame;
        scene.RunFor(0.2f, Dt);
        bench.Manager.setupData.drawData.brushSize = 0.2f;
        bench.Manager.setupData.simData.vertexGrowSpeed = 0.01f;
        scene.Step(Dt);
        var fill = bench.Fluid.FillTexture.Material!;
        var height = bench.Fluid.HeightTexture.Material!;
        // Without the re-apply the materials still hold the values in force before the change,
        // 0.02 for the brush and 0.0023 for the growth, because editing setupData alone does not
        // reach them.
        Assert.Equal(everyFrame ? 0.2f : 0.02f, fill.GetFloat(FluidTexture._DrawBrushSize));
        Assert.Equal(everyFrame ? 0.01f : 0.0023f, height.GetFloat(FluidTexture._IncreaseHeightSpeed));
        Assert.StartsWith("White pixels: ", bench.DebugText.debugText!.Text);
    }
}
