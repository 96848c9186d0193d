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
    /// <summary>A short message over the board (a refused tap), hidden again after a moment.</summary>
    public Label? noticeText;
    /// <summary>The level's name under its number, and the round once the list has wrapped.</summary>
    public Label? levelNameText;
    public float noticeTime = 1.4f;
    private RoutineHandle? noticeRoutine;

    public MultiColorProgressBar ProgressBar => progressBar;

    protected override void OnEnabled()
    {
        tipText.SceneObject.SetActive(true);
        restartButton.SceneObject.SetActive(true);
        restartButton.Click += RestartLevel_Click;
    }

    protected override void OnDisabled()
    {
        tipText.SceneObject.SetActive(false);
        restartButton.Click -= RestartLevel_Click;
    }

    /// <summary>Shows "Level {n}" with the level number counted from 1, and under it the level's name (with the
    /// round, once the list has wrapped).</summary>
    public void SetStartLevelInfo(int levelNum)
    {
        levelText.Text = LevelTexts.LevelNumber(levelNum);
        if (levelNameText is not null) levelNameText.Text = LevelTexts.NameLine(GameManager.Instance?.GetComponent<LevelsManager>());
    }

    public string NoticeShown => noticeText is { SceneObject.ActiveSelf: true } ? noticeText.Text : "";

    /// <summary>The notice's background: <see cref="refusedNoticeColor"/> for a refused tap, else <see cref="infoNoticeColor"/>.</summary>
    public Image? noticeBack;
    public Color refusedNoticeColor = new(0.8f, 0.2f, 0.25f, 0.92f);
    public Color infoNoticeColor = new(0.15f, 0.17f, 0.22f, 0.92f);

    /// <summary>Shows a short message over the board for <see cref="noticeTime"/> seconds: why a tap did nothing, or
    /// (not <paramref name="refused"/>) what the game just did.</summary>
    public void ShowNotice(string text, bool refused = true)
    {
        if (noticeText is null) return;
        if (noticeBack is not null) noticeBack.Color = refused ? refusedNoticeColor : infoNoticeColor;
        noticeText.Text = text;
        noticeText.SceneObject.SetActive(true);
        if (noticeRoutine is not null) StopRoutine(noticeRoutine);
        noticeRoutine = StartRoutine(HideNotice());
    }

    private System.Collections.IEnumerator HideNotice()
    {
        yield return ColorClaim.Engine.Wait.Seconds(noticeTime);
        noticeText!.SceneObject.SetActive(false);
    }

    public void DisableTip() => tipText.SceneObject.SetActive(false);

    /// <summary>The tip's words on a level that brings none of its own; empty keeps the label's own text.</summary>
    public string defaultTip = "";

    /// <summary>Words the tip for the level being started: its own words, or the screen's default.</summary>
    public void SetTip(string? levelTip)
    {
        string tip = levelTip ?? defaultTip;
        if (tipText is not null && tip.Length > 0) tipText.Text = tip;
    }

    public void HideRestartButton() => restartButton.SceneObject.SetActive(false);

    public void RestartLevel_Click() => GameManager.Instance!.RestartLevel(true);
}
