/*
 * Plays the same short level on two graphics devices and compares what each leaves behind. Play
 * builds a scene on the device it is given, paints and spreads colour, counts texels by colour,
 * and returns the read-back results as an Outcome. The software device's Outcome is the reference,
 * and the GL one must equal it exactly, with no tolerance. One test covers working GL programs
 * with both ways of counting, the other a program that fails to compile.
 */
using System.Numerics;
using ColorClaim.App;
using ColorClaim.Content.Shaders;
using ColorClaim.Engine;
using ColorClaim.Engine.Desktop.Gl;
using ColorClaim.Engine.Rendering;

namespace ColorClaim.Desktop.Tests;

/// <summary>The window's GL device and the C# device must give the same texels and counts from the same start.</summary>
[Collection(WindowCollection.Name)]
public sealed class GlDeviceAgreementTests(WindowFixture fixture)
{
    private static readonly Color Red = new(0.9f, 0.15f, 0.15f), Blue = new(0.15f, 0.3f, 0.9f), Green = new(0.2f, 0.75f, 0.3f);
    /// <summary>
    /// Alpha 0 goes with a colour that nothing else uses, so hole texels can be counted by their
    /// own table entry.
    /// </summary>
    private static readonly Color32 Hole = new(10, 20, 30, 0);

    private sealed record Outcome(Color32[] Fill, float[] Height, int[] Counts, bool OnGl);

    /// <summary>
    /// A surface with an unpaintable hole and border, three dots (one partly over the hole), then spreading: fill and
    /// height passes interleaved as a level runs them, some frames with several of each.
    /// </summary>
    private static Outcome Play(IGraphicsDevice device, int width, int height, int spreadFrames)
    {
        var scene = new Scene(logSink: new MemoryLogSink());
        scene.MakeCurrent();
        // The device is set for the scene before textures, materials and buffers are made, so the
        // whole run belongs to it.
        GraphicsDevices.Use(scene, device);
        var start = new Texture2D(width, height, "start");
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                float dx = x - width * 0.6f, dy = y - height * 0.4f;
                // The hole is a disc of 1% of width * height as its squared radius: at 256 by 256
                // that is 655, a radius of about 25.6 texels. The first column and the last row
                // are unpaintable too.
                bool hole = dx * dx + dy * dy < width * height * 0.01f || x == 0 || y == height - 1;
                start.SetPixel(x, y, hole ? Hole : new Color32(255, 255, 255));
            }
        start.Apply();
        var fillMaterial = new Material("fill", ContentShaders.FillColor);
        var fill = new ShaderRenderTexture(width, height, RenderTextureFormat.Rgba8, "fill") { InitializationTexture = start, Material = fillMaterial };
        var heightMaterial = new Material("height", ContentShaders.HeightMap);
        // The height pass reads the fill texture, so its result depends on how the two kinds of
        // pass take turns; a device that ran them in another order would give other heights.
        heightMaterial.SetTexture(HeightMapParameters.FillTextureProperty, fill);
        heightMaterial.SetFloat(HeightMapParameters.IncreaseHeightSpeedProperty, 0.0023f);
        var heights = new ShaderRenderTexture(width, height, RenderTextureFormat.RFloat, "height") { Material = heightMaterial };
        fill.Initialize();
        heights.Initialize();

        fillMaterial.SetFloat(FillColorParameters.DrawModeProperty, 1f);
        fillMaterial.SetFloat(FillColorParameters.DrawBrushSizeProperty, 0.04f);
        foreach (var (at, color) in new[] { (new Vector2(0.2f, 0.3f), Red), (new Vector2(0.55f, 0.45f), Blue), (new Vector2(0.8f, 0.85f), Green) })
        {
            // The dots share one material, so each is drawn and the scene stepped before the next
            // position and colour replace these.
            fillMaterial.SetVector(FillColorParameters.DrawPosProperty, new Vector4(at, 0, 0));
            fillMaterial.SetColor(FillColorParameters.DrawColorProperty, color);
            fill.Update(2);
            scene.Step(1f / 60f);
        }
        fillMaterial.SetFloat(FillColorParameters.DrawModeProperty, 0f);
        for (int frame = 0; frame < spreadFrames; frame++)
        {
            // Frames run 1, 2, 3, 1 and so on passes, 2 on average, which makes 300 of each over
            // 150 frames.
            int n = 1 + frame % 3;
            fill.Update(n);
            heights.Update(n);
            scene.Step(1f / 60f);
        }

