using ColorClaim.Engine;
using ColorClaim.Engine.Rendering.Software;

namespace ColorClaim.Content.Shaders;

/// <summary>
/// The counting kernel "CSMain": groups of 8 x 8 threads, one thread per texel (x, y) with x &lt; 8 x groupsX and
/// y &lt; 8 x groupsY (and inside the texture), so columns and rows past the last whole group are not counted. Each
/// entry i of "ColorsBuffer" (four floats r, g, b, a) becomes RGBA8 by clamping to [0, 1], scaling by 255 and rounding
/// to nearest, ties to even; a texel adds one to entry i of "ColorsCountBuffer" for every entry its RGBA8 value equals
/// exactly (a colour listed twice counts for both). Each of the groupsZ layers counts the texels again, as threads of
/// a GPU dispatch would.
/// </summary>
public sealed class ColorCountProgram : ISoftwareKernel
{
    public const string InputImage = "InputImage";
    public const string ColorsBuffer = "ColorsBuffer";
    public const string ColorsCountBuffer = "ColorsCountBuffer";

    public void Dispatch(SoftwareDispatch dispatch)
    {
        var texture = dispatch.Texture(InputImage);
        var texels = dispatch.Texels(InputImage);
        int n = dispatch.BufferCount(ColorsBuffer);
        var table = dispatch.Buffer<float>(ColorsBuffer);
        var counts = dispatch.Buffer<int>(ColorsCountBuffer);
        if (dispatch.BufferCount(ColorsCountBuffer) < n || table.Length < n * 4)
            throw new InvalidOperationException($"kernel '{dispatch.Bindings.KernelName}': '{ColorsCountBuffer}' holds {dispatch.BufferCount(ColorsCountBuffer)} counts for {n} colours");
        var colors = new uint[n];
        for (int i = 0; i < n; i++) colors[i] = new Color(table[i * 4], table[i * 4 + 1], table[i * 4 + 2], table[i * 4 + 3]).ToColor32().Packed;

        int w = (int)Math.Min((long)dispatch.GroupsX * 8, texture.Width);
        int h = (int)Math.Min((long)dispatch.GroupsY * 8, texture.Height);
        var total = new long[n];
        int stride = texture.Width;
        Parallel.For(0, h, () => new long[n], (y, _, local) =>
        {
            int row = y * stride;
            for (int x = 0; x < w; x++)
            {
                uint c = texels[row + x];
                for (int i = 0; i < colors.Length; i++)
                    if (c == colors[i]) local[i]++;
            }
            return local;
        }, local =>
        {
            lock (total) for (int i = 0; i < n; i++) total[i] += local[i];
        });
        for (int i = 0; i < n; i++) counts[i] += (int)(total[i] * dispatch.GroupsZ);
    }
}
