namespace ColorClaim.Game.Tests;

public sealed class RecordingSdk : IAnalyticsSdk
{
    public readonly List<(string level, LevelFinishedResult result, int seconds)> Reports = new();
    public Exception? Failure;
    /// <summary>Runs as each report arrives, so a test can see what the game shows at that moment.</summary>
    public Action? OnReport;

    public void LevelFinished(string levelId, LevelFinishedResult result, int seconds)
    {
        Reports.Add((levelId, result, seconds));
        OnReport?.Invoke();
        if (Failure is not null) throw Failure;
    }
}
