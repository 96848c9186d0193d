/*
 * Drives the log sink with entries of different levels and compares what reaches the console with
 * what reaches the log file. The first test uses a real temporary folder; the second passes its
 * own stream factory, whose stream runs out of room. Together they fix the rule that the console
 * stays short while the file holds the detail, and that a failing file costs one console line and
 * no exception.
 */
using ColorClaim.App;
using ColorClaim.Engine;

namespace ColorClaim.Desktop.Tests;

public sealed class AppLogSinkTests
{
    [Fact]
    public void Player_sees_one_line_per_warning_or_error_and_the_file_keeps_everything()
    {
        var dirFolder = new TempFolder("colorclaim-log-");
        var dir = dirFolder.Path;
        try
        {
            var console = new StringWriter();
            // The sink is disposed at the end of this block, before the file is read back, so
            // nothing it still holds or keeps open can affect the reading.
            using (var sink = new AppLogSink(console, dir))
            {
                sink.Write(new LogEntry(LogLevel.Info, "level 3 started"));
                sink.Write(new LogEntry(LogLevel.Warning, "no level list"));
                sink.Write(new LogEntry(LogLevel.Error, "OnFrame of Ball failed: System.Exception: boom\n   at Ball.OnFrame()\n   at Scene.Invoke()"));
            }
            var shown = console.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
            // Three entries give two lines: the info entry goes to the file only, and the stack
            // trace of the error is replaced by a pointer to the file.
            Assert.Equal(2, shown.Length);
            Assert.Equal("warning: no level list", shown[0].TrimEnd('\r'));
            Assert.StartsWith("error: OnFrame of Ball failed: System.Exception: boom (details in ", shown[1]);
            var file = File.ReadAllText(Path.Combine(dir, AppLogSink.FileName));
            Assert.Contains("level 3 started", file);
            Assert.Contains("   at Ball.OnFrame()", file);
        }
        finally
        {
            dirFolder.Dispose();
        }
    }

    [Fact]
    public void A_log_file_that_fills_up_is_reported_once_and_the_game_is_never_stopped_by_it()
    {
        var console = new StringWriter();
        // The factory ignores the path it is given, so /data need not exist; the path matters only
        // for the message checked below.
        var sink = new AppLogSink(console, "/data", _ => new FullAfter(40));

        for (int i = 0; i < 5; i++) sink.Write(new LogEntry(LogLevel.Info, $"line {i} of the log, long enough to fill it"));
        sink.Write(new LogEntry(LogLevel.Error, "Progress could not be saved: No space left on device"));
        sink.Dispose();

        var shown = console.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Six entries give two lines: one report for the file, however many writes follow, and the
        // error entry itself, which still reaches the player.
        Assert.Equal(2, shown.Length);
        Assert.Contains("log file /data/log.txt cannot be written", shown[0]);
        Assert.Contains("No space left on device", shown[0]);
        Assert.Equal("error: Progress could not be saved: No space left on device", shown[1].TrimEnd('\r'));
        Assert.Null(sink.Path);
    }

    /// <summary>A file on a disk with room for <c>room</c> bytes.</summary>
    private sealed class FullAfter(int room) : MemoryStream
    {
        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            // A buffer that does not fit is refused whole. The first line logged above is 41
            // characters, so with room for 40 it already fails.
            if (Length + buffer.Length > room) throw new IOException("No space left on device");
            base.Write(buffer);
        }
    }
}
