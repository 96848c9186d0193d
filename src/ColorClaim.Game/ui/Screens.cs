namespace ColorClaim.Game.UI;

/// <summary>The four screens; the value is also the screen's position in the manager's list.</summary>
public enum Screens
{
    Start = 0,
    Game = 1,
    Win = 2,
    Loose = 3,
}
