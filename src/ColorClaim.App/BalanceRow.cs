using ColorClaim.Content;
using ColorClaim.Content.Tools;
using ColorClaim.Game;

namespace ColorClaim.App;

/// <summary>One level's line of the balance report: what the level is, how hard it measured and how the scripted
/// player fared.</summary>
public sealed record BalanceRow(int Position, string Kind, string Name, string Template, string BoardOrModel, int Players,
    double? Difficulty, string BestPlayOrShare, string Result, int Presses, int? Balls, float GameSeconds, IReadOnlyList<string> Warnings)
{
    /// <summary>A rise over the level before of more than this is a spike.</summary>
    public const double SpikeRise = 0.25;
    /// <summary>A fall below the level before of more than this is a breather.</summary>
    public const double BreatherFall = 0.10;

    public static BalanceRow Of(LevelObjBase level, AutoplayResult played)
    {
        var d = played.Difficulty;
        string template = level.LevelTemplate?.Name ?? "";
        var warnings = played.Problems.ToList();
        if (!played.Finished) warnings.Insert(0, $"no result ({played.Outcome})");
        var kind = LevelCatalog.KindOf(level);
        var facts = kind?.Facts(level, played) ?? LevelFacts.None;
        return new BalanceRow(played.Index, kind?.Name ?? level.GetType().Name, level.ToString(), template, facts.BoardOrModel, facts.Players,
            d?.Value, facts.BestPlayOrShare, played.Outcome, played.Presses, facts.PoursBalls ? played.Balls : null, played.GameSeconds, warnings);
    }

    /// <summary>Whether this row rises more than <see cref="SpikeRise"/> over <paramref name="before"/>.</summary>
    public bool IsSpikeAfter(BalanceRow? before) => before?.Difficulty is { } b && Difficulty is { } d && d - b > SpikeRise;

    /// <summary>Whether this row falls more than <see cref="BreatherFall"/> below <paramref name="before"/>.</summary>
    public bool IsBreatherAfter(BalanceRow? before) => before?.Difficulty is { } b && Difficulty is { } d && b - d > BreatherFall;
}
