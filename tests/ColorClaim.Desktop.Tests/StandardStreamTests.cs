using System.Diagnostics;

namespace ColorClaim.Desktop.Tests;

/// <summary>
/// The app started as a real process with a standard stream closed or full: what cannot be written is dropped, and
/// the run ends as it would have, with what it saves saved.
/// </summary>
public sealed class StandardStreamTests : IDisposable
{
    private readonly TempFolder folder = new("colorclaim-streams-");
    private string data => folder.Path;

    public void Dispose() => folder.Dispose();

    // The shell applies the redirections, then becomes the app: the app starts with the streams as given.
    private static (int code, string stdout, string stderr) RunWithStreams(string redirections, params string[] args)
    {
        var psi = new ProcessStartInfo("/bin/sh") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add("-c");
        psi.ArgumentList.Add($"exec \"$@\" {redirections}");
        psi.ArgumentList.Add("sh");
        psi.ArgumentList.Add("dotnet");
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "ColorClaim.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = "";
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(180_000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("the app did not exit");
        }
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    [Theory]
    [InlineData(">&-", "--help")]
    [InlineData(">/dev/full", "--help")]
    [InlineData(">/dev/full", "--check-levels")]
    [InlineData(">/dev/full 2>/dev/full", "--check-levels")]
    [InlineData(">/dev/full", "--autoplay", "--level", "0")]
    [InlineData(">&- 2>&-", "--check-levels")]
    public void Output_that_cannot_be_written_is_dropped_and_the_command_ends_as_it_would(string redirections, params string[] args)
    {
        var (code, _, stderr) = RunWithStreams(redirections, [.. args, "--data-dir", data]);
        Assert.True(code == 0, $"exit {code}: {stderr}");
        Assert.DoesNotContain("Unhandled", stderr);
        Assert.DoesNotContain("   at ", stderr);
        // Said at most once, on standard error when that is still there.
        Assert.True(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length <= 1, stderr);
    }

    [Fact]
    public void A_data_folder_name_that_is_not_utf8_is_refused_in_one_line_and_nothing_is_made()
    {
        string parent = Path.Combine(data, "parent");
        Directory.CreateDirectory(parent);
        var (code, _, stderr) = RunWithStreams($"--data-dir \"$(printf '{parent}/bad\\377name')\"", "--headless", "--frames", "1");
        Assert.Equal(2, code);
        Assert.Contains("--data-dir", stderr);
        Assert.Contains("UTF-8", stderr);
        Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Empty(Directory.GetFileSystemEntries(parent));
    }

    [Theory]
    [InlineData(">&-")]
    [InlineData("2>&-")]
    [InlineData(">&- 2>&-")]
    [InlineData("2>/dev/full")]
    public void A_run_with_a_closed_or_full_stream_warns_into_nothing_and_still_saves(string redirections)
    {
        // A folder where the log file goes makes the run warn at once.
        Directory.CreateDirectory(Path.Combine(data, "log.txt"));
        var (code, _, stderr) = RunWithStreams(redirections, "--headless", "--frames", "5", "--data-dir", data);
        Assert.True(code == 0, $"exit {code}: {stderr}");
        Assert.DoesNotContain("Unhandled", stderr);
        Assert.True(File.Exists(Path.Combine(data, "state.s")));
    }
}
