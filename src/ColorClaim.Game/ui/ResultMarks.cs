using ColorClaim.Engine;
using ColorClaim.Game.Common;

namespace ColorClaim.Game.UI;

/// <summary>What the end screens say about the result beyond the shares: which row is the player's, and a tie.</summary>
public static class ResultMarks
{
    public const string You = "You";

    /// <summary>The running level's human colour, if it has one.</summary>
    public static Color? MainColor() =>
        GameManager.Instance?.GetComponent<LevelsManager>()?.CurLevelController?.MainPlayerColor;

    /// <summary>Writes "You" on the row in the player's colour and clears the others.</summary>
    public static void MarkPlayer(UIPlayersResults panel, Color? main)
    {
        foreach (var row in panel.playersResults)
            if (row.nameText is not null)
                row.nameText.Text = main is { } m && ColorEquality.AreEqual(row.backImage.Color, m) ? You : "";
    }

    /// <summary>True when the player's colour shares the top score with another side.</summary>
    public static bool IsTieAtTop(MultiColorProgressBar bar, Color? main)
    {
        if (main is not { } m || bar.testColors is not { } colors || bar.testScores is not { } scores) return false;
        int mine = -1;
        for (int i = 0; i < colors.Length && i < scores.Length; i++)
            if (ColorEquality.AreEqual(colors[i], m)) mine = i;
        if (mine < 0) return false;
        int top = scores.Take(colors.Length).Max();
        return scores[mine] == top && scores.Take(colors.Length).Count(s => s == top) > 1;
    }
}
