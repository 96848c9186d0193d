namespace ColorClaim.Content.Generation;

/// <summary>
/// Plays a territory board out exactly, by the game's own rules, over every choice the players can make: a player
/// claims an empty area next to one they own; a player without such an area is out for good; once every other
/// player is out, the one on turn takes every empty area left (islands too); then the most cells win, a tie at the
/// top counting for the main player. The computers choose uniformly among their claims, as the game's do.
/// The main player is played two ways at once: by best play (the claim that wins most often) and by a player who
/// taps uniformly at random. Positions are remembered, so a board is solved once per position; a board with more
/// positions than the budget is not finished.
/// </summary>
public sealed class TerritorySolver
{
    /// <summary>Boards with more areas than this are not solved (a position's owners must fit in its key).</summary>
    public const int MaxAreas = 64;
    /// <summary>Players a board may have.</summary>
    public const int MaxPlayers = 4;
    /// <summary>Positions solved before a board counts as unfinished.</summary>
    public const int DefaultBudget = 1_500_000;

    /// <summary>What the board gives. <paramref name="BestWinChance"/>: the main player's chance to win with best
    /// play against the computers' random choices; <paramref name="WorstMargin"/>: the cells by which that play wins
    /// (negative: loses) when the computers choose worst for it; <paramref name="RandomLossChance"/>: the chance that a
    /// player tapping uniformly at random among the legal claims loses.</summary>
    public readonly record struct Outcome(bool Finished, double BestWinChance, int WorstMargin, double RandomLossChance, int Positions)
    {
        /// <summary>Best play wins whatever the computers choose.</summary>
        public bool AlwaysWon => Finished && WorstMargin >= 0;
    }

    private readonly record struct Value(double Best, int Worst, double Random);

    private readonly record struct Key(ulong P0, ulong P1, ulong P2, ulong P3, int TurnAndFlags);

    private readonly int areaCount;
    private readonly ulong[] neighbours;
    private readonly int[] cells;
    private readonly int players;
    private readonly int main;
    private readonly int budget;
    private readonly Dictionary<Key, Value> memo = new();
    private bool overBudget;

    private TerritorySolver(int[][] grid, int players, int main, int budget, out Dictionary<int, int> indexOfId)
    {
        indexOfId = new Dictionary<int, int>();
        foreach (var row in grid)
            foreach (int id in row)
                if (!indexOfId.ContainsKey(id)) indexOfId[id] = indexOfId.Count;
        areaCount = indexOfId.Count;
        if (areaCount > MaxAreas) throw new ArgumentException($"{areaCount} areas; the solver takes at most {MaxAreas}");
        if (players is < 1 or > MaxPlayers) throw new ArgumentException($"{players} players; the solver takes 1 to {MaxPlayers}");
        neighbours = new ulong[areaCount];
        cells = new int[areaCount];
        for (int r = 0; r < grid.Length; r++)
            for (int c = 0; c < grid[r].Length; c++)
            {
                int a = indexOfId[grid[r][c]];
                cells[a]++;
                if (r + 1 < grid.Length) Link(a, indexOfId[grid[r + 1][c]]);
                if (c + 1 < grid[r].Length) Link(a, indexOfId[grid[r][c + 1]]);
            }
        this.players = players;
        this.main = main;
        this.budget = budget;
    }

    private void Link(int a, int b)
    {
        if (a == b) return;
        neighbours[a] |= 1UL << b;
        neighbours[b] |= 1UL << a;
    }

    /// <summary>Solves a board: <paramref name="grid"/> rows of area ids, the players' start area ids in turn order,
    /// and which of them is the main player.</summary>
    public static Outcome Solve(int[][] grid, IReadOnlyList<int> startAreaIds, int mainPlayer, int budget = DefaultBudget)
    {
        var solver = new TerritorySolver(grid, startAreaIds.Count, mainPlayer, budget, out var index);
        var owned = new ulong[MaxPlayers];
        for (int p = 0; p < startAreaIds.Count; p++) owned[p] = 1UL << index[startAreaIds[p]];
        int flags = (1 << startAreaIds.Count) - 1;
        var v = solver.StartTurn(owned, 0, flags);
        bool finished = !solver.overBudget;
        return finished
            ? new Outcome(true, v.Best, v.Worst, 1 - v.Random, solver.memo.Count)
            : new Outcome(false, 0, 0, 0, solver.memo.Count);
    }

