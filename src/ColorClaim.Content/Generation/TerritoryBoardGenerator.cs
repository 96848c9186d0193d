using ColorClaim.Content.Tools;
using ColorClaim.Engine;
using ColorClaim.Game.Territory;

namespace ColorClaim.Content.Generation;

/// <summary>
/// Draws territory boards for a difficulty in [0, 1]: the size (2 to 8 columns, as tall as the level camera
/// frames), the area shapes (straight runs, L and T shapes, rings round a core, spirals cut into lengths, and
/// islands: small areas only one other area touches), 2 to 4 players on start areas of one size set far apart, and the
/// controller template. Every board is solved for best play; one that best play cannot win whatever the computers
/// do, or that the solver cannot finish within its budget, is refused and another drawn. Among the winnable ones the first whose chance of being lost
/// by a player tapping at random lies near the difficulty is taken.
/// </summary>
public static class TerritoryBoardGenerator
{
    public const string TutorTemplate = "PuzzleLevelTutor";
    public const string WaitTemplate = "PuzzleLevel";
    public const string FillTemplate = "PuzzleLevelFill";

    /// <summary>How far the random player's loss chance may lie from the difficulty asked.</summary>
    public const double Tolerance = 0.15;

    /// <summary>Positions the solver may visit on a generated board: a board needing more is refused.</summary>
    public const int SolverBudget = 400_000;

    /// <summary>Random games that measure a drawn board's difficulty, on a fixed seed so a board always measures the same.</summary>
    public const int DifficultyGames = 400;

    private const int MaxDraws = 600;

    /// <summary>A board drawn: its grid, the players' start area ids (the main player first), its template, what
    /// best play wins by whatever the computers do, and the share of games a player tapping at random loses.</summary>
    public sealed record Board(int[][] Grid, int[] StartAreaIds, string Template, TerritorySolver.Result BestPlay, double RandomLoss)
    {
        public int Rows => Grid.Length;
        public int Columns => Grid[0].Length;
        public int Areas => Grid.SelectMany(r => r).Distinct().Count();
    }

    /// <summary>How many drawn boards were refused, and why.</summary>
    public sealed class Tally
    {
        public int Drawn;
        public int NotWinnable;
        public int OverBudget;
        public int OffDifficulty;
        public int Unfair;
    }

    /// <summary>The template for a difficulty: the pulsing tutor first, then the waited turn, then turns that wait
    /// for the fill.</summary>
    public static string TemplateFor(double difficulty) =>
        difficulty < 0.3 ? TutorTemplate : difficulty < 0.7 ? WaitTemplate : FillTemplate;

    /// <summary>The random player's loss chance a difficulty asks for.</summary>
    public static (double lo, double hi) Band(double difficulty) =>
        (Math.Max(0, difficulty * 0.85 - Tolerance), Math.Min(1, difficulty * 0.85 + Tolerance));

    public static Board Draw(UniformRandom random, double difficulty, Tally? tally = null)
    {
        tally ??= new Tally();
        var (lo, hi) = Band(difficulty);
        Board? nearest = null;
        double nearestGap = double.MaxValue;
        for (int draw = 0; draw < MaxDraws; draw++)
        {
            tally.Drawn++;
            var grid = Partition(random, difficulty);
            int players = PlayerCount(random, difficulty, grid);
            var starts = PlaceStarts(random, grid, players);
            if (starts is null)
            {
                tally.Unfair++;
                continue;
            }
            var rules = TerritoryRules.Of(Level(grid, starts));
            var best = TerritorySolver.Solve(rules, SolverBudget);
            if (best.Outcome is null)
            {
                tally.OverBudget++;
                continue;
            }
            if (!best.Wins)
            {
                tally.NotWinnable++;
                continue;
            }
            double loss = LevelDifficulty.RandomLosses(rules, 1, DifficultyGames);
            var board = new Board(grid, starts, TemplateFor(difficulty), best, loss);
            if (loss >= lo && loss <= hi) return board;
            tally.OffDifficulty++;
            double gap = loss < lo ? lo - loss : loss - hi;
            if (gap < nearestGap)
            {
                nearestGap = gap;
                nearest = board;
            }
        }
        // Some difficulties are out of reach of some sizes: the winnable board nearest to the band serves.
        return nearest ?? throw new InvalidOperationException($"no winnable territory board found in {MaxDraws} draws");
    }

