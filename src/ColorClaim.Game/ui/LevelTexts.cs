using System.Globalization;

namespace ColorClaim.Game.UI;

/// <summary>The level-number wording shared by the in-game and win screens.</summary>
public static class LevelTexts
{
    public static string LevelNumber(int levelNum) =>
        string.Format(CultureInfo.InvariantCulture, "Level {0}", levelNum + 1);
}
