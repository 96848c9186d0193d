using ColorClaim.Engine;
using ColorClaim.Game.Common;
using ColorClaim.Game.UI;

namespace ColorClaim.Game;

/// <summary>
/// What a finished level is worth: one to three stars for a win by the player's share of the board at the end,
/// none for a loss. The share is weighed against an even split among the sides in play (a third of a
/// five-sided board is a fine win, a third of a two-sided one is not a win at all), and the thresholds differ by
/// kind.
/// </summary>
public static class LevelStars
{
    public const int Max = 3;

    // Chosen from the shipped levels played by the scripted player and by random players (the benchmark's
    // "stars" survey): two stars from about the random players' median win, three from their upper quartile,
    // which the scripted player reaches on about half the territory boards and three quarters of the surfaces.

    /// <summary>A territory win's share, in even splits, for two and for three stars.</summary>
    public static readonly (float Two, float Three) Territory = (1.25f, 1.5f);

    /// <summary>A fill-colour win's share, in even splits, for two and for three stars.</summary>
    public static readonly (float Two, float Three) Fill = (1.4f, 1.8f);

    public static (float Two, float Three) ThresholdsFor(LevelObjBase? level) => level?.StarThresholds ?? Territory;

    /// <summary>Stars for a level's end: 0 for a loss; for a win 1, 2 or 3 by <paramref name="share"/> of the
    /// board against an even split among <paramref name="sides"/>.</summary>
    public static int For(LevelObjBase? level, bool won, float share, int sides)
    {
        if (!won) return 0;
        var (two, three) = ThresholdsFor(level);
        float splits = share * Math.Max(1, sides);
        return splits >= three ? 3 : splits >= two ? 2 : 1;
    }

    /// <summary>The sides on the bar: its colours, less a leading white (a fill-colour surface's unpainted part).</summary>
    public static int Sides(MultiColorProgressBar? bar)
    {
        if (bar?.testColors is not { Length: > 0 } colors) return 1;
        return ColorEquality.AreEqual(colors[0], Color.White) ? Math.Max(1, colors.Length - 1) : colors.Length;
    }

    /// <summary>
    /// The player's share of the whole board as the bar last showed it (the figure the results rows count up to),
    /// or null when the bar never had scores or the player's colour is not among them.
    /// </summary>
    public static float? PlayerShare(MultiColorProgressBar? bar, Color? main)
    {
        if (main is not { } m || bar?.testColors is not { } colors || bar.testScores is not { } scores) return null;
        long total = 0;
        foreach (int s in scores) total += Math.Max(0, s);
        if (total <= 0) return null;
        for (int i = 0; i < colors.Length && i < scores.Length; i++)
            if (ColorEquality.AreEqual(colors[i], m)) return Math.Max(0, scores[i]) / (float)total;
        return null;
    }
}
