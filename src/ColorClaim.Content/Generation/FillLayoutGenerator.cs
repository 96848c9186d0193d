using System.Numerics;
using ColorClaim.Content.Fluid;
using ColorClaim.Content.Fluid.Models;
using ColorClaim.Content.Tools;
using ColorClaim.Engine;
using ColorClaim.Game.Fluid;

namespace ColorClaim.Content.Generation;

/// <summary>
/// Draws fill-colour layouts that ask for a decision. A model's surface gets inner walls (texels made unpaintable,
/// which paint never crosses): dividers with narrow gaps, chambers with one or two doors, baffles to go round.
/// The opponents' dots sit inside the surface near the gaps, never on the rim; the spread settings vary within what
/// the fill pass takes. Each layout is played out by the tap survey: its winning-tap share must lie in the band the
/// difficulty asks for, and from the middle difficulties on, a tap on the middle of the surface must lose. A layout
/// that misses is refused and another drawn.
/// </summary>
public static class FillLayoutGenerator
{
    public const int Size = SurfaceImage.DefaultSize;
    /// <summary>Difficulties from which the obvious tap, the middle of the surface, must lose.</summary>
    public const double CentreLosesFrom = 0.65;
    /// <summary>How far the winning-tap share may lie from one minus the difficulty.</summary>
    public const double Tolerance = 0.15;
    private const int WallHalfWidth = 4;

    /// <summary>An inner wall's texel: transparent, so paint never crosses it, with the colour it shows in.</summary>
    public static readonly Color32 WallTexel = new(86, 98, 124, 0);
    private const int MaxDraws = 150;
    private const int GlanceGrid = 4;
    private const double GlanceSlack = 0.2;

    /// <summary>The player's colour, and the opponents', from the palette whose colour-blind shades stay apart.</summary>
    public static readonly Color PlayerColor = BallMaterials.Red;
    public static readonly Color[] OpponentColors = [BallMaterials.Blue, BallMaterials.Green, BallMaterials.Yellow, BallMaterials.Purple, BallMaterials.Orange];

    public sealed record Layout(
        FluidModels.Model Model,
        Color32[] Texels,
        DrawDotData[] Dots,
        FluidTexture.SimData Sim,
        float BrushSize,
        double WinningShare,
        int Unreachable);

    public sealed class Tally
    {
        public int Drawn;
        public int Split;
        public int OffBand;
        public int CentreWins;
        public int Unwinnable;
    }

    /// <summary>The winning-tap share a difficulty asks for: about one minus the difficulty, never none.</summary>
    public static (double lo, double hi) Band(double difficulty) =>
        (Math.Clamp(1 - difficulty - Tolerance, 0.02, 0.9), Math.Clamp(1 - difficulty + Tolerance, 0.12, 1));

    private sealed record ModelSurface(FluidModels.Model Model, Color32[] Texels, int[] RimDistance, Vector2 Centre);

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Lazy<ModelSurface>> Surfaces = new();

    private static ModelSurface SurfaceOf(FluidModels.Model model) =>
        Surfaces.GetOrAdd(model.Name, _ => new Lazy<ModelSurface>(() =>
        {
            var texels = SurfaceImage.FromMesh(model.Mesh, Size);
            var rim = Distances(texels);
            double sx = 0, sy = 0;
            int n = 0;
            for (int i = 0; i < texels.Length; i++)
                if (texels[i] == SurfaceImage.Paintable)
                {
                    sx += i % Size;
                    sy += i / Size;
                    n++;
                }
            return new ModelSurface(model, texels, rim, new Vector2((float)(sx / n), (float)(sy / n)));
        })).Value;

