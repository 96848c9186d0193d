using ColorClaim.Engine;

namespace ColorClaim.Game;

/// <summary>
/// What the interface shows of the running level, whatever its kind: read every frame, never written through.
/// The screens, the pause menu and the scripted player read this instead of asking which controller runs.
/// </summary>
public readonly struct LevelStatus
{
    private readonly IReadOnlyList<Color>? barColors;
    // Stored one up, so that the default value means "none" rather than player 0.
    private readonly int mainPlayer, turnPlayer;

    public LevelStatus(IReadOnlyList<Color> barColors, int mainPlayerIndex, int turnPlayerIndex, bool personToMove, string? tip)
    {
        this.barColors = barColors;
        mainPlayer = Math.Max(-1, mainPlayerIndex) + 1;
        turnPlayer = Math.Max(-1, turnPlayerIndex) + 1;
        PersonToMove = personToMove;
        Tip = tip;
    }

    /// <summary>A level that shows nothing of its own: no bar colours, no player, no turns, the screen's own tip.</summary>
    public static LevelStatus None => default;

    /// <summary>The progress bar's colours in segment order; empty until the level has set them.</summary>
    public IReadOnlyList<Color> BarColors => barColors ?? [];

    /// <summary>The human player's segment of the bar, or -1 when the level has none (yet).</summary>
    public int MainPlayerIndex => mainPlayer - 1;

    /// <summary>The segment of the player whose turn it is, or -1 when the level takes no turns or takes no more.</summary>
    public int TurnPlayerIndex => turnPlayer - 1;

    /// <summary>True while a person may act on the level now (a press would be taken).</summary>
    public bool PersonToMove { get; init; }

    /// <summary>The tip's words for this level; null keeps the screen's own.</summary>
    public string? Tip { get; init; }

    /// <summary>True when the turn is the human player's, whether or not a press is taken at this moment.</summary>
    public bool IsMainPlayersTurn => TurnPlayerIndex >= 0 && TurnPlayerIndex == MainPlayerIndex;
}
