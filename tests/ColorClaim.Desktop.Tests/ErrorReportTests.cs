/*
 * Checks where the details of an exception end up: in a separate report file, or in the log file
 * of the data folder. Reports are written straight through ErrorReport, while AppLogSink is given
 * a usable folder or one where the log's name is taken by something that is not a regular file. In
 * that case the sink must neither hang nor write there, but fall back to the console. Each test
 * has a temporary folder of its own.
 */
using System.Diagnostics;
using ColorClaim.App;
using ColorClaim.Engine;

namespace ColorClaim.Desktop.Tests;

/// <summary>Where the details of a failure go: the data folder's log, else a file of their own nobody else can touch.</summary>
public sealed class ErrorReportTests : IDisposable
{
    private readonly TempFolder folder = new("colorclaim-report-");
    private string dir => folder.Path;

    public void Dispose() => folder.Dispose();

    [Fact]
    public void A_report_is_a_new_owner_only_file_under_a_name_of_its_own()
    {
        var first = ErrorReport.Write(new InvalidOperationException("boom"), dir);
        // The same exception in the same folder, so only the naming can keep the second report
        // from landing on the first.
        var second = ErrorReport.Write(new InvalidOperationException("boom"), dir);
        Assert.NotNull(first);
        Assert.NotEqual(first, second);
        Assert.Contains("System.InvalidOperationException: boom", File.ReadAllText(first));
        // An exact comparison, so any right for group or others fails. Unix file modes cannot be
        // read on Windows.
        if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(first));
    }

    [Fact]
    public void A_link_planted_under_the_old_fixed_name_is_never_followed()
    {
        string victim = Path.Combine(dir, "victim");
        File.WriteAllText(victim, "kept");
        File.CreateSymbolicLink(Path.Combine(dir, "colorclaim-error.txt"), victim);
        var path = ErrorReport.Write(new InvalidOperationException("boom"), dir);
        Assert.NotNull(path);
        Assert.Equal("kept", File.ReadAllText(victim));
    }

    [Theory]
    [InlineData("fifo")]
    [InlineData("folder")]
    [InlineData("link to a full device")]
    public async Task A_log_file_that_is_not_a_regular_file_is_said_once_and_left_alone(string kind)
    {
        // Elsewhere the test passes without checking anything, since mkfifo and /dev/full are not
        // to be counted on.
        if (!OperatingSystem.IsLinux()) return;
        string path = Path.Combine(dir, AppLogSink.FileName);
        switch (kind)
        {
            case "fifo": Process.Start("mkfifo", [path])!.WaitForExit(); break;
            case "folder": Directory.CreateDirectory(path); break;
            case "link to a full device": File.CreateSymbolicLink(path, "/dev/full"); break;
        }
        var console = new StringWriter();
        // Opening a fifo for writing can block until somebody reads it. On a task of its own, with
        // the ten-second wait below, a blocked sink fails the test instead of hanging the run.
        var opening = Task.Run(() =>
        {
            using var sink = new AppLogSink(console, dir);
            sink.Write(new LogEntry(LogLevel.Warning, "first"));
            sink.Write(new LogEntry(LogLevel.Warning, "second"));
            return sink.WriteDetails(new InvalidOperationException("boom"));
        });
        // Null means that no file holds the details.
        Assert.Null(await opening.WaitAsync(TimeSpan.FromSeconds(10)));
        var lines = console.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // One line for the unusable log file, which leaves two for the two warnings; repeating the
        // complaint on each write would give more.
        Assert.Equal(3, lines.Length);
        Assert.Contains("log file", lines[0]);
        Assert.Contains(path, lines[0]);
        // The planted entry must still be the only one: no replacement or second log beside it.
        Assert.Equal(new[] { AppLogSink.FileName }, Directory.GetFileSystemEntries(dir).Select(Path.GetFileName));
    }

    [Fact]
    public void A_failure_with_a_log_file_puts_its_details_there_and_names_it()
    {
        // The sink is disposed before the file is read, so everything it wrote has reached the
        // disk.
        using (var sink = new AppLogSink(new StringWriter(), dir))
            Assert.Equal(Path.Combine(dir, AppLogSink.FileName), sink.WriteDetails(new InvalidOperationException("boom")));
        Assert.Contains("System.InvalidOperationException: boom", File.ReadAllText(Path.Combine(dir, AppLogSink.FileName)));
    }
}
