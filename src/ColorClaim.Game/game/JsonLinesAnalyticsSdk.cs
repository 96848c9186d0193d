using System.Text;
using System.Text.Json;
using ColorClaim.Engine;

namespace ColorClaim.Game;

/// <summary>
/// The default analytics SDK: appends one JSON line per report to "analytics.jsonl" in the scene's storage and
/// logs the three values. A report that cannot be written is dropped; it never stops the game. The first such
/// failure is logged as an error, later ones are not (a full disk would otherwise repeat it after every level).
/// </summary>
public sealed class JsonLinesAnalyticsSdk(Logger log, Storage storage, TimeProvider? time = null) : IAnalyticsSdk
{
    public const string FileName = "analytics.jsonl";

    private readonly TimeProvider time = time ?? TimeProvider.System;
    private bool failureReported;

    public void LevelFinished(string levelId, LevelFinishedResult result, int seconds)
    {
        log.Info($"Level finished: level {levelId}, {result}, {seconds} s");
        try
        {
            string line = FormatLine(levelId, result, seconds, time.GetUtcNow()) + "\n";
            storage.Append(FileName, Encoding.UTF8.GetBytes(line)); // one write, so a line never interleaves
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            if (failureReported) return;
            failureReported = true;
            log.Error($"Analytics report for level {levelId} could not be written (later failures are not reported): {ex.Message}");
        }
    }

    public static string FormatLine(string levelId, LevelFinishedResult result, int seconds, DateTimeOffset utc)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("level", levelId);
            w.WriteString("result", result.ToString());
            w.WriteNumber("seconds", seconds);
            w.WriteString("time", utc.UtcDateTime.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", System.Globalization.CultureInfo.InvariantCulture));
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }
}
