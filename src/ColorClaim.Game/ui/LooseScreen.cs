using ColorClaim.Engine;
using ColorClaim.Engine.UI;

namespace ColorClaim.Game.UI;

/// <summary>The lose screen: a message, everyone's final shares (the player's row marked) and a restart button.</summary>
public class LooseScreen : BaseScreen
{
    [Wired] public Button restartBtn = null!;
    /// <summary>Its wording is authored with the scene; no code sets it.</summary>
    [Wired] public Label levelText = null!;
    /// <summary>Optional: the final bar and shares, copied from the in-game bar when the screen shows.</summary>
    public MultiColorProgressBar? progressBar;
    public UIPlayersResults? playersResults;

    protected override void OnEnabled()
    {
        restartBtn!.Click += RestartLevel_Click;
        Scene.Audio.Play(SoundCues.Loss);
        var gameBar = UIManager.Instance?.GameScreen.ProgressBar;
        if (gameBar?.testColors is null || gameBar.testScores is null) return;
        if (progressBar is not null) gameBar.CopyTo(progressBar);
        if (playersResults is not null)
        {
            gameBar.CopyTo(playersResults);
            ResultMarks.MarkPlayer(playersResults, ResultMarks.MainColor());
        }
    }

    protected override void OnDisabled() => restartBtn!.Click -= RestartLevel_Click;

    public void RestartLevel_Click() => GameManager.Instance!.RestartLevel(true);
}