    /// <summary>Solves a shipped or loaded territory level as the game will play it.</summary>
    public static Outcome Solve(Game.Territory.PuzzleController.LevelData level, int budget = DefaultBudget)
    {
        var size = level.areaIdsData.GridSize;
        var grid = new int[size.y][];
        for (int r = 0; r < size.y; r++)
        {
            grid[r] = new int[size.x];
            for (int c = 0; c < size.x; c++) grid[r][c] = level.areaIdsData.GetCell(c, r);
        }
        var players = level.playersData;
        int main = Array.FindIndex(players, p => p.isPlayer);
        return Solve(grid, players.Select(p => p.startAreaIndex).ToArray(), Math.Max(0, main), budget);
    }

    private ulong All => areaCount == 64 ? ulong.MaxValue : (1UL << areaCount) - 1;

    private ulong Empty(ulong[] owned)
    {
        ulong taken = 0;
        for (int p = 0; p < players; p++) taken |= owned[p];
        return All & ~taken;
    }

    private ulong Claimable(ulong[] owned, int p)
    {
        ulong near = 0;
        for (ulong m = owned[p]; m != 0; m &= m - 1) near |= neighbours[System.Numerics.BitOperations.TrailingZeroCount(m)];
        return near & Empty(owned);
    }

    // The state at the start of a turn: the game's StartTurn.
    private Value StartTurn(ulong[] owned, int turn, int flags)
    {
        while (true)
        {
            if (overBudget) return default;
            ulong claimable = Claimable(owned, turn);
            if (claimable == 0)
            {
                flags &= ~(1 << turn);
                if (flags == 0) return Score(owned);
                turn = (turn + 1) % players;
                continue;
            }
            if ((flags & ~(1 << turn)) == 0)
            {
                // The last active player sweeps every empty area, reachable or not.
                var swept = (ulong[])owned.Clone();
                swept[turn] |= Empty(owned);
                return Score(swept);
            }
            var key = new Key(owned[0], owned[1], owned[2], owned[3], turn | flags << 2);
            if (memo.TryGetValue(key, out var known)) return known;
            if (memo.Count >= budget)
            {
                overBudget = true;
                return default;
            }
            var v = Choose(owned, turn, flags, claimable);
            if (!overBudget) memo[key] = v;
            return v;
        }
    }

    private Value Choose(ulong[] owned, int turn, int flags, ulong claimable)
    {
        int n = System.Numerics.BitOperations.PopCount(claimable);
        double bestWin = -1, random = 0, sumBest = 0;
        int bestWorst = int.MinValue, worst = int.MaxValue;
        for (ulong m = claimable; m != 0; m &= m - 1)
        {
            int area = System.Numerics.BitOperations.TrailingZeroCount(m);
            var next = (ulong[])owned.Clone();
            next[turn] |= 1UL << area;
            int nextFlags = Claimable(next, turn) == 0 ? flags & ~(1 << turn) : flags;
            var child = StartTurn(next, (turn + 1) % players, nextFlags);
            if (overBudget) return default;
            random += child.Random;
            sumBest += child.Best;
            worst = Math.Min(worst, child.Worst);
            if (child.Best > bestWin + 1e-12 || (Math.Abs(child.Best - bestWin) <= 1e-12 && child.Worst > bestWorst))
            {
                bestWin = child.Best;
                bestWorst = child.Worst;
            }
        }
        return turn == main
            ? new Value(bestWin, bestWorst, random / n)
            : new Value(sumBest / n, worst, random / n);
    }

    private Value Score(ulong[] owned)
    {
        Span<int> score = stackalloc int[MaxPlayers];
        for (int p = 0; p < players; p++)
            for (ulong m = owned[p]; m != 0; m &= m - 1) score[p] += cells[System.Numerics.BitOperations.TrailingZeroCount(m)];
        // The game's own test: from player 1 on, nobody may have more than the main player (a tie wins).
        bool won = true;
        for (int p = 1; p < players; p++)
            if (score[p] > score[main]) won = false;
        int best = 0;
        for (int p = 0; p < players; p++)
            if (p != main) best = Math.Max(best, score[p]);
        double w = won ? 1 : 0;
        return new Value(w, score[main] - best, w);
    }
}
