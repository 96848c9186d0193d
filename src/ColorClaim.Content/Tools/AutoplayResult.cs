namespace ColorClaim.Content.Tools;

/// <summary>How one level went when played by the scripted player. <see cref="Balls"/> counts poured balls, not
/// the sources; <see cref="WallSeconds"/> is the real time the play took (NaN when not measured).</summary>
public sealed record AutoplayResult(int Index, string Level, string Outcome, float GameSeconds, int Presses, int Balls, IReadOnlyList<string> Problems)
{
    public double WallSeconds { get; init; } = double.NaN;

    /// <summary>Fill-colour levels: the share of the surveyed taps on the surface that win (0..1); null for other levels.</summary>
    public double? WinningShare { get; init; }
    /// <summary>Fill-colour levels: how many taps on the surface the survey played out.</summary>
    public int SurveyedTaps { get; init; }
    /// <summary>The player's share of the board at the end, as the results rows show it; null when unknown.</summary>
    public float? PlayerShare { get; init; }
    /// <summary>How many sides the board was shared among.</summary>
    public int Sides { get; init; } = 1;

    /// <summary>How hard the level is for a player tapping at random, with best play for territory; null when not measured.</summary>
    public LevelDifficulty? Difficulty { get; init; }

    public bool Finished => Outcome is "win" or "lose";

    /// <summary>Game seconds played per real second.</summary>
    public double SpeedUp => WallSeconds > 0 ? GameSeconds / WallSeconds : double.NaN;

    public override string ToString() =>
        $"{Index,3}  {Level,-28} {Outcome,-8} {GameSeconds,6:F1} s  {Presses,3} presses  " +
        (WinningShare is { } share
            ? FormattableString.Invariant($"a winning tap may land on {share * 100,3:F0}% of the surface ({SurveyedTaps} taps tried)")
            : $"{Balls,4} balls") +
        (PlayerShare is { } mine ? FormattableString.Invariant($"  share {mine * 100,3:F0}%") : "") +
        (Difficulty is { } d ? "  " + d : "") +
        (double.IsFinite(SpeedUp) ? FormattableString.Invariant($"  {SpeedUp,5:F1}x real time") : "") +
        (Problems.Count > 0 ? "  " + string.Join("; ", Problems) : "");
}
