namespace ColorClaim.EmptyWindow;

/// <summary>Shows one cleared frame in a window of the game's size and exits: what the game's start is measured
/// against.</summary>
public static class Program
{
    public static void Main() => Engine.Desktop.EmptyWindow.ShowOneFrame();
}
