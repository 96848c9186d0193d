using ColorClaim.Engine;
using ColorClaim.Engine.UI;

namespace ColorClaim.Game.UI;

/// <summary>The screen before play; its play button lets the level run.</summary>
public class StartScreen : BaseScreen
{
    [Wired] public Button playButton = null!;

    protected override void OnEnabled() => playButton!.Click += Play_Click;

    protected override void OnDisabled() => playButton!.Click -= Play_Click;

    public void Play_Click()
    {
        UIManager.Instance!.ActivScreen(Screens.Game);
        GameManager.Instance!.ContinueGame();
    }
}
