namespace ColorClaim.Game;

/// <summary>The level kinds. Nothing stores it: a level's kind is the class of its asset.</summary>
public enum GameMode
{
    FillColor = 0,
    Balls = 1,
    PuzzleBalls = 2,
}
