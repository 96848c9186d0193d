using System.Collections;
using ColorClaim.Engine;
using ColorClaim.Engine.UI;

namespace ColorClaim.Game.UI;

/// <summary>A star popping in: it grows from nothing past its size and settles back.</summary>
public static class StarPop
{
    public static IEnumerator Pop(StarImage star, float seconds)
    {
        float t = 0f;
        star.Scale = Motion.Reduced ? 1f : 0f;
        if (Motion.Reduced) yield break;
        while (t < seconds)
        {
            yield return Wait.Frame;
            t += star.Scene.Time.DeltaTime;
            star.Scale = Shape(Math.Clamp(t / seconds, 0f, 1f));
        }
        star.Scale = 1f;
    }

    /// <summary>The scale at fraction <paramref name="x"/> of the pop: up to 1.25 at two thirds, then back to 1.</summary>
    public static float Shape(float x) => x < 2f / 3f ? 1.25f * (x * 1.5f) : 1.25f - 0.25f * ((x - 2f / 3f) * 3f);
}
