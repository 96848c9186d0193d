using ColorClaim.Engine;

namespace ColorClaim.Game;

/// <summary>The controller component of one level: initialised with its level asset, it raises <see cref="OnEndLevel"/> when the level ends.</summary>
public abstract class LevelControllerBase : Component
{
    public event OnEndLevel? OnEndLevel;

    /// <summary>The human player's colour in this level, when the level has one; the screens mark it "You".</summary>
    public virtual Color? MainPlayerColor => null;

    /// <summary>The words the game screen's tip shows while this level runs; null keeps the screen's own. Set by
    /// the level's template, so it holds before <see cref="Init"/>.</summary>
    public string? tip;

    /// <summary>What the interface shows of this level now: the bar's colours, the player, the turn, the tip.</summary>
    public virtual LevelStatus Status => LevelStatus.None with { Tip = tip };

    /// <summary>True when <paramref name="endData"/>, the payload this controller raised
    /// <see cref="OnEndLevel"/> with, is the human player's win. By default a true payload is, and so is the main
    /// player's colour.</summary>
    public virtual bool IsPlayersWin(object endData) =>
        endData is true || (endData is Color c && MainPlayerColor is { } main && Common.ColorEquality.AreEqual(c, main));

    /// <summary>Shows the level in the chosen palette from now on, where the level can change its colours while it
    /// runs; by default a level takes the palette only when it starts.</summary>
    public virtual void ApplyPalette(bool colorBlind)
    {
    }

    /// <summary>Sets the level up. Called once, in the frame the controller was created, before its first frame.</summary>
    public abstract void Init(LevelObjBase data);

    /// <summary>Calls the subscribers at once, in subscription order; does nothing when nobody listens.</summary>
    protected void InvokeOnEndLevel(object data) => OnEndLevel?.Invoke(data);
}
