using System.Numerics;
using ColorClaim.Content.Shaders;
using ColorClaim.Engine;

namespace ColorClaim.Content.Fluid;

/// <summary>
/// The fill-colour passes replayed on the CPU texel for texel, but only where something can change: a white texel
/// with no painted neighbour stays white whatever the hash says, so each spread pass looks at the white texels
/// along the fronts alone. The texels come out the same as the device's after the same passes, at a small part of
/// the cost, which is what lets a designer's tool try a grid of taps on a level.
/// </summary>
public sealed class SpreadSimulation
{
    private const uint White = FillColorProgram.White;
    private readonly uint[] texels;
    private readonly bool[] onFront;
    // How far each of the pass's eight neighbours lies in the texel array, and (last) the texel itself.
    private readonly int[] neighbour;
    private List<int> front = new();
    // The list the next pass's front is gathered in; the two swap every pass so no pass allocates one.
    private List<int> spare = new();
    private readonly List<(int index, uint color)> changes = new();
    // Texels per packed colour, kept as texels change, so a caller can watch the race without counting.
    // A surface holds a handful of colours, so the tally is a short list searched from the front, far cheaper than
    // a dictionary for the two updates every painted texel makes.
    private uint[] tallyColors = new uint[8];
    private int[] tallyCounts = new int[8];
    private int tallied;

    public SpreadSimulation(ReadOnlySpan<Color32> image, int width, int height)
    {
        if (image.Length != width * height) throw new ArgumentException($"{image.Length} texels given for {width}x{height}");
        Width = width;
        Height = height;
        texels = new uint[image.Length];
        onFront = new bool[texels.Length];
        // The ninth entry, for a missed sample, is the texel itself.
        neighbour = new int[FillColorProgram.Dx.Length + 1];
        for (int d = 0; d < FillColorProgram.Dx.Length; d++) neighbour[d] = FillColorProgram.Dy[d] * width + FillColorProgram.Dx[d];
        Load(image);
    }

    /// <summary>
    /// Starts over from <paramref name="image"/>, of this simulation's size, as a new simulation of it would: a survey
    /// plays many taps on one surface, and each fresh simulation would cost a texture's worth of garbage.
    /// </summary>
    public void Reset(ReadOnlySpan<Color32> image)
    {
        if (image.Length != texels.Length) throw new ArgumentException($"{image.Length} texels given for {Width}x{Height}");
        Array.Clear(onFront);
        front.Clear();
        changes.Clear();
        tallied = 0;
        PassNumber = 0;
        Load(image);
    }

    private void Load(ReadOnlySpan<Color32> image)
    {
        for (int i = 0; i < texels.Length; i++) texels[i] = image[i].Packed;
        // Surfaces are long runs of one value: tallied run by run.
        int run = 0;
        for (int i = 0; i < texels.Length; i++)
        {
            run++;
            if (i + 1 < texels.Length && texels[i + 1] == texels[i]) continue;
            Tally(texels[i], run);
            run = 0;
        }
    }

    /// <summary>Texels that hold exactly <paramref name="color"/> right now, over the whole texture.</summary>
    public int TexelsOf(Color color) => Tallied(color.ToColor32().Packed);

    public int WhiteTexels => Tallied(White);

    private int Tallied(uint color)
    {
        for (int k = 0; k < tallied; k++)
            if (tallyColors[k] == color) return tallyCounts[k];
        return 0;
    }

    /// <summary>No white texel lies next to paint: further passes change nothing.</summary>
    public bool Settled => front.Count == 0;

    private void Tally(uint color, int change)
    {
        for (int k = 0; k < tallied; k++)
            if (tallyColors[k] == color)
            {
                tallyCounts[k] += change;
                return;
            }
        if (tallied == tallyColors.Length)
        {
            Array.Resize(ref tallyColors, tallied * 2);
            Array.Resize(ref tallyCounts, tallied * 2);
        }
        tallyColors[tallied] = color;
        tallyCounts[tallied++] = change;
    }

    private void Set(int i, uint color)
    {
        Tally(texels[i], -1);
        Tally(color, 1);
        texels[i] = color;
    }

    public int Width { get; }
    public int Height { get; }
    /// <summary>The number the next pass gets, as the render texture counts them from its initialisation.</summary>
    public long PassNumber { get; private set; }
    /// <summary>Texels packed R | G&lt;&lt;8 | B&lt;&lt;16 | A&lt;&lt;24, row 0 at v = 0.</summary>
    public ReadOnlySpan<uint> Texels => texels;

    /// <summary>One pass in drawing mode: the brush paints <paramref name="color"/> around <paramref name="position"/>.</summary>
    public void DrawPass(Vector2 position, Color color, float brushSize)
    {
        uint c = color.ToColor32().Packed;
        foreach (int i in UnreachableWhite.BrushTexels(texels, Width, Height, position, brushSize).ToList())
        {
            Set(i, c);
            if (c >> 24 != 0) AddNeighboursToFront(i);
        }
        PassNumber++;
    }