    /// <summary>Draws a layout on <paramref name="model"/> for <paramref name="difficulty"/>; null when none of a
    /// good many draws makes one (a model too small for the walls a difficulty asks, say).</summary>
    public static Layout? Draw(UniformRandom random, double difficulty, FluidModels.Model model, Tally? tally = null)
    {
        tally ??= new Tally();
        var surface = SurfaceOf(model);
        var (lo, hi) = Band(difficulty);
        for (int draw = 0; draw < MaxDraws; draw++)
        {
            tally.Drawn++;
            var texels = (Color32[])surface.Texels.Clone();
            var gaps = new List<Vector2>();
            int features = 1 + (int)Math.Round(difficulty * 2) + random.Next(2);
            // On the harder layouts the middle, where a new player taps first, is boxed in a chamber with one door.
            if (difficulty >= CentreLosesFrom) CarveChamber(random, surface, texels, gaps, surface.Centre, random.Range(38f, 62f), doors: 1);
            for (int f = 0; f < features; f++) Carve(random, surface, texels, gaps);
            if (!KeepLargestPiece(texels))
            {
                tally.Split++;
                continue;
            }
            // A few placements of the dots on each wall layout before new walls are drawn: too many winning taps
            // bring another opponent, too few take one away.
            var wall = Distances(texels);
            int count = Math.Clamp(1 + (int)Math.Floor(difficulty * 3.2) + random.Range(-1, 2), 1, 4);
            for (int placing = 0; placing < 6; placing++)
            {
                var dots = PlaceDots(random, count, surface, wall, gaps);
                if (dots is null) break;
                float brush = MathF.Round(random.Range(0.02f, 0.035f), 3);
                var level = LevelData(texels, dots, brush);
                // A coarse look first: most layouts far off the band are refused for a sixth of the taps.
                var glance = FluidTapSurvey.Survey(level, GlanceGrid);
                if (glance.Taps.Count > 0 && (glance.WinningShare < lo - GlanceSlack || glance.WinningShare > hi + GlanceSlack))
                {
                    tally.OffBand++;
                    count = Math.Clamp(count + (glance.WinningShare > hi ? 1 : -1), 1, 4);
                    continue;
                }
                if (difficulty >= CentreLosesFrom && CentreWins(level, texels, surface))
                {
                    tally.CentreWins++;
                    continue;
                }
                var survey = FluidTapSurvey.Survey(level, Tools.AutoplaySession.SurveyGrid);
                double share = survey.WinningShare;
                if (survey.Winning == 0)
                {
                    tally.Unwinnable++;
                    count = Math.Max(1, count - 1);
                    continue;
                }
                if (share < lo || share > hi)
                {
                    tally.OffBand++;
                    count = Math.Clamp(count + (share > hi ? 1 : -1), 1, 4);
                    continue;
                }
                int unreachable = UnreachableWhite.Count(texels, Size, Size, dots.Select(d => d.position), brush);
                return new Layout(model, texels, dots, Sim(random), brush, share, unreachable);
            }
        }
        return null;
    }

    /// <summary>The level as the survey plays it.</summary>
    public static LevelData LevelData(Color32[] texels, DrawDotData[] dots, float brush) => new()
    {
        playerColor = PlayerColor,
        startDotsData = dots,
        setupData = new FluidTexture.SetupData
        {
            fluidTexture = SurfaceImage.ToTexture(texels, Size, "generated"),
            drawData = new FluidTexture.DrawData { color = PlayerColor, brushSize = brush },
        },
    };

    /// <summary>The taps a new player makes first, as texture coordinates: the middle of the model and the middle of
    /// the picture, each on the nearest paintable texel.</summary>
    public static IEnumerable<Vector2> CentreTaps(FluidModels.Model model, ReadOnlySpan<Color32> texels)
    {
        var taps = new List<Vector2>();
        foreach (var centre in new[] { SurfaceOf(model).Centre, new Vector2(Size / 2f, Size / 2f) })
            if (NearestPaintable(texels, centre) is { } texel) taps.Add(new Vector2((texel.X + 0.5f) / Size, (texel.Y + 0.5f) / Size));
        return taps;
    }

    private static bool CentreWins(LevelData level, Color32[] texels, ModelSurface surface) =>
        CentreTaps(surface.Model, texels).Any(tap => FluidTapSurvey.Play(level, tap) is { Wins: true });

    private static Vector2? NearestPaintable(ReadOnlySpan<Color32> texels, Vector2 p)
    {
        int cx = (int)p.X, cy = (int)p.Y;
        for (int r = 0; r < 64; r++)
            for (int dy = -r; dy <= r; dy++)
                for (int dx = -r; dx <= r; dx++)
                {
                    if (Math.Max(Math.Abs(dx), Math.Abs(dy)) != r) continue;
                    int x = cx + dx, y = cy + dy;
                    if ((uint)x < Size && (uint)y < Size && texels[y * Size + x] == SurfaceImage.Paintable) return new Vector2(x, y);
                }
        return null;
    }

    private static FluidTexture.SimData Sim(UniformRandom random) => new()
    {
        updatePeriod = new[] { 0.01f, 0.012f, 0.015f, 0.02f }[random.Next(4)],
        updateTimes = 1 + random.Next(2),
        vertexesTesselate = 16,
        vertexGrowSpeed = MathF.Round(random.Range(0.0018f, 0.003f), 4),
        maxVertexesHeight = MathF.Round(random.Range(0.24f, 0.34f), 2),
        fluidNoiseStrength = MathF.Round(random.Range(0.08f, 0.16f), 2),
    };

