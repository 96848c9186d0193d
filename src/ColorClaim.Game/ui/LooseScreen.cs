using ColorClaim.Engine;
using ColorClaim.Engine.UI;
using ColorClaim.Game.Common;

namespace ColorClaim.Game.UI;

/// <summary>
/// The lose screen: a message that fits the margin of the loss, everyone's final shares (the player's row marked)
/// and a restart button.
/// </summary>
public class LooseScreen : BaseScreen
{
    [Wired] public Button restartBtn = null!;
    /// <summary>The message; the authored wording stays when the player's share is not known.</summary>
    [Wired] public Label levelText = null!;
    /// <summary>Optional: the final bar and shares, copied from the in-game bar when the screen shows.</summary>
    public MultiColorProgressBar? progressBar;
    public UIPlayersResults? playersResults;

    public const string CloseWording = "So close!";
    public const string BehindWording = "Not this time";
    public const string FarWording = "Outclaimed!";
    /// <summary>A loss by at most this much of the board (the winner's share less the player's) was close.</summary>
    public const float CloseMargin = 0.10f;
    /// <summary>A loss by more than this much of the board was not near at all.</summary>
    public const float FarMargin = 0.30f;

    private string? authored;

    protected override void OnEnabled()
    {
        restartBtn.Click += RestartLevel_Click;
        Scene.Audio.Play(SoundCues.Loss);
        authored ??= levelText.Text;
        var gameBar = UIManager.Instance?.GameScreen.ProgressBar;
        levelText.Text = LossWords(gameBar, ResultMarks.MainColor()) ?? authored;
        if (gameBar?.testColors is null || gameBar.testScores is null) return;
        if (progressBar is not null) gameBar.CopyTo(progressBar);
        if (playersResults is not null)
        {
            gameBar.CopyTo(playersResults);
            ResultMarks.MarkPlayer(playersResults, ResultMarks.MainColor());
        }
    }

    /// <summary>The words for a loss by the given margin (the winner's share less the player's, in [0, 1]).</summary>
    public static string LossWords(float margin) =>
        margin <= CloseMargin ? CloseWording : margin <= FarMargin ? BehindWording : FarWording;

    /// <summary>The words for the loss the bar shows, or none when the player's share cannot be told.</summary>
    public static string? LossWords(MultiColorProgressBar? bar, Color? main)
    {
        if (main is not { } m || bar?.testColors is not { } colors || bar.testScores is not { } scores) return null;
        int n = Math.Min(colors.Length, scores.Length);
        long total = 0;
        int mine = -1, top = 0;
        for (int i = 0; i < n; i++)
        {
            total += scores[i];
            top = Math.Max(top, scores[i]);
            if (ColorEquality.AreEqual(colors[i], m)) mine = i;
        }
        if (mine < 0 || total <= 0) return null;
        return LossWords((top - scores[mine]) / (float)total);
    }

    protected override void OnDisabled() => restartBtn.Click -= RestartLevel_Click;

    public void RestartLevel_Click() => GameManager.Instance!.RestartLevel(true);
}
