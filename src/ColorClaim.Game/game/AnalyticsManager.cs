using ColorClaim.Engine;

namespace ColorClaim.Game;

/// <summary>
/// Times each level from its start and sends one level-finished report per start. The SDK is the scene's
/// <see cref="IAnalyticsSdk"/> service; without one the JSON-lines SDK is installed.
/// </summary>
public class AnalyticsManager : SingletonComponent<AnalyticsManager>
{
    /// <summary>Game time at the start of the timed level; -1 while no level is timed, so nothing is reported before a start.</summary>
    private float startlevelTime = -1f;
    private string startedLevelIndex = "";

    public void OnLevelStarted(int levelIndex)
    {
        startlevelTime = Scene.Time.GameTime;
        startedLevelIndex = levelIndex.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Sends the report for the current start; a second report, or one without a start, is dropped.</summary>
    public void OnLevelFinished(LevelFinishedResult finishedResult)
    {
        if (startlevelTime == -1f) return;
        int elapsed = (int)(Scene.Time.GameTime - startlevelTime);
        startlevelTime = -1f;
        var sdk = Scene.GetOrAddService<IAnalyticsSdk>(s => new JsonLinesAnalyticsSdk(s.Log, s.Storage));
        try
        {
            sdk.LevelFinished(startedLevelIndex, finishedResult, elapsed);
        }
        catch (Exception ex)
        {
            // The SDK is someone else's code: its failure must not end the win or loss handling.
            Scene.Log.Error($"Analytics report failed: {ex.Message}");
        }
    }
}
