using System.Numerics;
using ColorClaim.Content.Fluid;
using ColorClaim.Engine;
using ColorClaim.Game.Fluid;

namespace ColorClaim.Content.Tools;

/// <summary>
/// Where a player's tap wins a fill-colour level: taps on a grid over the texture are each played out on the CPU
/// replay of the passes (the opponents' dots, the tap, then the spread until it stops) and judged by the level's
/// own rule, the biggest colour wins and a tie goes to the player. Taps whose dot paints no texel are not taps the
/// level takes, so they count for neither side.
/// </summary>
public static class FluidTapSurvey
{
    /// <summary>One tap tried, and how it ended.</summary>
    public readonly record struct Tap(Vector2 Position, bool Wins, int PlayerTexels, int BestOpponentTexels)
    {
        /// <summary>How clearly the tap wins (positive) or loses (negative), in texels.</summary>
        public int Margin => PlayerTexels - BestOpponentTexels;
    }

    public sealed record Result(int Grid, IReadOnlyList<Tap> Taps)
    {
        public int Winning => Taps.Count(t => t.Wins);
        /// <summary>Share of the taps the level takes that win, 0..1.</summary>
        public double WinningShare => Taps.Count == 0 ? 0 : (double)Winning / Taps.Count;
        /// <summary>The tap that wins by the most, if any does.</summary>
        public Tap? BestWin => Taps.Where(t => t.Wins).OrderByDescending(t => t.Margin).Cast<Tap?>().FirstOrDefault();
        /// <summary>The tap that loses by the most, if any does.</summary>
        public Tap? WorstLoss => Taps.Where(t => !t.Wins).OrderBy(t => t.Margin).Cast<Tap?>().FirstOrDefault();
    }

    /// <summary>Tries taps at the centres of a <paramref name="grid"/> x <paramref name="grid"/> grid over the texture.</summary>
    public static Result Survey(LevelData level, int grid)
    {
        var positions = Positions(grid);
        var taps = new Tap?[positions.Count];
        Parallel.For(0, positions.Count, k => taps[k] = Play(level, positions[k]));
        return Collect(grid, taps);
    }

    /// <summary>The taps a survey of <paramref name="grid"/> tries, row by row: the centres of the grid's cells.</summary>
    public static IReadOnlyList<Vector2> Positions(int grid)
    {
        var positions = new List<Vector2>(grid * grid);
        for (int j = 0; j < grid; j++)
            for (int i = 0; i < grid; i++)
                positions.Add(new Vector2((i + 0.5f) / grid, (j + 0.5f) / grid));
        return positions;
    }

    /// <summary>The survey made of <paramref name="played"/>, what <see cref="Play"/> gave for each of
    /// <see cref="Positions"/> in its order; taps the level does not take are left out.</summary>
    public static Result Collect(int grid, IEnumerable<Tap?> played) =>
        new(grid, played.Where(t => t is not null).Select(t => t!.Value).ToList());

    // Each thread keeps the simulation of its last tap and starts the next one over in it.
    [ThreadStatic]
    private static SpreadSimulation? lastSimulation;

    /// <summary>The level played out with the player's dot at <paramref name="tap"/>; null when the dot paints nothing.</summary>
    public static Tap? Play(LevelData level, Vector2 tap)
    {
        var image = level.setupData.fluidTexture ?? throw new ArgumentException("the level has no initialisation image");
        float brush = level.setupData.drawData.brushSize;
        var sim = lastSimulation;
        if (sim is null || sim.Width != image.Width || sim.Height != image.Height)
            lastSimulation = sim = new SpreadSimulation(image.Pixels, image.Width, image.Height);
        else sim.Reset(image.Pixels);
        var dots = level.startDotsData ?? [];
        foreach (var dot in dots) sim.DrawDot(dot.position, dot.color, brush);

        var colors = new List<Color> { Color.White, level.playerColor };
        colors.AddRange(dots.Select(d => d.color));
        int before = sim.Count([level.playerColor])[0];
        sim.DrawDot(tap, level.playerColor, brush);
        // The level's own check: the tap counts when the player's colour shows afterwards.
        if (sim.Count([level.playerColor])[0] <= 0 && before <= 0) return null;
        // Spread until the race is decided: once the white left could not change the order at the top, the rest
        // of the spread cannot either. Counting covers the whole texture only when it is made of 8 x 8 blocks.
        bool exact = image.Width % 8 == 0 && image.Height % 8 == 0;
        for (int pass = 1; !sim.Settled; pass++)
        {
            sim.SpreadPass();
            if (exact && pass % 8 == 0 && Decided(sim, colors, level.playerColor) is { } decided)
                return new Tap(tap, decided.wins, decided.player, decided.best);
        }
        var counts = sim.Count(colors);
        int winner = Winner(counts);
        bool wins = winner == 1 || ColorEqualsPlayer(colors[winner], level.playerColor);
        return new Tap(tap, wins, counts[1], counts.Skip(2).DefaultIfEmpty(0).Max());
    }

    // The player wins ties, so they win for sure when no opponent could pass them with all the white, and lose
    // for sure when one opponent is ahead by more than the white left.
    private static (bool wins, int player, int best)? Decided(SpreadSimulation sim, List<Color> colors, Color playerColor)
    {
        int white = sim.WhiteTexels;
        int player = sim.TexelsOf(playerColor);
        int best = 0;
        for (int i = 2; i < colors.Count; i++)
            if (!ColorEqualsPlayer(colors[i], playerColor)) best = Math.Max(best, sim.TexelsOf(colors[i]));
        if (player >= best + white) return (true, player, best);
        if (best > player + white) return (false, player, best);
        return null;
    }

    /// <summary>The level's winner scan: from index 1 on, the first strictly greatest count; white never wins.</summary>
    public static int Winner(int[] counts)
    {
        int best = -1, winner = -1;
        for (int i = 1; i < counts.Length; i++)
            if (counts[i] > best)
            {
                best = counts[i];
                winner = i;
            }
        return winner;
    }

    private static bool ColorEqualsPlayer(Color a, Color b) => a.ToColor32() == b.ToColor32();
}
