/*
 * Checks how AnalyticsManager turns level starts and finishes into reports, and how the default
 * SDK writes them. Make registers a given SDK as a scene service, and with null the manager falls
 * back to the one that appends JSON lines to storage. A report needs a start before it, and its
 * seconds come from scene time, so the tests run the scene between the two calls. Failures must
 * end in the log and not reach the caller.
 */
using System.Text.Json;
using ColorClaim.Engine;

namespace ColorClaim.Game.Tests;

public class AnalyticsManagerTests
{
    private const float Dt = 1 / 60f;

    private static (Scene scene, AnalyticsManager analytics, MemoryLogSink log) Make(IAnalyticsSdk? sdk, Storage? storage = null)
    {
        var log = new MemoryLogSink();
        var scene = new Scene(logSink: log, storage: storage);
        // Registered before the manager is created, so the manager can find it whenever it looks
        // the service up.
        if (sdk is not null) scene.SetService(sdk);
        var analytics = scene.CreateObject("analytics").AddComponent<AnalyticsManager>();
        return (scene, analytics, log);
    }

    [Fact]
    public void One_report_per_start_with_the_list_position_and_whole_seconds()
    {
        var sdk = new RecordingSdk();
        var (scene, analytics, _) = Make(sdk);
        // Time before the start must not count: with this second included, the report would say 3.
        scene.RunFor(1f, Dt);
        analytics.OnLevelStarted(3);
        scene.RunFor(2.5f, Dt);

        analytics.OnLevelFinished(LevelFinishedResult.win);
        // The first finish used up the start, so this one has nothing to report.
        analytics.OnLevelFinished(LevelFinishedResult.lose);

        // 2.5 s is cut to 2, and the level is passed on as text.
        Assert.Equal(new[] { ("3", LevelFinishedResult.win, 2) }, sdk.Reports);
    }

    [Fact]
    public void Nothing_is_reported_without_a_start()
    {
        var sdk = new RecordingSdk();
        var (scene, analytics, _) = Make(sdk);
        scene.RunFor(1f, Dt);
        analytics.OnLevelFinished(LevelFinishedResult.win);
        Assert.Empty(sdk.Reports);
    }

    [Fact]
    public void A_restart_replaces_the_start_and_time_is_game_time()
    {
        var sdk = new RecordingSdk();
        var (scene, analytics, _) = Make(sdk);
        analytics.OnLevelStarted(1);
        scene.RunFor(5f, Dt);
        // Drops the start of level 1 and its five seconds; level 1 is never reported.
        analytics.OnLevelStarted(4);
        scene.Time.TimeScale = 2f;
        scene.RunFor(1.8f, Dt); // 3.6 s of game time
        analytics.OnLevelFinished(LevelFinishedResult.lose);
        // 3.6 s is cut to 3, where rounding would give 4 and unscaled time would give 1.
        Assert.Equal(new[] { ("4", LevelFinishedResult.lose, 3) }, sdk.Reports);
    }

    [Fact]
    public void A_failing_sdk_is_logged_and_does_not_escape()
    {
        var sdk = new RecordingSdk { Failure = new InvalidOperationException("sdk down") };
        var (_, analytics, log) = Make(sdk);
        analytics.OnLevelStarted(0);
        analytics.OnLevelFinished(LevelFinishedResult.win);
        analytics.OnLevelFinished(LevelFinishedResult.win);
        // The start is used up even though the SDK threw, so the second finish does not try again.
        Assert.Single(sdk.Reports);
        Assert.Contains(log.Messages(LogLevel.Error), e => e.Contains("sdk down"));
    }

    [Fact]
    public void The_default_sdk_appends_a_json_line_and_logs_the_three_values()
    {
        using var dir = new TempDataDirectory();
        var (scene, analytics, log) = Make(sdk: null, dir.Storage);
        analytics.OnLevelStarted(2);
        scene.RunFor(3.1f, Dt);
        analytics.OnLevelFinished(LevelFinishedResult.win);
        analytics.OnLevelStarted(0);
        analytics.OnLevelFinished(LevelFinishedResult.lose);

        var lines = File.ReadAllLines(Path.Combine(dir.Root, "analytics.jsonl"));
        Assert.Equal(2, lines.Length);
        using var first = JsonDocument.Parse(lines[0]);
        Assert.Equal("2", first.RootElement.GetProperty("level").GetString());
        Assert.Equal("win", first.RootElement.GetProperty("result").GetString());
        // 3.1 s of play, cut to whole seconds and stored as a number, while the level is stored as
        // a string.
        Assert.Equal(3, first.RootElement.GetProperty("seconds").GetInt32());
        var at = first.RootElement.GetProperty("time").GetDateTimeOffset();
        Assert.Equal(TimeSpan.Zero, at.Offset);
        // The time is taken from the real clock, so only a wide window can be checked.
        Assert.InRange(at, DateTimeOffset.UtcNow.AddMinutes(-5), DateTimeOffset.UtcNow.AddMinutes(1));
        Assert.Contains("\"result\":\"lose\"", lines[1]);
        Assert.Contains(log.Messages(LogLevel.Info), m => m.Contains("level 2") && m.Contains("win") && m.Contains("3 s"));
    }

    [Fact]
    public void The_default_sdk_reports_the_first_write_failure_once_and_goes_on()
    {
        using var dir = new TempDataDirectory();
        // An ordinary file stands where the storage folder should be, so writes beneath it fail.
        string blocked = Path.Combine(dir.Root, "not-a-directory");
        File.WriteAllText(blocked, "x");
        var (_, analytics, log) = Make(sdk: null, Storage.InFolder(blocked));

        for (int level = 1; level <= 3; level++)
        {
            analytics.OnLevelStarted(level);
            analytics.OnLevelFinished(LevelFinishedResult.win);
        }

        // Three writes fail but only the first is logged as an error, while the info line still
        // appears for each of the three levels.
        Assert.Single(log.Messages(LogLevel.Error), e => e.Contains("could not be written"));
        Assert.Equal(3, log.Messages(LogLevel.Info).Count(m => m.Contains("Level finished")));
        Assert.Equal("x", File.ReadAllText(blocked));
    }

    [Fact]
    public void A_line_has_the_level_text_result_seconds_and_utc_time()
    {
        // The offset of two hours is taken off, so 03:04:05.006 is written as 01:04:05.006 with a
        // Z. The time is passed in, which makes the whole line predictable.
        var line = JsonLinesAnalyticsSdk.FormatLine("7", LevelFinishedResult.lose, 42, new DateTimeOffset(2026, 1, 2, 3, 4, 5, 6, TimeSpan.FromHours(2)));
        Assert.Equal("{\"level\":\"7\",\"result\":\"lose\",\"seconds\":42,\"time\":\"2026-01-02T01:04:05.006Z\"}", line);
    }
}
