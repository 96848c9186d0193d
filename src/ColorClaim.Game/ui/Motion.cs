namespace ColorClaim.Game.UI;

/// <summary>Whether the player asked for less motion (the pause menu's setting): the screens' pops, pulses,
/// pours and bursts then stay still.</summary>
public static class Motion
{
    public static bool Reduced => PauseMenu.Instance?.Settings.ReduceMotion ?? false;
}
