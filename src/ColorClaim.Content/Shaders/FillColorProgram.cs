using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using ColorClaim.Engine.Rendering.Software;

namespace ColorClaim.Content.Shaders;

/// <summary>
/// The fill-colour pass. Texels are RGBA8 packed as uint c = R | G&lt;&lt;8 | B&lt;&lt;16 | A&lt;&lt;24; texel (x, y) is at
/// index y x width + x, row 0 at v = 0. White is 0xFFFFFFFF; "painted" means alpha != 0 and not white. A texel whose
/// alpha is 0 is not paintable: no pass ever writes it, so it keeps its value from the initialisation image. Every
/// step is integer arithmetic, so a GLSL twin (texelFetch, uint maths, <see cref="FillColorParameters"/> as
/// uniforms) writes the same bytes.
///
/// Draw mode (DrawMode 1): texel (x, y) with alpha != 0 takes Color when Color's alpha != 0 and either
///   dx = x*16 + 8 - CenterX, dy = y*16 + 8 - CenterY satisfy |dx| &lt;= Radius, |dy| &lt;= Radius and
///   uint(dx*dx) + uint(dy*dy) &lt;= RadiusSquared, or (x, y) == (CenterX &gt;&gt; 4, CenterY &gt;&gt; 4) (arithmetic shift: the
///   texel under the brush centre always takes it). Every other texel keeps its value.
///
/// Spread mode (DrawMode 0): only white texels change. For a white texel (x, y):
///     rowSeed = mix32(uint(y) + PassSeed); h = mix32(uint(x) + rowSeed)        (mix32: see <see cref="ShaderHash"/>)
///     for k = 0, 1, 2, 3: s = (h &gt;&gt; 8k) &amp; 255; d = s &amp; 7; roll = s &gt;&gt; 3   (0..31)
///       if roll &lt; Threshold[d] and neighbour n = (x + Dx[d], y + Dy[d]) is inside the texture and painted:
///         the texel takes n's colour; stop.
///     otherwise it stays white.
///   Neighbours d = 0..7: (+1, 0), (0, +1), (-1, 0), (0, -1), (+1, +1), (-1, +1), (-1, -1), (+1, -1).
///   Threshold: 12 for the four sides, 8 for the four corners (a corner is further away).
///   The rule never looks at which colour a neighbour holds, so every colour spreads at the same speed. Each front
///   texel waits its own random number of passes, which makes fronts ragged and round rather than a straight-edged
///   octagon; a dot in the middle of a 512 x 512 surface covers it in about 600 passes.
/// </summary>
public sealed class FillColorProgram : ISoftwarePassProgram
{
    public const uint White = 0xFFFFFFFFu;
    public const int Samples = 4;
    public static ReadOnlySpan<int> Dx => [1, 0, -1, 0, 1, -1, -1, 1];
    public static ReadOnlySpan<int> Dy => [0, 1, 0, -1, 1, 1, -1, -1];
    public static ReadOnlySpan<uint> Threshold => [12, 12, 12, 12, 8, 8, 8, 8];

    // Rows handed to one worker at a time: enough work to outweigh the hand-off.
    private const int RowsPerTask = 16;

    /// <summary>
    /// Set to false to run every row with the plain rule (for checking the fast path against it).
    /// </summary>
    public bool Vectorised { get; init; } = Vector256.IsHardwareAccelerated;

    public bool Run(SoftwarePass pass)
    {
        var p = FillColorParameters.From(pass.Material, pass.Width, pass.Height, pass.PassNumber);
        var rows = pass.ProgramState as RowState;
        if (rows is null || rows.Live.Length != pass.Height) pass.ProgramState = rows = new RowState(pass.Height);
        var job = new Job(this, pass.Source, pass.Destination, pass.Width, pass.Height, p, rows);
        int tasks = (pass.Height + RowsPerTask - 1) / RowsPerTask;
        if (tasks == 1) job.RunRows(0);
        else Parallel.For(0, tasks, job.RunRows);
        rows.Swap();
        return job.Changed != 0;
    }

    /// <summary>The texel (x, y) after one pass, as the rule above says; the fast paths are checked against it.</summary>
    public static uint Reference(uint[] src, int width, int height, int x, int y, in FillColorParameters p)
    {
        uint c = src[y * width + x];
        if (c >> 24 == 0) return c;
        if (p.DrawMode == 1) return InBrush(x, y, p) && p.Color >> 24 != 0 ? p.Color : c;
        return c == White ? Spread(src, width, height, x, y, ShaderHash.Mix((uint)y + p.PassSeed)) : c;
    }

    private static bool IsPainted(uint c) => c != White && c >> 24 != 0;

    private static bool InBrush(int x, int y, in FillColorParameters p)
    {
        if (x == p.CenterX >> 4 && y == p.CenterY >> 4) return true;
        int dx = x * 16 + 8 - p.CenterX, dy = y * 16 + 8 - p.CenterY;
        if (Math.Abs(dx) > p.Radius || Math.Abs(dy) > p.Radius) return false;
        return (uint)(dx * dx) + (uint)(dy * dy) <= p.RadiusSquared;
    }

