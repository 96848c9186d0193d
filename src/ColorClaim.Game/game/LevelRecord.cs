namespace ColorClaim.Game;

/// <summary>What the player has done on one level: the most stars earned, the best share of a win and how many
/// times it was played to an end.</summary>
public sealed class LevelRecord
{
    public int Stars { get; internal set; }
    /// <summary>The biggest share of the board in a win, 0..1; 0 before the first win.</summary>
    public float BestShare { get; internal set; }
    public int Tries { get; internal set; }
    public bool Won => Stars > 0;
}
