using ColorClaim.Engine;
using ColorClaim.Engine.Rendering;

namespace ColorClaim.Game.Fluid;

/// <summary>Counts, for a table of colours, how many texels of the fill-colour texture hold each one.</summary>
public class TextureAnalyse : Component
{
    public const string KernelName = "CSMain";
    public const string InputImage = "InputImage";
    /// <summary>Bytes of one colour in the colour buffer: four 32-bit floats.</summary>
    public const int ColorStride = 16;
    /// <summary>The kernel runs in groups of 8 x 8 texels.</summary>
    public const int GroupSize = 8;

    [Wired] public ComputeShader cShader = null!;
    [Wired] public ShaderRenderTexture renderTexture = null!;
    public string _ColorsBuffer = "ColorsBuffer";
    public string _ColorsCountBuffer = "ColorsCountBuffer";
    public int kernalMain;

    protected override void OnCreate()
    {
        kernalMain = cShader.FindKernel(KernelName);
        cShader.SetTexture(kernalMain, InputImage, renderTexture);
    }

    /// <summary>Element i is the number of texels of colour <paramref name="colors"/>[i]; a new array every call.</summary>
    public int[] GetColorsCount(Color[] colors)
    {
        var counts = new int[colors.Length];
        if (colors.Length == 0) return counts;
        using var colorsBuffer = new ComputeBuffer(colors.Length, ColorStride);
        using var countBuffer = new ComputeBuffer(counts.Length, sizeof(int));
        colorsBuffer.SetData(colors);
        countBuffer.SetData(counts);
        cShader.SetBuffer(kernalMain, _ColorsBuffer, colorsBuffer);
        cShader.SetBuffer(kernalMain, _ColorsCountBuffer, countBuffer);
        cShader.Dispatch(kernalMain, renderTexture.Width / GroupSize, renderTexture.Height / GroupSize, 1);
        countBuffer.GetData(counts);
        return counts;
    }
}