    private static uint Spread(uint[] src, int width, int height, int x, int y, uint rowSeed)
    {
        uint hash = ShaderHash.Mix((uint)x + rowSeed);
        for (int k = 0; k < Samples; k++)
        {
            uint s = (hash >> (8 * k)) & 255u;
            int d = (int)(s & 7u);
            if (s >> 3 >= Threshold[d]) continue;
            int nx = x + Dx[d], ny = y + Dy[d];
            if ((uint)nx >= (uint)width || (uint)ny >= (uint)height) continue;
            uint n = src[ny * width + nx];
            if (IsPainted(n)) return n;
        }
        return White;
    }

    private static bool HasPaintedNeighbour(uint[] src, int width, int height, int x, int y)
    {
        for (int d = 0; d < 8; d++)
        {
            int nx = x + Dx[d], ny = y + Dy[d];
            if ((uint)nx < (uint)width && (uint)ny < (uint)height && IsPainted(src[ny * width + nx])) return true;
        }
        return false;
    }

    /// <summary>
    /// Which rows can change. A row is live after a pass that changed it or left a white texel beside paint in it;
    /// only rows next to a live row are worked on, the rest are settled. The destination buffer holds the state before
    /// the source, so a settled row is copied only when the last pass changed it.
    /// </summary>
    private sealed class RowState
    {
        public RowState(int height)
        {
            Live = new bool[height];
            Changed = new bool[height];
            NextLive = new bool[height];
            NextChanged = new bool[height];
            // Nothing is known of a fresh texture: every row is worked on and both buffers count as different.
            Array.Fill(Live, true);
            Array.Fill(Changed, true);
        }

        public bool[] Live, Changed, NextLive, NextChanged;

        public void Swap()
        {
            (Live, NextLive) = (NextLive, Live);
            (Changed, NextChanged) = (NextChanged, Changed);
        }
    }

    private sealed class Job(FillColorProgram program, uint[] src, uint[] dst, int width, int height, FillColorParameters p, RowState rows)
    {
        public int Changed;

        public void RunRows(int task)
        {
            int end = Math.Min(height, (task + 1) * RowsPerTask);
            bool any = false;
            for (int y = task * RowsPerTask; y < end; y++) any |= RunRow(y);
            if (any) Volatile.Write(ref Changed, 1);
        }

        private bool RunRow(int y)
        {
            bool work;
            if (p.DrawMode == 1)
            {
                int top = (p.CenterY + p.Radius) >> 4, bottom = (p.CenterY - p.Radius) >> 4;
                work = y >= bottom - 1 && y <= top + 1;
            }
            else
            {
                work = rows.Live[y] || y > 0 && rows.Live[y - 1] || y + 1 < height && rows.Live[y + 1];
            }

            if (!work)
            {
                if (rows.Changed[y]) Array.Copy(src, y * width, dst, y * width, width);
                rows.NextChanged[y] = false;
                // A draw pass leaves the spread's live rows as they were; a settled spread row stays settled.
                rows.NextLive[y] = p.DrawMode == 1 && rows.Live[y];
                return false;
            }

            bool changed, candidates;
            if (p.DrawMode == 1)
            {
                changed = DrawRow(y);
                candidates = rows.Live[y];
            }
            else if (program.Vectorised && y > 0 && y + 1 < height && width >= 10)
            {
                (changed, candidates) = SpreadRowVector(y);
            }
            else
            {
                (changed, candidates) = SpreadRowScalar(y, 0, width);
            }
            rows.NextChanged[y] = changed;
            rows.NextLive[y] = changed || candidates;
            return changed;
        }

        private bool DrawRow(int y)
        {
            bool any = false;
            int row = y * width;
            bool paints = p.Color >> 24 != 0;
            for (int x = 0; x < width; x++)
            {
                uint c = src[row + x];
                uint n = paints && c >> 24 != 0 && InBrush(x, y, p) ? p.Color : c;
                dst[row + x] = n;
                any |= n != c;
            }
            return any;
        }

        private (bool Changed, bool Candidates) SpreadRowScalar(int y, int from, int to)
        {
            bool any = false, candidates = false;
            int row = y * width;
            uint rowSeed = ShaderHash.Mix((uint)y + p.PassSeed);
            for (int x = from; x < to; x++)
            {
                uint c = src[row + x];
                uint n = c;
                if (c == White)
                {
                    n = Spread(src, width, height, x, y, rowSeed);
                    if (n == White) candidates |= HasPaintedNeighbour(src, width, height, x, y);
                }
                dst[row + x] = n;
                any |= n != c;
            }
            return (any, candidates);
        }