    // One wall feature: a divider across the surface with one or two gaps, a chamber with one or two doors, or a
    // baffle standing in from the rim.
    private static void Carve(UniformRandom random, ModelSurface surface, Color32[] texels, List<Vector2> gaps)
    {
        var centre = InteriorPoint(random, surface, 50) ?? surface.Centre;
        switch (random.Next(3))
        {
            case 0:
                {
                    float angle = random.Range(0f, MathF.PI);
                    var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
                    // Gaps where the line runs well inside the surface.
                    var inside = new List<float>();
                    for (float t = -Size; t <= Size; t += 2)
                    {
                        var p = centre + dir * t;
                        if (Rim(surface, p) >= 24) inside.Add(t);
                    }
                    if (inside.Count == 0) return;
                    int gapCount = 1 + random.Next(2);
                    var gapAt = new List<float>();
                    for (int g = 0; g < gapCount; g++) gapAt.Add(inside[random.Next(inside.Count)]);
                    float gapHalf = random.Range(10f, 18f);
                    for (float t = -Size; t <= Size; t += 1)
                    {
                        if (gapAt.Any(g => MathF.Abs(t - g) < gapHalf)) continue;
                        Stamp(texels, centre + dir * t);
                    }
                    gaps.AddRange(gapAt.Select(g => centre + dir * g));
                    break;
                }
            case 1:
                CarveChamber(random, surface, texels, gaps, centre, random.Range(45f, 100f), 1 + random.Next(2));
                break;
            default:
                {
                    float angle = random.Range(0f, MathF.Tau);
                    var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
                    float length = random.Range(90f, 200f);
                    // From the chosen point outwards until past the rim: a wall the paint must go round at its inner end.
                    for (float t = 0; t <= Size; t += 1)
                    {
                        var p = centre + dir * t;
                        Stamp(texels, p);
                        if (t > length && Rim(surface, p) == 0) break;
                    }
                    gaps.Add(centre - dir * 14f);
                    break;
                }
        }
    }

    // An oval wall round a point, with doors; the doors and the middle are where opponents may sit.
    private static void CarveChamber(UniformRandom random, ModelSurface surface, Color32[] texels, List<Vector2> gaps, Vector2 centre, float radius, int doors)
    {
        float rx = radius, ry = radius * random.Range(0.7f, 1.3f);
        var doorAt = new List<float>();
        for (int d = 0; d < doors; d++) doorAt.Add(random.Range(0f, MathF.Tau));
        float doorHalf = random.Range(12f, 20f) / MathF.Max(rx, ry);
        for (float a = 0; a < MathF.Tau; a += 0.5f / MathF.Max(rx, ry))
        {
            if (doorAt.Any(d => MathF.Abs(MathF.IEEERemainder(a - d, MathF.Tau)) < doorHalf)) continue;
            Stamp(texels, centre + new Vector2(rx * MathF.Cos(a), ry * MathF.Sin(a)));
        }
        foreach (float d in doorAt)
        {
            var door = centre + new Vector2(rx * MathF.Cos(d), ry * MathF.Sin(d));
            if (Rim(surface, door) >= 16) gaps.Add(door);
        }
        gaps.Add(centre);
    }

    private static Vector2? InteriorPoint(UniformRandom random, ModelSurface surface, int fromRim)
    {
        for (int attempt = 0; attempt < 200; attempt++)
        {
            var p = new Vector2(random.Range(0f, Size - 1), random.Range(0f, Size - 1));
            if (Rim(surface, p) >= fromRim) return p;
        }
        return null;
    }

    private static int Rim(ModelSurface surface, Vector2 p)
    {
        int x = (int)p.X, y = (int)p.Y;
        return (uint)x < Size && (uint)y < Size ? surface.RimDistance[y * Size + x] : 0;
    }

    // A wall texel block: thick enough that paint stepping to its eight neighbours cannot slip through diagonally.
    private static void Stamp(Color32[] texels, Vector2 p)
    {
        int cx = (int)MathF.Round(p.X), cy = (int)MathF.Round(p.Y);
        for (int y = cy - WallHalfWidth; y <= cy + WallHalfWidth; y++)
            for (int x = cx - WallHalfWidth; x <= cx + WallHalfWidth; x++)
                if ((uint)x < Size && (uint)y < Size && (x - cx) * (x - cx) + (y - cy) * (y - cy) <= WallHalfWidth * WallHalfWidth + 1
                    && texels[y * Size + x] == SurfaceImage.Paintable)
                    texels[y * Size + x] = WallTexel;
    }

