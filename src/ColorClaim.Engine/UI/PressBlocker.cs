namespace ColorClaim.Engine.UI;

/// <summary>
/// Takes the presses on its layout rectangle that no button takes, so they reach nothing behind it (a screen over
/// a level that must not be played through it); it has no action of its own and is not a button.
/// </summary>
public sealed class PressBlocker : Component
{
    public bool Blocks(System.Numerics.Vector2 canvasPoint) =>
        IsActiveAndEnabled && GetComponent<LayoutRect>() is { } rect && rect.Rect.Contains(canvasPoint);
}
