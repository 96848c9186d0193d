namespace ColorClaim.Content.Tools;

/// <summary>How one level went when played by the scripted player.</summary>
public sealed record AutoplayResult(int Index, string Level, string Outcome, float GameSeconds, int Presses, int Balls, IReadOnlyList<string> Problems)
{
    public bool Finished => Outcome is "win" or "lose";

    public override string ToString() =>
        $"{Index,3}  {Level,-28} {Outcome,-8} {GameSeconds,6:F1} s  {Presses,3} presses  {Balls,4} balls" +
        (Problems.Count > 0 ? "  " + string.Join("; ", Problems) : "");
}
