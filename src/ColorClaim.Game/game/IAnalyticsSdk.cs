namespace ColorClaim.Game;

/// <summary>The publisher analytics SDK: the one call the game makes.</summary>
public interface IAnalyticsSdk
{
    /// <summary>Reports a finished level: its list position as text, the result and the whole seconds played.</summary>
    void LevelFinished(string levelId, LevelFinishedResult result, int seconds);
}
