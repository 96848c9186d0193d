namespace ColorClaim.Content.Tools;

/// <summary>
/// Best play on a territory board: the human's claims chosen to keep the biggest lead whatever the computers
/// draw, as if every computer conspired against them (the worst luck the level can deal). A minimax search with
/// alpha-beta cut-offs over the positions of <see cref="TerritoryRules"/>, each position remembered once searched.
/// A board whose search needs more than its budget of positions is left unsolved, never guessed.
/// </summary>
public static class TerritorySolver
{
    /// <summary>Positions a search may visit before it gives up: every shipped board is solved exactly in under a million
    /// (the big board, 29 areas and 4 players, in about 0.8 million). A board of that size whose best play loses can
    /// take ten million and 0.7 GB of remembered positions to be exact; within this budget it settles who wins.</summary>
    public const long DefaultBudget = 4_000_000;

    /// <summary>The outcome of best play: solved or not, and the human's guaranteed lead in cells (a tie is a win).</summary>
    /// <param name="Outcome">Whether best play wins; null when the budget ran out before that was known.</param>
    /// <param name="Margin">The lead in cells (negative: behind); when not <paramref name="Exact"/>, the budget ran
    /// out while narrowing it, and this is the bound known (at least this lead, or at least this far behind).</param>
    public readonly record struct Result(bool? Outcome, int Margin, bool Exact, long Positions)
    {
        public bool Wins => Outcome == true;

        public override string ToString() => Outcome switch
        {
            null => FormattableString.Invariant($"best play unsolved within {Positions:N0} positions"),
            true => $"best play wins by {(Exact ? "" : "at least ")}{Cells(Margin)}",
            false => $"best play loses by {(Exact ? "" : "at least ")}{Cells(-Margin)}",
        };

        private static string Cells(int n) => n == 1 ? "1 cell" : $"{n} cells";
    }

    public static Result Solve(TerritoryRules rules, long budget = DefaultBudget)
    {
        var search = new Search(rules, budget);
        var start = rules.Start();
        // Null-window tests (is the lead at least g?) cut far more than one open search. The first asks whether best
        // play wins at all; the rest halve the range the lead lies in, the positions remembered serving every test.
        int low = -rules.TotalCells, high = rules.TotalCells;
        bool? wins = null;
        for (int guess = 0; low < high; guess = low + (high - low + 1) / 2)
        {
            int v = search.Value(start, guess - 1, guess);
            if (search.OutOfBudget) break;
            if (v >= guess) low = v;
            else high = v;
            wins ??= v >= guess;
        }
        if (wins is null) return new Result(null, 0, false, budget);
        if (search.OutOfBudget) return new Result(wins, wins.Value ? low : high, false, budget);
        return new Result(wins, low, true, search.Positions);
    }

    private sealed class Search(TerritoryRules rules, long budget)
    {
        // What is known of each position searched: its value lies in [Low, High]. Both sides are kept, so the null-window
        // tests of other guesses reuse what earlier ones proved, and the move that last decided it is tried first.
        private readonly Dictionary<(ulong, ulong, ulong, ulong, int), (short Low, short High, sbyte Move)> seen = new();
        // The biggest areas first: they move the lead most, so cut-offs come early.
        private readonly int[] order = Enumerable.Range(0, rules.Areas).OrderByDescending(rules.Cells).ToArray();

        public long Positions { get; private set; }
        public bool OutOfBudget { get; private set; }

        public int Value(TerritoryState s, int alpha, int beta)
        {
            if (s.Ended) return rules.Margin(s);
            if (OutOfBudget || ++Positions > budget)
            {
                OutOfBudget = true;
                return 0;
            }
            // What is left to claim bounds the lead either way.
            int mine = rules.CellsOf(s[rules.MainPlayer]), rival = rules.RivalCells(s);
            int open = rules.TotalCells - rules.CellsOf(s.Owned(rules.Players));
            int low = mine - rival - open, high = mine - rival + open;
            if (low >= beta) return low;
            if (high <= alpha) return high;
            var key = s.Key;
            int first = -1;
            if (seen.TryGetValue(key, out var known))
            {
                if (known.Low >= beta || known.Low == known.High) return known.Low;
                if (known.High <= alpha) return known.High;
                low = Math.Max(low, known.Low);
                high = Math.Min(high, known.High);
                first = known.Move;
            }
            bool maximise = rules.IsHuman(s.Turn);
            int best = maximise ? int.MinValue : int.MaxValue, bestMove = -1;
            int a = alpha, b = beta;
            // The claim that decided this position last time first, then the biggest areas; a computer tries first
            // the areas the human could claim next, which hurt the human most.
            ulong denied = maximise ? 0 : rules.Claimable(s, rules.MainPlayer) & s.Moves;
            for (int pass = 0; pass < 3 && a < b; pass++)
            {
                ulong moves = pass switch
                {
                    0 => first >= 0 ? 1UL << first : 0,
                    1 => denied,
                    _ => s.Moves & ~denied,
                };
                if (pass > 0 && first >= 0) moves &= ~(1UL << first);
                foreach (int area in order)
                {
                    if ((moves & (1UL << area)) == 0) continue;
                    var next = s;
                    rules.Claim(ref next, area);
                    int v = Value(next, a, b);
                    if (maximise ? v > best : v < best)
                    {
                        best = v;
                        bestMove = area;
                    }
                    if (maximise) a = Math.Max(a, v);
                    else b = Math.Min(b, v);
                    if (a >= b) break;
                }
            }
            if (OutOfBudget) return 0;
            // A value at or under alpha is an upper bound only, at or over beta a lower bound only.
            if (best > alpha) low = Math.Max(low, best);
            if (best < beta) high = Math.Min(high, best);
            seen[key] = ((short)low, (short)high, (sbyte)bestMove);
            return best;
        }
    }
}
