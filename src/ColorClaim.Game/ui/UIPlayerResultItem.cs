using System.Collections;
using System.Globalization;
using ColorClaim.Engine;
using ColorClaim.Engine.UI;

namespace ColorClaim.Game.UI;

/// <summary>One results row: a background in the side's colour and a percentage that counts up from 0.</summary>
public class UIPlayerResultItem : Component
{
    [Wired] public Image backImage = null!;
    [Wired] public Label percentText = null!;
    /// <summary>Optional: who the row is ("You" on the player's own row).</summary>
    public Label? nameText;
    /// <summary>Seconds of game time the count-up takes.</summary>
    public float duration = 1f;
    public float endPercent;

    public float AnimDuratinon => duration;

    /// <summary>A share in [0, 1], shown as a whole percentage (truncated).</summary>
    public float PercentValue
    {
        set => percentText.Text = string.Format(CultureInfo.InvariantCulture, "{0}%", (int)(value * 100f));
    }

    public void Init(Color color, float percent)
    {
        backImage.Color = color;
        endPercent = percent;
    }

    public void RunAnim() => StartRoutine(FillAnim(endPercent));

    public IEnumerator FillAnim(float endValue)
    {
        PercentValue = 0f;
        float t = 0f;
        while (true)
        {
            t += Scene.Time.DeltaTime / duration;
            PercentValue = MathUtil.Lerp(0f, endValue, t);
            yield return Wait.Frame;
            if (!(t <= 1f)) yield break;
        }
    }
}
