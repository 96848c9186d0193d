using ColorClaim.App;
using ColorClaim.Engine;

namespace ColorClaim.Desktop.Tests;

public sealed class AppLogSinkTests
{
    [Fact]
    public void Player_sees_one_line_per_warning_or_error_and_the_file_keeps_everything()
    {
        var dir = Directory.CreateTempSubdirectory("colorclaim-log-").FullName;
        try
        {
            var console = new StringWriter();
            using (var sink = new AppLogSink(console, dir))
            {
                sink.Write(new LogEntry(LogLevel.Info, "level 3 started"));
                sink.Write(new LogEntry(LogLevel.Warning, "no level list"));
                sink.Write(new LogEntry(LogLevel.Error, "OnFrame of Ball failed: System.Exception: boom\n   at Ball.OnFrame()\n   at Scene.Invoke()"));
            }
            var shown = console.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
            Assert.Equal(2, shown.Length);
            Assert.Equal("warning: no level list", shown[0].TrimEnd('\r'));
            Assert.StartsWith("error: OnFrame of Ball failed: System.Exception: boom (details in ", shown[1]);
            var file = File.ReadAllText(Path.Combine(dir, AppLogSink.FileName));
            Assert.Contains("level 3 started", file);
            Assert.Contains("   at Ball.OnFrame()", file);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
