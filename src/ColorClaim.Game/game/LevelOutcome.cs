namespace ColorClaim.Game;

/// <summary>How one level ended for the player: won or not, the stars earned, the share of the board at the end,
/// and whether that share beat the level's best of an earlier win.</summary>
public sealed record LevelOutcome(bool Won, int Stars, float Share, bool IsNewBest);
