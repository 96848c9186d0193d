using ColorClaim.Engine;
using ColorClaim.Engine.UI;

namespace ColorClaim.Game.UI;

/// <summary>
/// The screen after the last level of the list, before it wraps round: the stars earned out of the possible,
/// the levels won, and a celebration; its button begins the next round as the next level always does.
/// </summary>
public class FinishScreen : BaseScreen
{
    [Wired] public Button continueButton = null!;
    [Wired] public Label starsText = null!;
    [Wired] public Label wonText = null!;
    /// <summary>Optional: the heading, which names the round just finished.</summary>
    public Label? titleText;
    /// <summary>Optional: a big star that pops in.</summary>
    public StarImage? bigStar;
    /// <summary>Optional: the celebration, a child of this screen, bursting when it shows.</summary>
    public ConfettiBurst? confetti;

    protected override void OnEnabled()
    {
        continueButton.Click += Continue_Click;
        if (GameManager.Instance is { } game && game.GetComponent<LevelsManager>() is { } levels)
        {
            var list = levels.levels;
            starsText.Text = LevelTexts.Stars(game.Records.TotalStars(list), list.Count * LevelStars.Max);
            wonText.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0} of {1} levels won", game.Records.LevelsWon(list), list.Count);
            // Shown after the last level's win and before the next level: the total has not moved on yet.
            int round = list.Count > 0 ? levels.TotalLevelIndex / list.Count + 1 : 1;
            if (titleText is not null)
                titleText.Text = round <= 1 ? "All levels done!" : string.Format(System.Globalization.CultureInfo.InvariantCulture, "Round {0} done!", round);
        }
        Scene.Audio.Play(SoundCues.Win);
        if (bigStar is not null) StartRoutine(StarPop.Pop(bigStar, 0.5f));
        confetti?.SceneObject.SetActive(!Motion.Reduced);
    }

    protected override void OnDisabled()
    {
        continueButton.Click -= Continue_Click;
        StopAllRoutines();
    }

    /// <summary>On into the next round: the list starts again from its first level, numbers counting on.</summary>
    public void Continue_Click() => GameManager.Instance!.NextLevel(true);
}
