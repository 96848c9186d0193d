using System.Numerics;
using ColorClaim.Engine;
using ColorClaim.Game;
using ColorClaim.Game.Territory;

namespace ColorClaim.Content.Tools;

/// <summary>
/// How hard a level is, one figure for both kinds: the chance that a player who picks uniformly at random among
/// the taps the level takes loses it. Territory: the share of <see cref="Games"/> games lost, played from
/// <see cref="Seed"/> on the board's rules by such a player against the game's own computers (who also pick
/// uniformly); with <see cref="BestPlay"/>, what the best player is sure of. Fill colour: one minus the share of
/// the surveyed surface where a tap wins.
/// </summary>
public sealed record LevelDifficulty(double Value, int Games, int Seed, TerritorySolver.Result? BestPlay)
{
    /// <summary>Games per territory level: the figure's standard error is then at most 0.011.</summary>
    public const int DefaultGames = 2000;

    public static LevelDifficulty Territory(PuzzleController.LevelData level, int seed, int games = DefaultGames, long budget = TerritorySolver.DefaultBudget)
    {
        var rules = TerritoryRules.Of(level);
        return new LevelDifficulty(RandomLosses(rules, seed, games), games, seed, TerritorySolver.Solve(rules, budget));
    }

    /// <summary>The difficulty of <paramref name="level"/>, as its kind measures it; a kind that measures with its
    /// scripted plan (fill colour) needs the plan's winning share. Null for a level of no kind, a kind that does
    /// not measure, or a missing share.</summary>
    public static LevelDifficulty? Of(LevelObjBase level, int seed, double? winningShare) =>
        LevelCatalog.KindOf(level)?.Difficulty(level, seed, winningShare);

    public static LevelDifficulty Fill(double winningShare) => new(1 - winningShare, 0, 0, null);

    /// <summary>The share of <paramref name="games"/> games the random player loses.</summary>
    public static double RandomLosses(TerritoryRules rules, int seed, int games)
    {
        var random = new UniformRandom(seed);
        int lost = 0;
        for (int g = 0; g < games; g++)
            if (rules.Margin(PlayRandomly(rules, random)) < 0) lost++;
        return games == 0 ? 0 : (double)lost / games;
    }

    /// <summary>One game in which every claim is drawn uniformly among the claimable areas.</summary>
    public static TerritoryState PlayRandomly(TerritoryRules rules, UniformRandom random)
    {
        var s = rules.Start();
        while (!s.Ended)
        {
            ulong moves = s.Moves;
            for (int k = random.Next(BitOperations.PopCount(moves)); k > 0; k--) moves &= moves - 1;
            rules.Claim(ref s, BitOperations.TrailingZeroCount(moves));
        }
        return s;
    }

    public override string ToString() =>
        FormattableString.Invariant($"difficulty {Value:F2}") +
        (Games > 0 ? FormattableString.Invariant($" ({Games} random games, seed {Seed})") : "") +
        (BestPlay is { } best ? $", {best}" : "");
}