        // Eight texels at a time over the inside of the row; the first and last texels, whose neighbours may lie
        // outside, go through the plain rule.
        private (bool Changed, bool Candidates) SpreadRowVector(int y)
        {
            var (changed, candidates) = SpreadRowScalar(y, 0, 1);
            int row = y * width;
            uint rowSeed = ShaderHash.Mix((uint)y + p.PassSeed);
            ref uint s = ref MemoryMarshal.GetArrayDataReference(src);
            ref uint t = ref MemoryMarshal.GetArrayDataReference(dst);
            var white = Vector256.Create(White);
            var zero = Vector256<uint>.Zero;
            var lanes = Vector256.Create(0u, 1, 2, 3, 4, 5, 6, 7);
            var seed = Vector256.Create(rowSeed);
            int x = 1;
            for (; x + 8 <= width - 1; x += 8)
            {
                nuint at = (nuint)(row + x);
                var c = Vector256.LoadUnsafe(ref s, at);
                var isWhite = Vector256.Equals(c, white);
                if (isWhite == zero)
                {
                    c.StoreUnsafe(ref t, at);
                    continue;
                }

                nuint up = at + (nuint)width, down = at - (nuint)width;
                var n0 = Vector256.LoadUnsafe(ref s, at + 1);
                var n1 = Vector256.LoadUnsafe(ref s, up);
                var n2 = Vector256.LoadUnsafe(ref s, at - 1);
                var n3 = Vector256.LoadUnsafe(ref s, down);
                var n4 = Vector256.LoadUnsafe(ref s, up + 1);
                var n5 = Vector256.LoadUnsafe(ref s, up - 1);
                var n6 = Vector256.LoadUnsafe(ref s, down - 1);
                var n7 = Vector256.LoadUnsafe(ref s, down + 1);
                var p0 = Painted(n0, white, zero);
                var p1 = Painted(n1, white, zero);
                var p2 = Painted(n2, white, zero);
                var p3 = Painted(n3, white, zero);
                var p4 = Painted(n4, white, zero);
                var p5 = Painted(n5, white, zero);
                var p6 = Painted(n6, white, zero);
                var p7 = Painted(n7, white, zero);
                var near = isWhite & (p0 | p1 | p2 | p3 | p4 | p5 | p6 | p7);
                if (near == zero)
                {
                    c.StoreUnsafe(ref t, at);
                    continue;
                }

                var h = Mix(Vector256.Create((uint)x) + lanes + seed);
                var taken = zero;
                var result = c;
                for (int k = 0; k < Samples; k++)
                {
                    var bits = Vector256.ShiftRightLogical(h, 8 * k);
                    var d = bits & Vector256.Create(7u);
                    var roll = Vector256.ShiftRightLogical(bits, 3) & Vector256.Create(31u);
                    // Sides below 12, corners below 8.
                    var limit = Vector256.ConditionalSelect(Vector256.LessThan(d, Vector256.Create(4u)), Vector256.Create(Threshold[0]), Vector256.Create(Threshold[4]));
                    var accept = Vector256.LessThan(roll, limit) & near & ~taken;
                    if (accept == zero) continue;
                    var cand = n0;
                    var hit = Vector256.Equals(d, zero) & p0;
                    Pick(d, 1u, n1, p1, ref cand, ref hit);
                    Pick(d, 2u, n2, p2, ref cand, ref hit);
                    Pick(d, 3u, n3, p3, ref cand, ref hit);
                    Pick(d, 4u, n4, p4, ref cand, ref hit);
                    Pick(d, 5u, n5, p5, ref cand, ref hit);
                    Pick(d, 6u, n6, p6, ref cand, ref hit);
                    Pick(d, 7u, n7, p7, ref cand, ref hit);
                    var take = accept & hit;
                    result = Vector256.ConditionalSelect(take, cand, result);
                    taken |= take;
                }
                result.StoreUnsafe(ref t, at);
                if (taken != zero) changed = true;
                if ((near & ~taken) != zero) candidates = true;
            }
            var (tailChanged, tailCandidates) = SpreadRowScalar(y, x, width);
            return (changed | tailChanged, candidates | tailCandidates);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<uint> Painted(Vector256<uint> n, Vector256<uint> white, Vector256<uint> zero) =>
        ~Vector256.Equals(n, white) & ~Vector256.Equals(Vector256.ShiftRightLogical(n, 24), zero);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Pick(Vector256<uint> d, uint direction, Vector256<uint> n, Vector256<uint> painted,
        ref Vector256<uint> cand, ref Vector256<uint> hit)
    {
        var m = Vector256.Equals(d, Vector256.Create(direction));
        cand = Vector256.ConditionalSelect(m, n, cand);
        hit |= m & painted;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<uint> Mix(Vector256<uint> v)
    {
        v ^= Vector256.ShiftRightLogical(v, 16);
        v *= Vector256.Create(0x7FEB352Du);
        v ^= Vector256.ShiftRightLogical(v, 15);
        v *= Vector256.Create(0x846CA68Bu);
        v ^= Vector256.ShiftRightLogical(v, 16);
        return v;
    }
}