    // Walls may cut off slivers: only the largest piece stays paintable (the rest shows as wall), and it must hold
    // nearly all of the surface.
    private static bool KeepLargestPiece(Color32[] texels)
    {
        var label = new int[texels.Length];
        var sizes = new List<int> { 0 };
        var stack = new Stack<int>();
        Span<int> around = stackalloc int[9];
        for (int i = 0; i < texels.Length; i++)
        {
            if (label[i] != 0 || texels[i] != SurfaceImage.Paintable) continue;
            int id = sizes.Count;
            int size = 0;
            label[i] = id;
            stack.Push(i);
            while (stack.Count > 0)
            {
                int k = stack.Pop();
                size++;
                int count = Neighbours(k, around);
                foreach (int n in around[..count])
                {
                    if (label[n] != 0 || texels[n] != SurfaceImage.Paintable) continue;
                    label[n] = id;
                    stack.Push(n);
                }
            }
            sizes.Add(size);
        }
        if (sizes.Count < 2) return false;
        int largest = 1;
        for (int id = 2; id < sizes.Count; id++)
            if (sizes[id] > sizes[largest]) largest = id;
        if (sizes[largest] < 0.97 * sizes.Sum()) return false;
        for (int i = 0; i < texels.Length; i++)
            if (label[i] != 0 && label[i] != largest) texels[i] = WallTexel;
        return true;
    }

    /// <summary>Opponents for the difficulty, each near a gap (or a chamber's middle), away from the rim and the
    /// walls, and apart from each other.</summary>
    private static DrawDotData[]? PlaceDots(UniformRandom random, int count, ModelSurface surface, int[] wall, List<Vector2> gaps)
    {
        var colors = OpponentColors.ToList();
        var placed = new List<Vector2>();
        var dots = new List<DrawDotData>();
        for (int attempt = 0; attempt < 400 && dots.Count < count; attempt++)
        {
            var anchor = gaps.Count > 0 && random.Next(4) > 0 ? gaps[random.Next(gaps.Count)] : InteriorPoint(random, surface, 60) ?? surface.Centre;
            float a = random.Range(0f, MathF.Tau), r = random.Range(14f, 48f);
            var p = anchor + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
            int x = (int)p.X, y = (int)p.Y;
            if ((uint)x >= Size || (uint)y >= Size) continue;
            if (surface.RimDistance[y * Size + x] < 36 || wall[y * Size + x] < 8) continue;
            if (placed.Any(q => Vector2.Distance(q, p) < 60)) continue;
            placed.Add(p);
            int c = random.Next(colors.Count);
            dots.Add(new DrawDotData { position = new Vector2(MathF.Round((x + 0.5f) / Size, 3), MathF.Round((y + 0.5f) / Size, 3)), color = colors[c] });
            colors.RemoveAt(c);
        }
        return dots.Count == count ? dots.ToArray() : null;
    }

    /// <summary>Texel <paramref name="k"/> and those of the eight around it that lie in the image, into
    /// <paramref name="into"/>; how many.</summary>
    private static int Neighbours(int k, Span<int> into)
    {
        int x = k % Size, y = k / Size, count = 0;
        for (int dy = -1; dy <= 1; dy++)
            for (int dx = -1; dx <= 1; dx++)
            {
                int nx = x + dx, ny = y + dy;
                if ((uint)nx < Size && (uint)ny < Size) into[count++] = ny * Size + nx;
            }
        return count;
    }

    /// <summary>For each texel, the eight-neighbour steps to the nearest unpaintable texel or the texture's edge.</summary>
    private static int[] Distances(Color32[] texels)
    {
        var dist = new int[texels.Length];
        var queue = new Queue<int>();
        Span<int> around = stackalloc int[9];
        for (int i = 0; i < texels.Length; i++)
        {
            int x = i % Size, y = i / Size;
            if (texels[i] != SurfaceImage.Paintable || x == 0 || y == 0 || x == Size - 1 || y == Size - 1)
            {
                dist[i] = 0;
                queue.Enqueue(i);
            }
            else dist[i] = int.MaxValue;
        }
        while (queue.Count > 0)
        {
            int k = queue.Dequeue();
            int count = Neighbours(k, around);
            foreach (int n in around[..count])
            {
                if (dist[n] <= dist[k] + 1) continue;
                dist[n] = dist[k] + 1;
                queue.Enqueue(n);
            }
        }
        return dist;
    }
}
