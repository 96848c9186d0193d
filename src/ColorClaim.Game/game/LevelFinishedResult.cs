namespace ColorClaim.Game;

/// <summary>The outcome sent with a level-finished report. Only <see cref="win"/> and <see cref="lose"/> are ever reported.</summary>
public enum LevelFinishedResult
{
    win = 0,
    lose = 1,
    manual_restart = 2,
}
