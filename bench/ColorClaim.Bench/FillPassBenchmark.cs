using BenchmarkDotNet.Attributes;
using ColorClaim.Engine;
using ColorClaim.Engine.Rendering;

namespace ColorClaim.Bench;

/// <summary>
/// One software fill-colour spread pass on a 512 x 512 surface part way through a level, against one vectorised
/// read of its 1 MiB of texels. Target: the pass at most 8x the read. Every 128 passes the surface goes back to the
/// same part-filled state (one Initialize, a sixteenth of a pass's worth of copying), so it never settles.
/// </summary>
public class FillPassBenchmark
{
    private Scene scene = null!;
    private ShaderRenderTexture texture = null!;
    private uint[] bytes = null!;
    private int passes;

    [GlobalSetup]
    public void Setup()
    {
        (scene, texture, _) = FluidSurfaces.MidFill(512, 120);
        texture.Initialize();
        bytes = texture.ReadPixels().Select(c => c.Packed).ToArray();
    }

    [Benchmark(Baseline = true)]
    public uint Vectorised_read_of_the_same_bytes() => FluidSurfaces.Read(bytes);

    [Benchmark]
    public void Spread_pass_512()
    {
        if (++passes % 128 == 0) texture.Initialize();
        texture.Update(1);
        scene.Step(1f / 60f);
    }
}
