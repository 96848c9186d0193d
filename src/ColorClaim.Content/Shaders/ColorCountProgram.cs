using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using ColorClaim.Engine;
using ColorClaim.Engine.Rendering;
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

    /// <summary>Throws unless the table holds 16-byte colours and the counts a 4-byte count for each of them.</summary>
    public static void Validate(KernelBindings bindings)
    {
        ArgumentNullException.ThrowIfNull(bindings);
        var colors = bindings.Buffer(ColorsBuffer);
        var counts = bindings.Buffer(ColorsCountBuffer);
        if (colors.Stride != 16)
            throw new InvalidOperationException($"kernel '{bindings.KernelName}': '{ColorsBuffer}' must hold 16-byte colours, not {colors.Stride}-byte elements");
        if (counts.Count < colors.Count || counts.Stride != 4)
            throw new InvalidOperationException($"kernel '{bindings.KernelName}': '{ColorsCountBuffer}' must hold a 4-byte count for each of the {colors.Count} colours");
    }

    public void Dispatch(SoftwareDispatch dispatch)
    {
        var texture = dispatch.Texture(InputImage);
        var texels = dispatch.Texels(InputImage);
        int n = dispatch.BufferCount(ColorsBuffer);
        Validate(dispatch.Bindings);
        var table = dispatch.Buffer<float>(ColorsBuffer);
        var colors = new uint[n];
        for (int i = 0; i < n; i++) colors[i] = new Color(table[i * 4], table[i * 4 + 1], table[i * 4 + 2], table[i * 4 + 3]).ToColor32().Packed;

        int w = (int)Math.Min((long)dispatch.GroupsX * 8, texture.Width);
        int h = (int)Math.Min((long)dispatch.GroupsY * 8, texture.Height);
        var total = new long[n];
        if (w > 0 && h > 0 && dispatch.GroupsZ > 0)
        {
            int stride = texture.Width;
            int tasks = (h + RowsPerTask - 1) / RowsPerTask;
            if (tasks == 1 || (long)w * h < SerialTexels)
            {
                var worker = new Worker(n);
                for (int task = 0; task < tasks; task++) worker.CountRows(texels, stride, w, Math.Min(h, (task + 1) * RowsPerTask), task * RowsPerTask, colors);
                total = worker.Counts;
            }
            else
            {
                Parallel.For(0, tasks, () => new Worker(n), (task, _, worker) =>
                {
                    worker.CountRows(texels, stride, w, Math.Min(h, (task + 1) * RowsPerTask), task * RowsPerTask, colors);
                    return worker;
                }, worker =>
                {
                    lock (total) for (int i = 0; i < n; i++) total[i] += worker.Counts[i];
                });
            }
        }
        var counts = dispatch.Buffer<int>(ColorsCountBuffer);
        for (int i = 0; i < n; i++) counts[i] += (int)(total[i] * dispatch.GroupsZ);
    }

    // Below this many texels one thread is quicker than handing rows out.
    private const long SerialTexels = 1 << 19;

    private sealed class Worker(int n)
    {
        public readonly long[] Counts = new long[n];
        private readonly Vector256<uint>[] acc = new Vector256<uint>[n];

        public void CountRows(uint[] texels, int stride, int w, int end, int from, uint[] colors)
        {
            for (int y = from; y < end; y++) CountRow(texels, y * stride, w, colors);
            for (int i = 0; i < acc.Length; i++)
            {
                Counts[i] += Vector256.Sum(acc[i]);
                acc[i] = default;
            }
        }

        private void AddRun(uint[] colors, uint color, long run)
        {
            if (run == 0) return;
            for (int i = 0; i < colors.Length; i++)
                if (colors[i] == color) Counts[i] += run;
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        private void CountRow(uint[] texels, int row, int w, uint[] colors)
        {
            int x = 0;
            int n = colors.Length;
            if (Vector256.IsHardwareAccelerated)
            {
                ref uint t = ref MemoryMarshal.GetArrayDataReference(texels);
                // Paint lies in wide patches: most runs of 32 texels are one colour, and the runs of one colour are
                // added up before the table is looked at.
                uint runColor = 0;
                long run = 0;
                for (; x + 32 <= w; x += 32)
                {
                    nuint at = (nuint)(row + x);
                    var v0 = Vector256.LoadUnsafe(ref t, at);
                    var v1 = Vector256.LoadUnsafe(ref t, at + 8);
                    var v2 = Vector256.LoadUnsafe(ref t, at + 16);
                    var v3 = Vector256.LoadUnsafe(ref t, at + 24);
                    uint first = v0.ToScalar();
                    var f = Vector256.Create(first);
                    if (((v0 ^ f) | (v1 ^ f) | (v2 ^ f) | (v3 ^ f)) == Vector256<uint>.Zero)
                    {
                        if (first != runColor)
                        {
                            AddRun(colors, runColor, run);
                            runColor = first;
                            run = 0;
                        }
                        run += 32;
                        continue;
                    }
                    for (int i = 0; i < n; i++)
                    {
                        var c = Vector256.Create(colors[i]);
                        // A match is all ones, that is minus one: subtracting it counts one.
                        acc[i] -= Vector256.Equals(v0, c) + Vector256.Equals(v1, c) + Vector256.Equals(v2, c) + Vector256.Equals(v3, c);
                    }
                }
                AddRun(colors, runColor, run);
                for (; x + 8 <= w; x += 8)
                {
                    var v = Vector256.LoadUnsafe(ref t, (nuint)(row + x));
                    for (int i = 0; i < n; i++) acc[i] -= Vector256.Equals(v, Vector256.Create(colors[i]));
                }
            }
            for (; x < w; x++)
            {
                uint c = texels[row + x];
                for (int i = 0; i < n; i++)
                    if (c == colors[i]) Counts[i]++;
            }
        }
    }
}
