using System.Numerics;

namespace ColorClaim.Content.Tools;

/// <summary>Where the scripted player presses on one kind of level. Asked only while a person may act on the
/// level and no earlier press is still pending.</summary>
public interface IScriptedPlayer
{
    /// <summary>The screen point of the level's press number <paramref name="presses"/> (counted from 0), or null
    /// when there is nothing to press now.</summary>
    Vector2? NextPress(int presses);
}
