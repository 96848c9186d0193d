using ColorClaim.Engine;
using ColorClaim.Engine.UI;

namespace ColorClaim.Game.UI;

/// <summary>On a button in the pause menu: closes the menu and opens the level map, with the level the progress
/// points at waiting behind it (a level in play is left).</summary>
public class OpenMapButton : Component
{
    protected override void OnEnabled()
    {
        if (GetComponent<Button>() is { } b) b.Click += Open;
    }

    protected override void OnDisabled()
    {
        if (GetComponent<Button>() is { } b) b.Click -= Open;
    }

    public void Open()
    {
        PauseMenu.Instance?.Close();
        GameManager.Instance?.OpenMap();
    }
}