        // Entry 4 is a purple never painted, which must count 0. Entry 6 repeats Red and must
        // count the same as entry 1, so a counter that stops at the first match would be caught.
        Color[] table = [Color.White, Red, Blue, Green, new(0.5f, 0f, 0.5f), Hole.ToColor(), Red];
        var shader = new ComputeShader(ContentShaders.ColorCount);
        int kernel = shader.FindKernel(ContentShaders.ColorCountKernel);
        shader.SetTexture(kernel, ColorCountProgram.InputImage, fill);
        using var colors = new ComputeBuffer(table.Length, 16);
        using var counts = new ComputeBuffer(table.Length, 4);
        colors.SetData(table);
        counts.SetData(new int[table.Length]);
        shader.SetBuffer(kernel, ColorCountProgram.ColorsBuffer, colors);
        shader.SetBuffer(kernel, ColorCountProgram.ColorsCountBuffer, counts);
        // Groups cover 8 by 8 texels and the division drops the rest: 203 by 157 gives 25 by 19
        // groups, so 200 by 152 texels are counted.
        shader.Dispatch(kernel, width / 8, height / 8, 1);
        var result = new int[table.Length];
        counts.GetData(result);
        // Asked before the textures are released, and true only if both are on GL. The software
        // device gives false.
        bool onGl = device is DesktopGraphicsDevice d && d.IsOnGl(fill) && d.IsOnGl(heights);
        var outcome = new Outcome(fill.ReadPixels(), heights.ReadHeights(), result, onGl);
        fill.Release();
        heights.Release();
        return outcome;
    }

    [DisplayTheory]
    [InlineData(256, 256, GlGraphicsDevice.CountMethod.Compute)]
    [InlineData(256, 256, GlGraphicsDevice.CountMethod.ReadBack)]
    [InlineData(203, 157, GlGraphicsDevice.CountMethod.Compute)]
    [InlineData(203, 157, GlGraphicsDevice.CountMethod.ReadBack)]
    public void Gl_passes_and_counts_equal_the_software_ones_after_hundreds_of_passes(int width, int height, GlGraphicsDevice.CountMethod counting)
    {
        _ = fixture.Window;
        const int frames = 150; // 300 fill and 300 height passes
        var expected = Play(ContentShaders.CreateSoftwareDevice(), width, height, frames);
        using var device = WindowDevice.Create(null, PassPlacement.Gl, counting);
        // Without this, a device that chose the other counting method would let the row pass
        // without testing its own.
        Assert.Equal(counting, device.Gl.Counting);
        var actual = Play(device, width, height, frames);

        Assert.True(actual.OnGl, "the GL device did not hold the textures");
        // The run must have done something worth comparing: paint spread, the hole stayed, heights grew.
        int white = expected.Counts[0], area = width / 8 * 8 * (height / 8 * 8);
        Assert.True(white < area / 2 && expected.Counts[1] > 100 && expected.Counts[2] > 100 && expected.Counts[3] > 100, string.Join(", ", expected.Counts));
        Assert.Equal(0, expected.Counts[4]);
        Assert.True(expected.Counts[5] > 0);
        Assert.Equal(expected.Counts[1], expected.Counts[6]);
        Assert.Contains(expected.Height, h => h > 0.3f);

        // Finds the first texel that differs so the message can give its place and both colours.
        // Texels are stored row by row: at width 203, index 410 is (4, 2).
        int firstDiff = -1;
        for (int i = 0; i < expected.Fill.Length; i++)
            if (expected.Fill[i] != actual.Fill[i]) { firstDiff = i; break; }
        Assert.True(firstDiff < 0, firstDiff < 0 ? "" : $"texel ({firstDiff % width}, {firstDiff / width}): software {expected.Fill[firstDiff]}, GL {actual.Fill[firstDiff]}");
        Assert.Equal(expected.Height, actual.Height);
        Assert.Equal(expected.Counts, actual.Counts);
    }

    [DisplayFact]
    public void A_pass_program_that_does_not_compile_is_logged_once_with_its_log_and_the_textures_run_in_software()
    {
        _ = fixture.Window;
        // The content's programs, but the fill-colour pass's GLSL broken.
        var programs = new GpuPrograms();
        foreach (var p in ContentShaders.Programs.All)
            programs.Register(p.Name != ContentShaders.FillColor ? p : new GpuProgram(p.Name)
            {
                Pass = p.Pass,
                PassInputs = p.PassInputs,
                PassGlsl = p.PassGlsl + "\nfloat broken = undefinedThing;\n",
            });
        var sink = new MemoryLogSink();
        using var device = WindowDevice.Create(new Logger(sink), PassPlacement.Gl, programs: programs);

        var expected = Play(ContentShaders.CreateSoftwareDevice(), 64, 48, 20);
        var actual = Play(device, 64, 48, 20);
        // A second run on the same device, with new textures, would log the failure again if the
        // device didn't remember it; the single-warning check below depends on this.
        Play(device, 64, 48, 5);

        Assert.False(actual.OnGl);
        Assert.Equal(expected.Fill, actual.Fill);
        Assert.Equal(expected.Counts, actual.Counts);
        var failures = sink.Messages(LogLevel.Warning).Where(m => m.Contains(ContentShaders.FillColor)).ToList();
        var failure = Assert.Single(failures);
        Assert.Contains("undefinedThing", failure); // the driver's own words
    }
}
