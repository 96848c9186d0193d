namespace ColorClaim.Game.UI;

/// <summary>The screens; the value is also the screen's position in the manager's list. The level map and the
/// finish screen after the last level come after the four of the play flow.</summary>
public enum Screens
{
    Start = 0,
    Game = 1,
    Win = 2,
    Loose = 3,
    Map = 4,
    Finish = 5,
}
