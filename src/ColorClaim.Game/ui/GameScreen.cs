using ColorClaim.Engine;
using ColorClaim.Engine.UI;

namespace ColorClaim.Game.UI;

/// <summary>The in-game screen: level number, a tip, a restart button and the live progress bar.</summary>
public class GameScreen : BaseScreen
{
    [Wired] public Label levelText = null!;
    [Wired] public Label tipText = null!;
    [Wired] public Button restartButton = null!;
    [Wired] public MultiColorProgressBar progressBar = null!;

    public MultiColorProgressBar ProgressBar => progressBar!;

    protected override void OnEnabled()
    {
        tipText!.SceneObject.SetActive(true);
        restartButton!.SceneObject.SetActive(true);
        restartButton.Click += RestartLevel_Click;
    }

    protected override void OnDisabled()
    {
        tipText!.SceneObject.SetActive(false);
        restartButton!.Click -= RestartLevel_Click;
    }

    /// <summary>Shows "Level {n}" with the level number counted from 1.</summary>
    public void SetStartLevelInfo(int levelNum) => levelText!.Text = LevelTexts.LevelNumber(levelNum);

    public void DisableTip() => tipText!.SceneObject.SetActive(false);

    public void HideRestartButton() => restartButton!.SceneObject.SetActive(false);

    public void RestartLevel_Click() => GameManager.Instance!.RestartLevel(true);
}
