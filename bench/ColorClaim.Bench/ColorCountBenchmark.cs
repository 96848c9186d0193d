using BenchmarkDotNet.Attributes;
using ColorClaim.Content.Shaders;
using ColorClaim.Engine;
using ColorClaim.Engine.Rendering;

namespace ColorClaim.Bench;

/// <summary>
/// Counting six colours in a 1024 x 1024 fill-colour texture the way a level does it (two buffers made, filled, one
/// dispatch, a read-back, both released), against one vectorised read of its 4 MiB of texels. Target: at most 2x.
/// </summary>
public class ColorCountBenchmark
{
    private Scene scene = null!;
    private ShaderRenderTexture texture = null!;
    private ComputeShader shader = null!;
    private int kernel;
    private uint[] bytes = null!;

    [GlobalSetup]
    public void Setup()
    {
        (scene, texture, _) = FluidSurfaces.MidFill(1024, 200);
        shader = new ComputeShader(ContentShaders.ColorCount);
        kernel = shader.FindKernel(ContentShaders.ColorCountKernel);
        shader.SetTexture(kernel, ColorCountProgram.InputImage, texture);
        bytes = texture.ReadPixels().Select(c => c.Packed).ToArray();
    }

    [Benchmark(Baseline = true)]
    public uint Vectorised_read_of_the_same_bytes() => FluidSurfaces.Read(bytes);

    [Benchmark]
    public int Count_six_colours_1024()
    {
        scene.MakeCurrent();
        var counts = new int[FluidSurfaces.Colors.Length];
        var colors = new ComputeBuffer(counts.Length, 16);
        var result = new ComputeBuffer(counts.Length, 4);
        colors.SetData(FluidSurfaces.Colors);
        result.SetData(counts);
        shader.SetBuffer(kernel, ColorCountProgram.ColorsBuffer, colors);
        shader.SetBuffer(kernel, ColorCountProgram.ColorsCountBuffer, result);
        shader.Dispatch(kernel, texture.Width / 8, texture.Height / 8, 1);
        result.GetData(counts);
        colors.Release();
        result.Release();
        return counts[0];
    }
}