    /// <summary>What a dot costs in the level: two drawing passes.</summary>
    public void DrawDot(Vector2 position, Color color, float brushSize)
    {
        DrawPass(position, color, brushSize);
        DrawPass(position, color, brushSize);
    }

    /// <summary>One pass in spreading mode; returns whether any texel changed.</summary>
    public bool SpreadPass()
    {
        uint passSeed = ShaderHash.Mix((uint)PassNumber);
        PassNumber++;
        changes.Clear();
        var next = spare;
        next.Clear();
        uint width = (uint)Width;
        foreach (int i in System.Runtime.InteropServices.CollectionsMarshal.AsSpan(front))
        {
            if (texels[i] != White)
            {
                onFront[i] = false;
                continue;
            }
            int y = (int)((uint)i / width);
            uint c = Spread(i - y * Width, y, passSeed);
            if (c != White) changes.Add((i, c));
            else next.Add(i);
        }
        var changed = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(changes);
        foreach (var (i, _) in changed) onFront[i] = false;
        spare = front;
        front = next;
        foreach (var (i, c) in changed) Set(i, c);
        foreach (var (i, _) in changed) AddNeighboursToFront(i);
        return changes.Count > 0;
    }

    /// <summary>Spreads until no white texel next to paint is left; returns the passes run.</summary>
    public int SpreadToEnd(int maxPasses = 1 << 20)
    {
        int passes = 0;
        while (front.Count > 0 && passes < maxPasses)
        {
            SpreadPass();
            passes++;
        }
        return passes;
    }

    /// <summary>Texels of each colour, compared exactly after conversion to bytes, over whole 8 x 8 blocks as the count does.</summary>
    public int[] Count(IReadOnlyList<Color> colors)
    {
        var packed = colors.Select(c => c.ToColor32().Packed).ToArray();
        var counts = new int[packed.Length];
        int w = Width / 8 * 8, h = Height / 8 * 8;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                uint t = texels[y * Width + x];
                for (int k = 0; k < packed.Length; k++)
                    if (packed[k] == t)
                    {
                        counts[k]++;
                        break;
                    }
            }
        return counts;
    }

    private void AddNeighboursToFront(int i)
    {
        int y = (int)((uint)i / (uint)Width), x = i - y * Width;
        var dx = FillColorProgram.Dx;
        var dy = FillColorProgram.Dy;
        // Away from the edges every neighbour is inside: only the texels of the outer ring need their bounds checked.
        bool inside = (uint)(x - 1) < (uint)(Width - 2) && (uint)(y - 1) < (uint)(Height - 2);
        for (int d = 0; d < dx.Length; d++)
        {
            if (!inside && ((uint)(x + dx[d]) >= (uint)Width || (uint)(y + dy[d]) >= (uint)Height)) continue;
            int n = i + neighbour[d];
            if (onFront[n] || texels[n] != White) continue;
            onFront[n] = true;
            front.Add(n);
        }
    }

    // The spreading rule of the fill-colour pass, for one white texel.
    private uint Spread(int x, int y, uint passSeed)
    {
        uint hash = ShaderHash.Mix((uint)x + ShaderHash.Mix((uint)y + passSeed));
        var direction = SampleDirection;
        int i = y * Width + x;
        if ((uint)(x - 1) < (uint)(Width - 2) && (uint)(y - 1) < (uint)(Height - 2))
        {
            // Away from the edges every neighbour is inside, and a missed sample looks at the texel itself, which is
            // white: all four samples are read without a branch, and the first that finds paint wins, as in the rule.
            uint n0 = texels[i + neighbour[direction[(int)(hash & 255u)]]];
            uint n1 = texels[i + neighbour[direction[(int)((hash >> 8) & 255u)]]];
            uint n2 = texels[i + neighbour[direction[(int)((hash >> 16) & 255u)]]];
            uint n3 = texels[i + neighbour[direction[(int)(hash >> 24)]]];
            return Painted(n0) ? n0 : Painted(n1) ? n1 : Painted(n2) ? n2 : Painted(n3) ? n3 : White;
        }
        var dx = FillColorProgram.Dx;
        var dy = FillColorProgram.Dy;
        for (int k = 0; k < FillColorProgram.Samples; k++)
        {
            int d = direction[(int)((hash >> (8 * k)) & 255u)];
            if (d == Missed) continue;
            if ((uint)(x + dx[d]) >= (uint)Width || (uint)(y + dy[d]) >= (uint)Height) continue;
            uint n = texels[i + neighbour[d]];
            if (Painted(n)) return n;
        }
        return White;
    }

    private static bool Painted(uint texel) => texel != White && texel >> 24 != 0;

    // What one byte of the hash samples: the neighbour's direction (its low three bits) when the roll (its upper
    // five) is under that direction's threshold, else Missed; looked up once instead of tested for every sample.
    private const int Missed = 8;
    private static readonly byte[] SampleDirection = Enumerable.Range(0, 256)
        .Select(s => (byte)((uint)s >> 3 < FillColorProgram.Threshold[s & 7] ? s & 7 : Missed)).ToArray();
}