    /// <summary>The board as a level's data: the main player on the first start area, computers on the rest.</summary>
    public static PuzzleController.LevelData Level(int[][] grid, int[] starts) => new()
    {
        areaIdsData = new IntGrid(grid),
        playersData = starts.Select((s, i) => new PuzzleController.PlayerData { isPlayer = i == 0, startAreaIndex = s }).ToArray(),
    };

    private static int PlayerCount(UniformRandom random, double d, int[][] grid)
    {
        int areas = grid.SelectMany(r => r).Distinct().Count();
        int players = d < 0.25 ? 2 : d < 0.5 ? 2 + random.Next(2) : d < 0.75 ? 3 + random.Next(2) : 3 + random.Next(2);
        // Each player needs a start and room to move.
        return Math.Clamp(Math.Min(players, areas / 3), 2, 4);
    }

    private enum Style { Runs, Corners, Rings, Islands, Spiral, Mixed }

    /// <summary>Rows of area ids, numbered 0, 1, ... in reading order.</summary>
    public static int[][] Partition(UniformRandom random, double d)
    {
        int maxColumns = PuzzleLevelFile.MaxColumns;
        int columns = Math.Clamp((int)Math.Round(2 + d * (maxColumns - 2)) + random.Range(-1, 2), 2, maxColumns);
        int maxRows = PuzzleLevelFile.MaxRows(columns);
        int rows = random.Range(Math.Max(2, maxRows - 2), maxRows + 1);
        var style = (Style)random.Next(6);
        var ids = new int[rows, columns];
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < columns; c++) ids[r, c] = -1;
        int next = 0;

        if (style is Style.Rings or Style.Mixed) PlaceRings(random, ids, ref next, style == Style.Rings ? 2 : 1);
        if (style is Style.Spiral) PlaceSpiral(random, ids, ref next);

        for (int r = 0; r < rows; r++)
            for (int c = 0; c < columns; c++)
                if (ids[r, c] < 0) PlacePiece(random, ids, r, c, next++, style, rows * columns);

