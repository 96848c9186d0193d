using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;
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
    // Texels worth working on below which one thread is quicker than several.
    private const long ParallelTexels = 1 << 16;

    /// <summary>
    /// Eight texels at a time where the processor has AVX2; false runs every texel through the plain rule (for checking the fast path against it).
    /// </summary>
    public bool Vectorised { get; init; } = Avx2.IsSupported;

    public bool Run(SoftwarePass pass)
    {
        var p = FillColorParameters.From(pass.Material, pass.Width, pass.Height, pass.PassNumber);
        var chunks = pass.ProgramState as ChunkState;
        if (chunks is null || chunks.Width != pass.Width || chunks.Height != pass.Height)
            pass.ProgramState = chunks = new ChunkState(pass.Width, pass.Height);
        var job = new Job(this, pass.Source, pass.Destination, pass.Width, pass.Height, p, chunks);
        int tasks = (pass.Height + RowsPerTask - 1) / RowsPerTask;
        // Handing rows to other threads pays only when there is much to do: a draw, or fronts along many chunks.
        bool wide = p.DrawMode == 0 && chunks.LiveChunks() * 8L * 3 >= ParallelTexels;
        if (tasks == 1 || !wide)
            for (int task = 0; task < tasks; task++) job.RunRows(task);
        else Parallel.For(0, tasks, job.RunRows);
        chunks.Swap();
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
    /// Which runs of eight texels (chunks) can change, one bit per chunk. A chunk is live after a pass that changed it
    /// or left a white texel beside paint in it; only chunks next to a live chunk are worked on, the rest are settled.
    /// The destination buffer holds the state before the source, so a settled chunk is copied only when the last pass
    /// changed it.
    /// </summary>
    private sealed class ChunkState
    {
        public ChunkState(int width, int height)
        {
            Chunks = (width + 7) / 8;
            Words = (Chunks + 63) / 64;
            Width = width;
            Height = height;
            Live = new ulong[Words * height];
            Changed = new ulong[Words * height];
            NextLive = new ulong[Words * height];
            NextChanged = new ulong[Words * height];
            // Nothing is known of a fresh texture: every chunk is worked on and both buffers count as different.
            for (int y = 0; y < height; y++)
                for (int j = 0; j < Words; j++) Live[y * Words + j] = Changed[y * Words + j] = WordMask(j);
        }

        public readonly int Chunks, Words, Width, Height;
        public ulong[] Live, Changed, NextLive, NextChanged;

        /// <summary>The bits of word <paramref name="j"/> that stand for chunks of the row.</summary>
        public ulong WordMask(int j)
        {
            int bits = Math.Min(64, Chunks - j * 64);
            return bits == 64 ? ulong.MaxValue : (1UL << bits) - 1;
        }

        public long LiveChunks()
        {
            long n = 0;
            foreach (ulong w in Live) n += BitOperations.PopCount(w);
            return n;
        }

        public void Swap()
        {
            (Live, NextLive) = (NextLive, Live);
            (Changed, NextChanged) = (NextChanged, Changed);
        }
    }

    private sealed class Job(FillColorProgram program, uint[] src, uint[] dst, int width, int height, FillColorParameters p, ChunkState chunks)
    {
        public int Changed;

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public void RunRows(int task)
        {
            int end = Math.Min(height, (task + 1) * RowsPerTask);
            bool any = false;
            for (int y = task * RowsPerTask; y < end; y++) any |= RunRow(y);
            if (any) Volatile.Write(ref Changed, 1);
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        private bool RunRow(int y)
        {
            int words = chunks.Words;
            int at = y * words;
            bool draw = p.DrawMode == 1;
            bool drawRow = false;
            if (draw)
            {
                int top = (p.CenterY + p.Radius) >> 4, bottom = (p.CenterY - p.Radius) >> 4;
                drawRow = y >= bottom - 1 && y <= top + 1;
            }
            bool any = false;
            for (int j = 0; j < words; j++)
            {
                ulong valid = chunks.WordMask(j);
                ulong work = draw ? (drawRow ? valid : 0) : WorkMask(y, j) & valid;
                ulong copy = chunks.Changed[at + j] & ~work;
                ulong changed = 0, live = 0;
                for (ulong m = copy; m != 0; m &= m - 1) CopyChunk(y, j * 64 + BitOperations.TrailingZeroCount(m));
                for (ulong m = work; m != 0; m &= m - 1)
                {
                    int b = BitOperations.TrailingZeroCount(m);
                    var (c, l) = RunChunk(y, j * 64 + b);
                    if (c) changed |= 1UL << b;
                    if (l) live |= 1UL << b;
                }
                chunks.NextChanged[at + j] = changed;
                // A draw pass leaves the spread's live chunks as they were and adds the ones it changed.
                chunks.NextLive[at + j] = draw ? chunks.Live[at + j] | changed : live | changed;
                any |= changed != 0;
            }
            return any;
        }

        // Chunks of this row next to a live chunk of this row or the rows above and below.
        private ulong WorkMask(int y, int j)
        {
            var live = chunks.Live;
            int words = chunks.Words;
            ulong Rows(int word)
            {
                if ((uint)word >= (uint)words) return 0;
                ulong m = live[y * words + word];
                if (y > 0) m |= live[(y - 1) * words + word];
                if (y + 1 < height) m |= live[(y + 1) * words + word];
                return m;
            }
            ulong mid = Rows(j);
            ulong w = mid | mid << 1 | mid >> 1;
            if (j > 0) w |= Rows(j - 1) >> 63;
            if (j + 1 < words) w |= Rows(j + 1) << 63;
            return w;
        }

        private void CopyChunk(int y, int chunk)
        {
            int x = chunk * 8, i = y * width + x;
            if (x + 8 <= width)
            {
                Vector256.LoadUnsafe(ref MemoryMarshal.GetArrayDataReference(src), (nuint)i)
                    .StoreUnsafe(ref MemoryMarshal.GetArrayDataReference(dst), (nuint)i);
            }
            else
            {
                Array.Copy(src, i, dst, i, width - x);
            }
        }

        private (bool Changed, bool Live) RunChunk(int y, int chunk)
        {
            int x = chunk * 8;
            int end = Math.Min(width, x + 8);
            if (p.DrawMode == 1) return (DrawChunk(y, x, end), false);
            if (program.Vectorised && Avx2.IsSupported && x >= 1 && x + 8 <= width - 1 && y > 0 && y + 1 < height) return SpreadChunkVector(y, x);
            return SpreadChunkScalar(y, x, end);
        }

        private bool DrawChunk(int y, int from, int to)
        {
            bool any = false;
            int row = y * width;
            bool paints = p.Color >> 24 != 0;
            for (int x = from; x < to; x++)
            {
                uint c = src[row + x];
                uint n = paints && c >> 24 != 0 && InBrush(x, y, p) ? p.Color : c;
                dst[row + x] = n;
                any |= n != c;
            }
            return any;
        }

        private (bool Changed, bool Candidates) SpreadChunkScalar(int y, int from, int to)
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

        // Eight texels at once, all of whose neighbours lie inside the texture.
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        private (bool Changed, bool Candidates) SpreadChunkVector(int y, int x)
        {
            ref uint s = ref MemoryMarshal.GetArrayDataReference(src);
            ref uint t = ref MemoryMarshal.GetArrayDataReference(dst);
            var white = Vector256.Create(White);
            var zero = Vector256<uint>.Zero;
            nuint at = (nuint)(y * width + x);
            var c = Vector256.LoadUnsafe(ref s, at);
            var isWhite = Vector256.Equals(c, white);
            if (isWhite == zero)
            {
                c.StoreUnsafe(ref t, at);
                return (false, false);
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
            // White all round: nothing to take, whatever the hash says.
            if ((n0 & n1 & n2 & n3 & n4 & n5 & n6 & n7) == white)
            {
                c.StoreUnsafe(ref t, at);
                return (false, false);
            }
            var near = isWhite & (Painted(n0) | Painted(n1) | Painted(n2) | Painted(n3) | Painted(n4) | Painted(n5) | Painted(n6) | Painted(n7));
            if (near == zero)
            {
                c.StoreUnsafe(ref t, at);
                return (false, false);
            }

            var h = Mix(Vector256.Create((uint)x) + Vector256.Create(0u, 1, 2, 3, 4, 5, 6, 7) + Vector256.Create(ShaderHash.Mix((uint)y + p.PassSeed)));
            var taken = zero;
            var result = c;
            for (int k = 0; k < Samples; k++)
            {
                var bits = Vector256.ShiftRightLogical(h, 8 * k);
                var d = bits & Vector256.Create(7u);
                var roll = (Vector256.ShiftRightLogical(bits, 3) & Vector256.Create(31u)).AsInt32();
                // Sides (d < 4) below 12, corners below 8: 12 - 4 (d >> 2).
                var limit = Vector256.Create((int)Threshold[0]) - Vector256.ShiftLeft(Vector256.ShiftRightLogical(d, 2), 2).AsInt32();
                var accept = Vector256.LessThan(roll, limit).AsUInt32() & near & ~taken;
                if (accept == zero) continue;
                // The neighbour each lane picked, by the three bits of d from the lowest up.
                var b0 = Vector256.ShiftLeft(d, 31);
                var b1 = Vector256.ShiftLeft(d, 30);
                var b2 = Vector256.ShiftLeft(d, 29);
                var n01 = BySign(b0, n1, n0);
                var n23 = BySign(b0, n3, n2);
                var n45 = BySign(b0, n5, n4);
                var n67 = BySign(b0, n7, n6);
                var cand = BySign(b2, BySign(b1, n67, n45), BySign(b1, n23, n01));
                var take = accept & Painted(cand);
                result = Vector256.ConditionalSelect(take, cand, result);
                taken |= take;
            }
            result.StoreUnsafe(ref t, at);
            return (taken != zero, (near & ~taken) != zero);
        }
    }

    // Alpha != 0 and not white is 0x01000000 <= c <= 0xFFFFFFFE; shifted by 0x7F000000 that is one signed compare, below 0x7EFFFFFF.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<uint> Painted(Vector256<uint> n) =>
        Vector256.LessThan((n + Vector256.Create(0x7F000000u)).AsInt32(), Vector256.Create(0x7EFFFFFF)).AsUInt32();

    // a where the lane's top bit is set, else b.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<uint> BySign(Vector256<uint> mask, Vector256<uint> a, Vector256<uint> b) =>
        Avx.BlendVariable(b.AsSingle(), a.AsSingle(), mask.AsSingle()).AsUInt32();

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
