namespace ColorClaim.Game;

/// <summary>The names of the sounds the game plays; content registers a clip under each.</summary>
public static class SoundCues
{
    public const string Pour = "pour";
    public const string Claim = "claim";
    public const string PaintDot = "paint dot";
    public const string Win = "win";
    public const string Loss = "loss";
    public const string Refused = "refused";
    /// <summary>One star earned on the results screen.</summary>
    public const string Star = "star";
}
