using System.Collections;
using ColorClaim.Engine;
using ColorClaim.Engine.UI;

namespace ColorClaim.Game.UI;

/// <summary>
/// The stars of a won level on the win screen: the earned ones pop in one after another, each with a chime,
/// while the shares count up, and "best" shows when the share beat the level's best of an earlier win.
/// </summary>
public class ResultStars : Component
{
    [Wired] public StarImage[] stars = [];
    /// <summary>Optional: says "best" on a new best share.</summary>
    public Label? bestText;
    public Color earnedColor = new(1f, 0.78f, 0.15f, 1f);
    public Color emptyColor = new(0.14f, 0.17f, 0.28f, 0.18f);
    /// <summary>Seconds before the first star, and between stars.</summary>
    public float delay = 0.35f, between = 0.3f, popSeconds = 0.3f;

    public const string Best = "best";

    /// <summary>The stars shown earned once the animation is over.</summary>
    public int Shown { get; private set; }

    protected override void OnEnabled()
    {
        var outcome = GameManager.Instance?.LastOutcome;
        int earned = outcome is { Won: true } o ? Math.Clamp(o.Stars, 0, stars.Length) : 0;
        Shown = earned;
        foreach (var s in stars)
        {
            s.Color = emptyColor;
            s.Scale = 1f;
        }
        if (bestText is not null)
        {
            bestText.Text = Best;
            bestText.SceneObject.SetActive(false);
        }
        StartRoutine(Animate(earned, outcome?.IsNewBest == true));
    }

    protected override void OnDisabled() => StopAllRoutines();

    private IEnumerator Animate(int earned, bool best)
    {
        yield return Wait.Seconds(delay);
        for (int i = 0; i < earned; i++)
        {
            stars[i].Color = earnedColor;
            Scene.Audio.Play(SoundCues.Star);
            var pop = StartRoutine(StarPop.Pop(stars[i], popSeconds));
            yield return Wait.Seconds(between);
            _ = pop;
        }
        if (best) bestText?.SceneObject.SetActive(true);
    }
}