        MergeSingles(random, ids);
        int islands = style == Style.Islands ? 1 + random.Next(3) : style == Style.Mixed ? random.Next(2) : 0;
        for (int i = 0; i < islands; i++) MakeIsland(random, ids);
        return Renumber(ids);
    }

    private static readonly (int r, int c)[] Steps = [(0, 1), (1, 0), (0, -1), (-1, 0)];

    // A ring of one id round a core of its own, where the board has room.
    private static void PlaceRings(UniformRandom random, int[,] ids, ref int next, int count)
    {
        int rows = ids.GetLength(0), columns = ids.GetLength(1);
        for (int k = 0; k < count; k++)
        {
            int side = random.Next(3) == 0 ? 4 : 3;
            if (rows < side || columns < side) continue;
            for (int attempt = 0; attempt < 12; attempt++)
            {
                int r0 = random.Range(0, rows - side + 1), c0 = random.Range(0, columns - side + 1);
                bool free = true;
                for (int r = r0; r < r0 + side && free; r++)
                    for (int c = c0; c < c0 + side; c++)
                        if (ids[r, c] >= 0) free = false;
                if (!free) continue;
                int ring = next++, core = next++;
                for (int r = r0; r < r0 + side; r++)
                    for (int c = c0; c < c0 + side; c++)
                        ids[r, c] = r == r0 || c == c0 || r == r0 + side - 1 || c == c0 + side - 1 ? ring : core;
                break;
            }
        }
    }

    // A corridor wound inwards over the whole board, cut into lengths of three to five.
    private static void PlaceSpiral(UniformRandom random, int[,] ids, ref int next)
    {
        int rows = ids.GetLength(0), columns = ids.GetLength(1);
        int top = 0, left = 0, bottom = rows - 1, right = columns - 1;
        var path = new List<(int, int)>();
        while (top <= bottom && left <= right)
        {
            for (int c = left; c <= right; c++) path.Add((top, c));
            for (int r = top + 1; r <= bottom; r++) path.Add((r, right));
            if (top < bottom) for (int c = right - 1; c >= left; c--) path.Add((bottom, c));
            if (left < right) for (int r = bottom - 1; r > top; r--) path.Add((r, left));
            top++;
            left++;
            bottom--;
            right--;
        }
        if (random.Next(2) == 0) path.Reverse();
        int i = 0;
        while (i < path.Count)
        {
            int length = Math.Min(path.Count - i, random.Range(3, 6));
            if (path.Count - i - length is > 0 and < 2) length = path.Count - i;
            int id = next++;
            for (int k = 0; k < length; k++)
            {
                var (r, c) = path[i + k];
                ids[r, c] = id;
            }
            i += length;
        }
    }

    // Shapes as cell offsets; each is tried turned and mirrored, any of its cells on the free cell.
    private static readonly (int r, int c)[][] Runs = [[(0, 0), (0, 1)], [(0, 0), (0, 1), (0, 2)], [(0, 0), (0, 1), (0, 2), (0, 3)]];
    private static readonly (int r, int c)[][] Corners =
    [
        [(0, 0), (1, 0), (1, 1)], [(0, 0), (1, 0), (2, 0), (2, 1)], [(0, 0), (1, 0), (2, 0), (2, 1), (2, 2)],
        [(0, 0), (0, 1), (0, 2), (1, 1)], [(0, 0), (0, 1), (0, 2), (1, 1), (2, 1)],
    ];
    private static readonly (int r, int c)[][] Squares = [[(0, 0), (0, 1), (1, 0), (1, 1)]];

    private static void PlacePiece(UniformRandom random, int[,] ids, int r, int c, int id, Style style, int cellCount)
    {
        int runs = style switch { Style.Runs => 6, Style.Corners => 1, Style.Spiral => 4, _ => 3 };
        int corners = style switch { Style.Corners => 6, Style.Runs => 1, _ => 3 };
        int squares = cellCount > 30 ? 1 : 0;
        int total = runs + corners + squares;
        for (int attempt = 0; attempt < 8; attempt++)
        {
            int pick = random.Next(total);
            var family = pick < runs ? Runs : pick < runs + corners ? Corners : Squares;
            // Big boards take the bigger pieces, so the solver's positions stay few.
            int start = cellCount > 40 ? family.Length / 2 : 0;
            var shape = family[random.Range(start, family.Length)];
            if (TryPlace(random, ids, r, c, id, shape)) return;
        }
        ids[r, c] = id;
        foreach (var (dr, dc) in Steps)
        {
            // A lone cell joins a free neighbour when it can.
            int nr = r + dr, nc = c + dc;
            if (In(ids, nr, nc) && ids[nr, nc] < 0)
            {
                ids[nr, nc] = id;
                return;
            }
        }
    }

    private static bool TryPlace(UniformRandom random, int[,] ids, int r, int c, int id, (int r, int c)[] shape)
    {
        int turn = random.Next(8);
        for (int t = 0; t < 8; t++)
        {
            var cells = Orient(shape, (turn + t) % 8);
            int anchor = random.Next(cells.Length);
            for (int a = 0; a < cells.Length; a++)
            {
                var (ar, ac) = cells[(anchor + a) % cells.Length];
                bool fits = true;
                foreach (var (sr, sc) in cells)
                {
                    int nr = r + sr - ar, nc = c + sc - ac;
                    if (!In(ids, nr, nc) || ids[nr, nc] >= 0)
                    {
                        fits = false;
                        break;
                    }
                }
                if (!fits) continue;
                foreach (var (sr, sc) in cells) ids[r + sr - ar, c + sc - ac] = id;
                return true;
            }
        }
        return false;
    }

    private static (int r, int c)[] Orient((int r, int c)[] shape, int orientation) =>
        shape.Select(p =>
        {
            var (r, c) = (orientation & 4) != 0 ? (p.r, -p.c) : p;
            for (int k = 0; k < (orientation & 3); k++) (r, c) = (c, -r);
            return (r, c);
        }).ToArray();

    private static bool In(int[,] ids, int r, int c) => r >= 0 && c >= 0 && r < ids.GetLength(0) && c < ids.GetLength(1);

    // Most one-cell areas join a neighbouring area; a few stay as small prizes.
    private static void MergeSingles(UniformRandom random, int[,] ids)
    {
        var sizes = Sizes(ids);
        for (int r = 0; r < ids.GetLength(0); r++)
            for (int c = 0; c < ids.GetLength(1); c++)
            {
                int id = ids[r, c];
                if (sizes[id] != 1 || random.Next(3) == 0) continue;
                int best = -1;
                foreach (var (dr, dc) in Steps)
                {
                    int nr = r + dr, nc = c + dc;
                    if (!In(ids, nr, nc) || ids[nr, nc] == id) continue;
                    int other = ids[nr, nc];
                    if (sizes[other] < 5 && (best < 0 || sizes[other] < sizes[best])) best = other;
                }
                if (best < 0) continue;
                ids[r, c] = best;
                sizes[best]++;
                sizes[id] = 0;
            }
    }

    // An island: a small area that only one other area touches, so it is reached through that area or falls to the
    // last sweep. Its neighbours merge into that one area. Never two pieces apart under one id: an area has one ball
    // source, which pours into the piece it stands on only, and the other piece would stay bare.
    private static void MakeIsland(UniformRandom random, int[,] ids)
    {
        var sizes = Sizes(ids);
        var small = sizes.Where(kv => kv.Value is >= 1 and <= 3).Select(kv => kv.Key).Order().ToList();
        for (int attempt = 0; attempt < 20 && small.Count > 0; attempt++)
        {
            int island = small[random.Next(small.Count)];
            var around = NeighboursOf(ids, island);
            if (around.Count < 2) continue;
            int shore = around.Sum(id => sizes[id]);
            if (shore > 9) continue;
            var merged = (int[,])ids.Clone();
            int into = around.Min();
            for (int r = 0; r < ids.GetLength(0); r++)
                for (int c = 0; c < ids.GetLength(1); c++)
                    if (around.Contains(merged[r, c])) merged[r, c] = into;
            if (!Connected(merged, into)) continue;
            Array.Copy(merged, ids, ids.Length);
            return;
        }
    }

    private static HashSet<int> NeighboursOf(int[,] ids, int id)
    {
        var found = new HashSet<int>();
        for (int r = 0; r < ids.GetLength(0); r++)
            for (int c = 0; c < ids.GetLength(1); c++)
            {
                if (ids[r, c] != id) continue;
                foreach (var (dr, dc) in Steps)
                    if (In(ids, r + dr, c + dc) && ids[r + dr, c + dc] != id) found.Add(ids[r + dr, c + dc]);
            }
        return found;
    }

    private static Dictionary<int, int> Sizes(int[,] ids)
    {
        var sizes = new Dictionary<int, int>();
        foreach (int id in ids) sizes[id] = sizes.GetValueOrDefault(id) + 1;
        return sizes;
    }

    private static bool Touch(int[,] ids, int a, int b)
    {
        for (int r = 0; r < ids.GetLength(0); r++)
            for (int c = 0; c < ids.GetLength(1); c++)
            {
                if (ids[r, c] != a) continue;
                foreach (var (dr, dc) in Steps)
                    if (In(ids, r + dr, c + dc) && ids[r + dr, c + dc] == b) return true;
            }
        return false;
    }

    /// <summary>Whether the cells of <paramref name="id"/> form one piece.</summary>
    private static bool Connected(int[,] ids, int id)
    {
        var cells = new List<(int, int)>();
        for (int r = 0; r < ids.GetLength(0); r++)
            for (int c = 0; c < ids.GetLength(1); c++)
                if (ids[r, c] == id) cells.Add((r, c));
        if (cells.Count == 0) return false;
        var seen = new HashSet<(int, int)> { cells[0] };
        var stack = new Stack<(int, int)>();
        stack.Push(cells[0]);
        while (stack.Count > 0)
        {
            var (r, c) = stack.Pop();
            foreach (var (dr, dc) in Steps)
            {
                var n = (r + dr, c + dc);
                if (In(ids, n.Item1, n.Item2) && ids[n.Item1, n.Item2] == id && seen.Add(n)) stack.Push(n);
            }
        }
        return seen.Count == cells.Count;
    }

    private static int[][] Renumber(int[,] ids)
    {
        var map = new Dictionary<int, int>();
        int rows = ids.GetLength(0), columns = ids.GetLength(1);
        var grid = new int[rows][];
        for (int r = 0; r < rows; r++)
        {
            grid[r] = new int[columns];
            for (int c = 0; c < columns; c++)
            {
                if (!map.TryGetValue(ids[r, c], out int id)) map[ids[r, c]] = id = map.Count;
                grid[r][c] = id;
            }
        }
        return grid;
    }

    /// <summary>
    /// Start areas that read as fair: all of one size (the most common size that has enough pieces), each a single
    /// piece with room to move, none touching another, spread as far apart as the draws find. The main player's is
    /// first. Null when the board has no such set.
    /// </summary>
    public static int[]? PlaceStarts(UniformRandom random, int[][] grid, int players)
    {
        int rows = grid.Length, columns = grid[0].Length;
        var ids = new int[rows, columns];
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < columns; c++) ids[r, c] = grid[r][c];
        var sizes = Sizes(ids);
        var centres = new Dictionary<int, (double r, double c)>();
        foreach (int id in sizes.Keys)
        {
            double sr = 0, sc = 0;
            for (int r = 0; r < rows; r++)
                for (int c = 0; c < columns; c++)
                    if (ids[r, c] == id)
                    {
                        sr += r;
                        sc += c;
                    }
            centres[id] = (sr / sizes[id], sc / sizes[id]);
        }
        var bySize = sizes.Keys.Where(id => Connected(ids, id) && sizes[id] <= 4).GroupBy(id => sizes[id])
            .Where(g => g.Count() >= players).OrderByDescending(g => g.Count()).ThenBy(g => g.Key).ToList();
        if (bySize.Count == 0) return null;
        var pool = bySize[random.Next(Math.Min(2, bySize.Count))].Order().ToList();
        int[]? best = null;
        double bestSpread = -1;
        for (int attempt = 0; attempt < 60; attempt++)
        {
            var pick = new List<int>();
            var left = pool.ToList();
            while (pick.Count < players && left.Count > 0)
            {
                int k = random.Next(left.Count);
                int id = left[k];
                left.RemoveAt(k);
                if (pick.Any(p => Touch(ids, p, id))) continue;
                pick.Add(id);
            }
            if (pick.Count < players) continue;
            double spread = double.MaxValue;
            for (int i = 0; i < pick.Count; i++)
                for (int j = i + 1; j < pick.Count; j++)
                {
                    var (a, b) = (centres[pick[i]], centres[pick[j]]);
                    spread = Math.Min(spread, Math.Abs(a.r - b.r) + Math.Abs(a.c - b.c));
                }
            if (spread > bestSpread)
            {
                bestSpread = spread;
                best = pick.ToArray();
            }
        }
        // Too close to read as fair: on all but the smallest boards starts stand at least two cells apart.
        if (best is null || (rows * columns > 9 && bestSpread < 2)) return null;
        return best;
    }
}
