namespace ColorClaim.Content.Tools;

/// <summary>How one level went when played by the scripted player. <see cref="Balls"/> counts poured balls, not
/// the sources; <see cref="WallSeconds"/> is the real time the play took (NaN when not measured).</summary>
public sealed record AutoplayResult(int Index, string Level, string Outcome, float GameSeconds, int Presses, int Balls, IReadOnlyList<string> Problems)
{
    public double WallSeconds { get; init; } = double.NaN;

    public bool Finished => Outcome is "win" or "lose";

    /// <summary>Game seconds played per real second.</summary>
    public double SpeedUp => WallSeconds > 0 ? GameSeconds / WallSeconds : double.NaN;

    public override string ToString() =>
        $"{Index,3}  {Level,-28} {Outcome,-8} {GameSeconds,6:F1} s  {Presses,3} presses  {Balls,4} balls" +
        (double.IsFinite(SpeedUp) ? FormattableString.Invariant($"  {SpeedUp,5:F1}x real time") : "") +
        (Problems.Count > 0 ? "  " + string.Join("; ", Problems) : "");
}
