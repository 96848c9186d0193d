using System.Globalization;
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
        switch (level)
        {
            case PuzzleLevelObj p:
                var size = p.LevelData.areaIdsData.GridSize;
                string best = d?.BestPlay is { } b ? b.ToString().Replace("best play ", "", StringComparison.Ordinal) : "";
                return new BalanceRow(played.Index, "territory", level.ToString(), template, $"{size.x} x {size.y}",
                    p.LevelData.playersData?.Length ?? 0, d?.Value, best, played.Outcome, played.Presses, played.Balls, played.GameSeconds, warnings);
            case FluidLevelObj f:
                var data = f.LevelData;
                int opponents = (data.startDotsData ?? []).Select(x => x.color.ToColor32()).Distinct().Count();
                string share = played.WinningShare is { } s
                    ? string.Create(CultureInfo.InvariantCulture, $"{s * 100:F0}% of {played.SurveyedTaps} taps win")
                    : "";
                return new BalanceRow(played.Index, "fill", level.ToString(), template,
                    data.setupData.modelData.modelTemplate?.Name ?? "", 1 + opponents, d?.Value, share, played.Outcome, played.Presses, null,
                    played.GameSeconds, warnings);
            default:
                return new BalanceRow(played.Index, level.GetType().Name, level.ToString(), template, "", 0, d?.Value, "", played.Outcome,
                    played.Presses, played.Balls, played.GameSeconds, warnings);
        }
    }

    /// <summary>Whether this row rises more than <see cref="SpikeRise"/> over <paramref name="before"/>.</summary>
    public bool IsSpikeAfter(BalanceRow? before) => before?.Difficulty is { } b && Difficulty is { } d && d - b > SpikeRise;

    /// <summary>Whether this row falls more than <see cref="BreatherFall"/> below <paramref name="before"/>.</summary>
    public bool IsBreatherAfter(BalanceRow? before) => before?.Difficulty is { } b && Difficulty is { } d && b - d > BreatherFall;
}
