using ColorClaim.Engine;
using ColorClaim.Engine.Rendering.Software;

namespace ColorClaim.Game.Tests.Fluid;

/// <summary>
/// Small, plain programs for the game's tests, so a test knows exactly which texels a dot takes and what a count
/// returns. "_DrawMode" 1 paints every paintable texel whose centre lies within the brush; 0 lets every white
/// paintable texel take the paint of its first painted neighbour (left, right, below, above).
/// </summary>
public sealed class TestPaintProgram : ISoftwarePassProgram
{
    public const string Shader = "Test/Paint";
    private const uint White = 0xFFFFFFFFu;

    public bool Run(SoftwarePass pass)
    {
        int w = pass.Width, h = pass.Height;
        var src = pass.Source;
        var dst = pass.Destination;
        src.CopyTo(dst, 0);
        var m = pass.Material;
        bool changed = false;
        if (m.GetFloat("_DrawMode") > 0.5f)
        {
            var pos = m.GetVector("_DrawPos");
            float cx = pos.X * w, cy = pos.Y * h, r = m.GetFloat("_DrawBrushSize") * w;
            uint color = m.GetColor("_DrawColor").ToColor32().Packed;
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                {
                    float dx = x + 0.5f - cx, dy = y + 0.5f - cy;
                    int i = y * w + x;
                    if (src[i] >> 24 == 0 || dx * dx + dy * dy > r * r) continue;
                    changed |= dst[i] != color;
                    dst[i] = color;
                }
            return changed;
        }
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int i = y * w + x;
                if (src[i] != White) continue;
                foreach (var (nx, ny) in new[] { (x - 1, y), (x + 1, y), (x, y - 1), (x, y + 1) })
                {
                    if (nx < 0 || ny < 0 || nx >= w || ny >= h) continue;
                    uint n = src[ny * w + nx];
                    if (n == White || n >> 24 == 0) continue;
                    dst[i] = n;
                    changed = true;
                    break;
                }
            }
        return changed;
    }
}

/// <summary>Counts texels equal to each table colour (as RGBA8) over whole 8 x 8 groups; records every table it was given.</summary>
public sealed class TestCountKernel : ISoftwareKernel
{
    public const string Shader = "Test/Count";

    public readonly List<Color[]> Tables = new();

    public void Dispatch(SoftwareDispatch dispatch)
    {
        var colors = dispatch.Buffer<Color>("ColorsBuffer").ToArray();
        Tables.Add(colors);
        var counts = dispatch.Buffer<int>("ColorsCountBuffer");
        var texels = dispatch.Texels("InputImage");
        int w = dispatch.Texture("InputImage").Width;
        var packed = colors.Select(c => c.ToColor32().Packed).ToArray();
        for (int y = 0; y < dispatch.GroupsY * 8; y++)
            for (int x = 0; x < dispatch.GroupsX * 8; x++)
                for (int k = 0; k < packed.Length; k++)
                    if (texels[y * w + x] == packed[k]) counts[k]++;
    }
}

/// <summary>
/// Returns the counts a test scripted, one array per dispatch (the last one repeats), whatever the texture holds;
/// records every table it was given.
/// </summary>
public sealed class ScriptedCountKernel : ISoftwareKernel
{
    public const string Shader = "Test/Scripted";

    public readonly Queue<int[]> Script = new();
    public readonly List<Color[]> Tables = new();
    private int[] last = [];

    public int Dispatches => Tables.Count;

    public void Dispatch(SoftwareDispatch dispatch)
    {
        Tables.Add(dispatch.Buffer<Color>("ColorsBuffer").ToArray());
        if (Script.Count > 0) last = Script.Dequeue();
        var counts = dispatch.Buffer<int>("ColorsCountBuffer");
        for (int i = 0; i < counts.Length; i++) counts[i] = i < last.Length ? last[i] : 0;
    }
}

/// <summary>Every value grows by "_IncreaseHeightSpeed" per pass.</summary>
public sealed class TestHeightProgram : ISoftwarePassProgram
{
    public const string Shader = "Test/Height";

    public bool Run(SoftwarePass pass)
    {
        float step = pass.Material.GetFloat("_IncreaseHeightSpeed");
        for (int i = 0; i < pass.DestinationValues.Length; i++) pass.DestinationValues[i] = pass.SourceValues[i] + step;
        return step != 0f;
    }
}
