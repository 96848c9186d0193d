using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using ColorClaim.Engine.Rendering.Software;

namespace ColorClaim.Content.Shaders;

/// <summary>
/// The height-map pass on an RFloat texture: where the fill texel at the same (x, y) is paint (alpha != 0 and not
/// white 0xFFFFFFFF), h' = min(max(h + Speed, 0), 1) in 32-bit float; elsewhere h' = h. A float texture keeps steps far
/// below a byte's 1/255, so a speed of 0.0023 a pass grows. GLSL twin: the same single add and clamp on an R32F target.
/// </summary>
public sealed class HeightMapProgram : ISoftwarePassProgram
{
    // Few, large pieces: the work is an even stream, and every hand-off costs.
    private const int RowsPerTask = 128;
    private const long ParallelTexels = 1 << 20;

    public bool Run(SoftwarePass pass)
    {
        var p = HeightMapParameters.From(pass.Material, pass.Texture);
        var fill = pass.Device.Texels(p.Fill);
        var src = pass.SourceValues;
        var dst = pass.DestinationValues;
        int w = pass.Width, h = pass.Height;
        int changed = 0;
        int tasks = (h + RowsPerTask - 1) / RowsPerTask;
        // One even stream of a few hundred kilobytes is over before other threads would have started on it.
        if ((long)w * h < ParallelTexels)
        {
            if (Grow(fill, src, dst, 0, w * h, p.Speed)) changed = 1;
        }
        else
        {
            Parallel.For(0, tasks, task =>
            {
                int from = task * RowsPerTask * w, to = Math.Min(h, (task + 1) * RowsPerTask) * w;
                if (Grow(fill, src, dst, from, to, p.Speed)) Volatile.Write(ref changed, 1);
            });
        }
        return changed != 0;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool Grow(uint[] fill, float[] src, float[] dst, int from, int to, float speed)
    {
        int i = from;
        bool any = false;
        if (Vector256.IsHardwareAccelerated)
        {
            ref uint f = ref MemoryMarshal.GetArrayDataReference(fill);
            ref float s = ref MemoryMarshal.GetArrayDataReference(src);
            ref float d = ref MemoryMarshal.GetArrayDataReference(dst);
            var step = Vector256.Create(speed);
            var zero = Vector256<float>.Zero;
            var one = Vector256.Create(1f);
            var diff = Vector256<uint>.Zero;
            for (; i + 8 <= to; i += 8)
            {
                var c = Vector256.LoadUnsafe(ref f, (nuint)i);
                var v = Vector256.LoadUnsafe(ref s, (nuint)i);
                // Paint is 0x01000000 <= c <= 0xFFFFFFFE: shifted by 0x7F000000, one signed compare.
                var paint = Vector256.LessThan((c + Vector256.Create(0x7F000000u)).AsInt32(), Vector256.Create(0x7EFFFFFF));
                // The plain min and max: the sum is never a NaN, and max(-0, 0) is +0 as in the scalar rule.
                var grown = Vector256.MinNative(Vector256.MaxNative(v + step, zero), one);
                var n = Vector256.ConditionalSelect(paint.AsSingle(), grown, v);
                n.StoreUnsafe(ref d, (nuint)i);
                diff |= n.AsUInt32() ^ v.AsUInt32();
            }
            any = diff != Vector256<uint>.Zero;
        }
        for (; i < to; i++)
        {
            float v = src[i];
            uint c = fill[i];
            float n = c != FillColorProgram.White && c >> 24 != 0 ? MathF.Min(MathF.Max(v + speed, 0f), 1f) : v;
            dst[i] = n;
            any |= BitConverter.SingleToUInt32Bits(n) != BitConverter.SingleToUInt32Bits(v);
        }
        return any;
    }
}
