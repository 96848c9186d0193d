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
    /// <summary>Optional: the heading, which says so when the win is a tie at the top.</summary>
    public Label? titleText;
    public string winTitle = "Complete!";
    public string tieTitle = "Tied at the top!";

    protected override void OnEnabled()
    {
        nextLevelBtn.Click += NextLevel_Click;
        Scene.Audio.Play(SoundCues.Win);
        StartRoutine(WinAnim());
    }

    protected override void OnDisabled()
    {
        nextLevelBtn.Click -= NextLevel_Click;
        StopAllRoutines();
    }

    public void SetStartLevelInfo(int levelNum) => levelText.Text = LevelTexts.LevelNumber(levelNum);

    /// <summary>The next level; after a replay back to the level the progress points at, and after the last level
    /// of the list the finish screen first (see <see cref="GameManager.NextAfterWin"/>).</summary>
    public void NextLevel_Click() => GameManager.Instance!.NextAfterWin();

    public IEnumerator WinAnim()
    {
        nextLevelBtn.SceneObject.SetActive(false);
        var gameBar = UIManager.Instance!.GameScreen.ProgressBar;
        gameBar.CopyTo(progressBar);
        gameBar.CopyTo(playersResults);
        var main = ResultMarks.MainColor();
        ResultMarks.MarkPlayer(playersResults, main);
        if (titleText is not null) titleText.Text = ResultMarks.IsTieAtTop(gameBar, main) ? tieTitle : winTitle;
        yield return Wait.Seconds(playersResults.AnimDuration);
        CameraLevelPosition.Instance!.RunVictoryParticles();
        nextLevelBtn.SceneObject.SetActive(true);
    }
}
