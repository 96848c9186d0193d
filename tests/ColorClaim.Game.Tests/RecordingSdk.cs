namespace ColorClaim.Game.Tests;

public sealed class RecordingSdk : IAnalyticsSdk
{
    public readonly List<(string level, LevelFinishedResult result, int seconds)> Reports = new();
    public Exception? Failure;

    public void LevelFinished(string levelId, LevelFinishedResult result, int seconds)
    {
        Reports.Add((levelId, result, seconds));
        if (Failure is not null) throw Failure;
    }
}
