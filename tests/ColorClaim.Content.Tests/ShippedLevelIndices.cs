using ColorClaim.Game;

namespace ColorClaim.Content.Tests;

/// <summary>Theory data over the shipped level list.</summary>
public static class ShippedLevelIndices
{
    /// <summary>The list positions of the shipped territory levels (fill-colour levels are played by their own tests).</summary>
    public static TheoryData<int> Territory()
    {
        var data = new TheoryData<int>();
        var levels = LevelCatalog.LoadDefault();
        for (int i = 0; i < levels.Count; i++)
            if (levels[i] is PuzzleLevelObj) data.Add(i);
        return data;
    }
}
