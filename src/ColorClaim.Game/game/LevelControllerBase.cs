using ColorClaim.Engine;

namespace ColorClaim.Game;

/// <summary>The controller component of one level: initialised with its level asset, it raises <see cref="OnEndLevel"/> when the level ends.</summary>
public abstract class LevelControllerBase : Component
{
    public event OnEndLevel? OnEndLevel;

    /// <summary>The human player's colour in this level, when the level has one; the screens mark it "You".</summary>
    public virtual Color? MainPlayerColor => null;

    /// <summary>Sets the level up. Called once, in the frame the controller was created, before its first frame.</summary>
    public abstract void Init(LevelObjBase data);

    /// <summary>Calls the subscribers at once, in subscription order; does nothing when nobody listens.</summary>
    protected void InvokeOnEndLevel(object data) => OnEndLevel?.Invoke(data);
}
