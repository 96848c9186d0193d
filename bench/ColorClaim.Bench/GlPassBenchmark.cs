/*
 * Times fill passes and colour counts on several graphics devices that share one texture, one
 * scene and one counting shader, all built once in Setup. The pass benchmarks go through Passes,
 * which calls the device directly, while the count benchmarks go through Count, which first makes
 * the device the scene's service and then dispatches the shader. Both helpers initialize the
 * texture on the device under test before their loop, so no invocation depends on what an earlier
 * one left behind.
 */
using BenchmarkDotNet.Attributes;
using ColorClaim.App;
using ColorClaim.Content.Shaders;
using ColorClaim.Engine;
using ColorClaim.Engine.Desktop;
using ColorClaim.Engine.Desktop.Gl;
using ColorClaim.Engine.Rendering;

namespace ColorClaim.Bench;

/// <summary>
/// One 512 x 512 fill-colour pass on the GL device and in C#, and one six-colour count by compute kernel, by GL
/// read-back with the vectorised CPU count, and by the C# kernel, each against a plain GL copy pass of the same
/// texture (the baseline). Needs a display: run under <c>xvfb-run -a</c>. Every operation is 16 passes or counts
/// from a freshly started mid-spread texture, so the C# pass always has fronts to spread.
/// </summary>
[SimpleJob(warmupCount: 3, iterationCount: 12)]
public class GlPassBenchmark
{
    public const int Side = 512;
    /// <summary>
    /// Serves as both the loop length and OperationsPerInvoke, so reported times are per pass or
    /// count; each therefore carries a sixteenth of the one Initialize. The two uses must stay
    /// equal or the figures are scaled wrongly.
    /// </summary>
    private const int Ops = 16;
    private const string CopyShader = "Bench/Copy";

    private GameWindow window = null!;
    private DesktopGraphicsDevice gl = null!, glReadBack = null!;
    private Engine.Rendering.Software.SoftwareGraphicsDevice software = null!;
    private ShaderRenderTexture texture = null!;
    private Material copy = null!, spread = null!;
    private Scene scene = null!;
    private ComputeShader counter = null!;
    private int kernel;

    [GlobalSetup]
    public void Setup()
    {
        window = new GameWindow(new WindowOptions { Width = 540, Height = 960, Hidden = true });
        // The content's programs and a pass that only copies, the baseline of what a pass costs here.
        var programs = ContentShaders.Register(new GpuPrograms()).Register(new GpuProgram(CopyShader)
        {
            PassGlsl = """
                #version 330
                uniform sampler2D _PrevTex;
                out vec4 fragColor;
                void main() { fragColor = texelFetch(_PrevTex, ivec2(gl_FragCoord.xy), 0); }
                """,
        });
        // The two GL devices differ only in how they count colours, so a gap between their count
        // results comes from the method.
        gl = WindowDevice.Create(null, PassPlacement.Gl, GlGraphicsDevice.CountMethod.Compute, programs);
        glReadBack = WindowDevice.Create(null, PassPlacement.Gl, GlGraphicsDevice.CountMethod.ReadBack, programs);
        software = ContentShaders.CreateSoftwareDevice();
        copy = new Material("copy", CopyShader);
        spread = new Material("spread", ContentShaders.FillColor);
        // Draw mode 0 leaves the brush out, so these passes only spread paint already there.
        spread.SetFloat(FillColorParameters.DrawModeProperty, 0f);
        var start = new Engine.Rendering.Texture2D(Side, Side, "mid-spread");
        Color32[] paint = [new(230, 60, 60), new(60, 110, 230), new(250, 190, 40)];
        for (int y = 0; y < Side; y++)
            for (int x = 0; x < Side; x++)
            {
                // A repeatable scatter without a random generator: the products wrap, and the top
                // four bits are zero for about one texel in sixteen, which gets paint h % 3. Texel
                // (0, 0) hashes to 0, so it takes the first paint.
                uint h = (uint)(x * 73856093 ^ y * 19349663) * 2654435761u;
                start.SetPixel(x, y, h >> 28 == 0 ? paint[h % 3] : new Color32(255, 255, 255));
            }
        start.Apply();
        texture = new ShaderRenderTexture(Side, Side, RenderTextureFormat.Rgba8, "bench") { InitializationTexture = start };
        scene = new Scene(logSink: new MemoryLogSink());
        scene.MakeCurrent();
        GraphicsDevices.Use(scene, gl);
        counter = new ComputeShader(ContentShaders.ColorCount);
        kernel = counter.FindKernel(ContentShaders.ColorCountKernel);
        counter.SetTexture(kernel, ColorCountProgram.InputImage, texture);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // Both devices were made after the window and are released before it.
        gl.Dispose();
        glReadBack.Dispose();
        window.Dispose();
    }

    private void Passes(IGraphicsDevice device, Material material, bool finish)
    {
        device.Initialize(texture);
        for (int i = 0; i < Ops; i++) device.RunPass(texture, material, i);
        // GL queues its commands, so without this wait the clock could stop before the passes had
        // run. The cast means finish may be true only for a desktop device.
        if (finish) ((DesktopGraphicsDevice)device).Gl.Finish();
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Ops)]
    public void GlCopyPass() => Passes(gl, copy, finish: true);

    [Benchmark(OperationsPerInvoke = Ops)]
    public void GlFillPass() => Passes(gl, spread, finish: true);

    [Benchmark(OperationsPerInvoke = Ops)]
    public void SoftwareFillPass() => Passes(software, spread, finish: false);

    /// <summary>
    /// White and Setup's three paints as fractions of 255, then two colours absent from the start
    /// texture. White must stay first, because Count sums entry 0.
    /// </summary>
    private static readonly Color[] Table =
        [Color.White, new(230 / 255f, 60 / 255f, 60 / 255f), new(60 / 255f, 110 / 255f, 230 / 255f), new(250 / 255f, 190 / 255f, 40 / 255f), new(0.5f, 0f, 0.5f), Color.Black];

    private int Count(IGraphicsDevice device)
    {
        scene.SetService(device);
        device.Initialize(texture);
        int white = 0;
        for (int i = 0; i < Ops; i++)
        {
            // Sixteen bytes hold one colour of four floats; the counts below take four bytes, one
            // int each.
            using var colors = new ComputeBuffer(Table.Length, 16);
            using var counts = new ComputeBuffer(Table.Length, 4);
            colors.SetData(Table);
            counts.SetData(new int[Table.Length]);
            counter.SetBuffer(kernel, ColorCountProgram.ColorsBuffer, colors);
            counter.SetBuffer(kernel, ColorCountProgram.ColorsCountBuffer, counts);
            // 512 / 8 gives 64 groups each way. The division drops any remainder, so Side should
            // stay a multiple of 8.
            counter.Dispatch(kernel, Side / 8, Side / 8, 1);
            var result = new int[Table.Length];
            counts.GetData(result);
            // Reading and returning the result keeps the count's work observable; sixteen counts
            // of at most 262,144 texels fit easily in an int.
            white += result[0];
        }
        return white;
    }

    [Benchmark(OperationsPerInvoke = Ops)]
    public int CountComputeKernel() => Count(gl);

    [Benchmark(OperationsPerInvoke = Ops)]
    public int CountReadBack() => Count(glReadBack);

    [Benchmark(OperationsPerInvoke = Ops)]
    public int CountSoftware() => Count(software);
}
