using ColorClaim.Engine.Rendering.Software;

namespace ColorClaim.Content.Shaders;

/// <summary>
/// The fill-colour pass. Texels are RGBA8 packed as uint c = R | G&lt;&lt;8 | B&lt;&lt;16 | A&lt;&lt;24; texel (x, y) is at
/// index y x width + x, row 0 at v = 0. White is 0xFFFFFFFF. A texel whose alpha is 0 is not paintable: no pass ever
/// writes it, so it keeps its value from the initialisation image. Every step is integer arithmetic, so a GLSL twin
/// (texelFetch, uint maths, <see cref="FillColorParameters"/> as uniforms) writes the same bytes.
///
/// Draw mode (DrawMode 1): texel (x, y) with alpha != 0 takes Color when Color's alpha != 0 and either
///   dx = x*16 + 8 - CenterX, dy = y*16 + 8 - CenterY satisfy |dx| &lt;= Radius, |dy| &lt;= Radius and
///   uint(dx*dx) + uint(dy*dy) &lt;= RadiusSquared, or (x, y) == (CenterX &gt;&gt; 4, CenterY &gt;&gt; 4) (arithmetic shift: the
///   texel under the brush centre always takes it). Every other texel keeps its value.
///
/// Spread mode (DrawMode 0): only white texels change; a painted texel (alpha != 0 and not white) keeps its colour.
///   For a white texel (x, y):
///     rowSeed = mix32(uint(y) + PassSeed); h = mix32(uint(x) + rowSeed)        (mix32: see <see cref="ShaderHash"/>)
///     for k = 0 .. 3: s = (h &gt;&gt; (8k)) &amp; 255; d = s &amp; 7; roll = s &gt;&gt; 3   (0..31)
///       if roll &lt; Threshold[d] and neighbour n = (x + Dx[d], y + Dy[d]) is inside the texture and painted:
///         the texel takes n's colour; stop.
///     otherwise it stays white.
///   Neighbours d = 0..7: (+1, 0), (0, +1), (-1, 0), (0, -1), (+1, +1), (-1, +1), (-1, -1), (+1, -1).
///   Threshold: 32 for the four sides (always taken), 22 for the four corners (about 1/sqrt 2: a corner is further).
///   The rule never looks at which colour a neighbour holds, so every colour spreads at the same speed; the hash
///   gives each front texel its own moment, which makes the fronts ragged instead of a straight-edged octagon.
/// </summary>
public sealed class FillColorProgram : ISoftwarePassProgram
{
    public const uint White = 0xFFFFFFFFu;
    public const int Samples = 4;
    public static ReadOnlySpan<int> Dx => [1, 0, -1, 0, 1, -1, -1, 1];
    public static ReadOnlySpan<int> Dy => [0, 1, 0, -1, 1, 1, -1, -1];
    public static ReadOnlySpan<uint> Threshold => [32, 32, 32, 32, 22, 22, 22, 22];

    public bool Run(SoftwarePass pass)
    {
        var p = FillColorParameters.From(pass.Material, pass.Width, pass.Height, pass.PassNumber);
        var src = pass.Source;
        var dst = pass.Destination;
        int w = pass.Width, h = pass.Height;
        int changed = 0;
        Parallel.For(0, h, y =>
        {
            bool any = p.DrawMode == 1 ? DrawRow(src, dst, w, y, p) : SpreadRow(src, dst, w, h, y, p.PassSeed);
            if (any) Volatile.Write(ref changed, 1);
        });
        return changed != 0;
    }

    /// <summary>The texel (x, y) after one pass, as the rule above says; the fast paths are checked against it.</summary>
    public static uint Reference(uint[] src, int width, int height, int x, int y, in FillColorParameters p)
    {
        uint c = src[y * width + x];
        if (c >> 24 == 0) return c;
        if (p.DrawMode == 1) return InBrush(x, y, p) && p.Color >> 24 != 0 ? p.Color : c;
        return c == White ? Spread(src, width, height, x, y, ShaderHash.Mix((uint)y + p.PassSeed)) : c;
    }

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
            if (n != White && n >> 24 != 0) return n;
        }
        return White;
    }

    private static bool DrawRow(uint[] src, uint[] dst, int w, int y, in FillColorParameters p)
    {
        bool any = false;
        int row = y * w;
        for (int x = 0; x < w; x++)
        {
            uint c = src[row + x];
            uint n = c >> 24 != 0 && p.Color >> 24 != 0 && InBrush(x, y, p) ? p.Color : c;
            dst[row + x] = n;
            any |= n != c;
        }
        return any;
    }

    private static bool SpreadRow(uint[] src, uint[] dst, int w, int h, int y, uint passSeed)
    {
        bool any = false;
        int row = y * w;
        uint rowSeed = ShaderHash.Mix((uint)y + passSeed);
        for (int x = 0; x < w; x++)
        {
            uint c = src[row + x];
            uint n = c == White ? Spread(src, w, h, x, y, rowSeed) : c;
            dst[row + x] = n;
            any |= n != c;
        }
        return any;
    }
}
