using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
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

    private const int RowsPerTask = 64;

    public void Dispatch(SoftwareDispatch dispatch)
    {
        var texture = dispatch.Texture(InputImage);
        var texels = dispatch.Texels(InputImage);
        int n = dispatch.BufferCount(ColorsBuffer);
        if (dispatch.Bindings.Buffer(ColorsBuffer).Stride != 16)
            throw new InvalidOperationException($"kernel '{dispatch.Bindings.KernelName}': '{ColorsBuffer}' must hold 16-byte colours, not {dispatch.Bindings.Buffer(ColorsBuffer).Stride}-byte elements");
        if (dispatch.BufferCount(ColorsCountBuffer) < n || dispatch.Bindings.Buffer(ColorsCountBuffer).Stride != 4)
            throw new InvalidOperationException($"kernel '{dispatch.Bindings.KernelName}': '{ColorsCountBuffer}' must hold a 4-byte count for each of the {n} colours");
        var table = dispatch.Buffer<float>(ColorsBuffer);
        var colors = new uint[n];
        for (int i = 0; i < n; i++) colors[i] = new Color(table[i * 4], table[i * 4 + 1], table[i * 4 + 2], table[i * 4 + 3]).ToColor32().Packed;

        int w = (int)Math.Min((long)dispatch.GroupsX * 8, texture.Width);
        int h = (int)Math.Min((long)dispatch.GroupsY * 8, texture.Height);
        var total = new long[n];
        if (w > 0 && h > 0 && dispatch.GroupsZ > 0)
        {
            int stride = texture.Width;
            Parallel.For(0, (h + RowsPerTask - 1) / RowsPerTask, () => new long[n], (task, _, local) =>
            {
                int end = Math.Min(h, (task + 1) * RowsPerTask);
                for (int y = task * RowsPerTask; y < end; y++) CountRow(texels, y * stride, w, colors, local);
                return local;
            }, local =>
            {
                lock (total) for (int i = 0; i < n; i++) total[i] += local[i];
            });
        }
        var counts = dispatch.Buffer<int>(ColorsCountBuffer);
        for (int i = 0; i < n; i++) counts[i] += (int)(total[i] * dispatch.GroupsZ);
    }

    private static void CountRow(uint[] texels, int row, int w, uint[] colors, long[] counts)
    {
        int x = 0;
        if (Vector256.IsHardwareAccelerated && w >= 8)
        {
            ref uint t = ref MemoryMarshal.GetArrayDataReference(texels);
            // Up to eight colours at once in registers; longer tables go round again.
            for (int first = 0; first < colors.Length; first += 8)
            {
                int k = Math.Min(8, colors.Length - first);
                var c0 = Vector256.Create(colors[first]);
                var c1 = Vector256.Create(k > 1 ? colors[first + 1] : colors[first]);
                var c2 = Vector256.Create(k > 2 ? colors[first + 2] : colors[first]);
                var c3 = Vector256.Create(k > 3 ? colors[first + 3] : colors[first]);
                var c4 = Vector256.Create(k > 4 ? colors[first + 4] : colors[first]);
                var c5 = Vector256.Create(k > 5 ? colors[first + 5] : colors[first]);
                var c6 = Vector256.Create(k > 6 ? colors[first + 6] : colors[first]);
                var c7 = Vector256.Create(k > 7 ? colors[first + 7] : colors[first]);
                Vector256<uint> a0 = default, a1 = default, a2 = default, a3 = default, a4 = default, a5 = default, a6 = default, a7 = default;
                int end = w & ~7;
                for (x = 0; x < end; x += 8)
                {
                    var v = Vector256.LoadUnsafe(ref t, (nuint)(row + x));
                    // A match is all ones, that is minus one: subtracting it counts one.
                    a0 -= Vector256.Equals(v, c0);
                    a1 -= Vector256.Equals(v, c1);
                    a2 -= Vector256.Equals(v, c2);
                    a3 -= Vector256.Equals(v, c3);
                    a4 -= Vector256.Equals(v, c4);
                    a5 -= Vector256.Equals(v, c5);
                    a6 -= Vector256.Equals(v, c6);
                    a7 -= Vector256.Equals(v, c7);
                }
                Span<Vector256<uint>> acc = [a0, a1, a2, a3, a4, a5, a6, a7];
                for (int i = 0; i < k; i++) counts[first + i] += Vector256.Sum(acc[i]);
            }
        }
        for (; x < w; x++)
        {
            uint c = texels[row + x];
            for (int i = 0; i < colors.Length; i++)
                if (c == colors[i]) counts[i]++;
        }
    }
}
