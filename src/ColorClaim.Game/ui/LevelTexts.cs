using System.Globalization;

namespace ColorClaim.Game.UI;

/// <summary>The level-number wording shared by the in-game and win screens.</summary>
public static class LevelTexts
{
    public static string LevelNumber(int levelNum) =>
        string.Format(CultureInfo.InvariantCulture, "Level {0}", levelNum + 1L);

    /// <summary>The current level's name, and past the end of the list which round of it this is:
    /// "The ring" on the first pass, "The ring · round 2" on the second.</summary>
    public static string NameLine(LevelsManager? levels)
    {
        if (levels?.CurLevelData is not { } level) return "";
        string name = level.name;
        int count = Math.Max(1, levels.OriginalLevelsCount);
        int round = levels.TotalLevelIndex / count + 1;
        if (round <= 1) return name;
        string r = string.Format(CultureInfo.InvariantCulture, "round {0}", round);
        return name.Length > 0 ? name + " · " + r : r;
    }

    /// <summary>"12 of 69 stars".</summary>
    public static string Stars(int stars, int possible) =>
        string.Format(CultureInfo.InvariantCulture, "{0} of {1} stars", stars, possible);
}
