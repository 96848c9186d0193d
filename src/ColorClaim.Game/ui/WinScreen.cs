using System.Collections;
using ColorClaim.Engine;
using ColorClaim.Engine.UI;
using ColorClaim.Game.Common;

namespace ColorClaim.Game.UI;

/// <summary>The win screen: replays the bar, counts up the results, then the confetti and the next button.</summary>
public class WinScreen : BaseScreen
{
    [Wired] public Button nextLevelBtn = null!;
    [Wired] public Label levelText = null!;
    [Wired] public MultiColorProgressBar progressBar = null!;
    [Wired] public UIPlayersResults playersResults = null!;

    protected override void OnEnabled()
    {
        nextLevelBtn!.Click += NextLevel_Click;
        StartRoutine(WinAnim());
    }

    protected override void OnDisabled()
    {
        nextLevelBtn!.Click -= NextLevel_Click;
        StopAllRoutines();
    }

    public void SetStartLevelInfo(int levelNum) => levelText!.Text = LevelTexts.LevelNumber(levelNum);

    public void NextLevel_Click() => GameManager.Instance!.NextLevel(true);

    public IEnumerator WinAnim()
    {
        nextLevelBtn!.SceneObject.SetActive(false);
        var gameBar = UIManager.Instance!.GameScreen.ProgressBar;
        gameBar.CopyTo(progressBar!);
        gameBar.CopyTo(playersResults!);
        yield return Wait.Seconds(playersResults!.AnimDuration);
        CameraLevelPosition.Instance!.RunVictoryParticles();
        nextLevelBtn.SceneObject.SetActive(true);
    }
}
