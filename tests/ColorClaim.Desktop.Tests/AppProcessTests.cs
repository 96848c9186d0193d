/*
 * Starts the built app in its own process and judges it by exit code, output and the files it
 * leaves. Each test goes through RunApp, which sets the display the child sees, passes the flags
 * and collects both output streams. Tests that need a window take the display of the shared
 * fixture, while the others run with none. Many of them also check that no stack trace line,
 * recognised by its indented "at", is printed. Data goes to temporary folders, so runs do not
 * touch a player's own progress.
 */
using System.Diagnostics;

namespace ColorClaim.Desktop.Tests;

/// <summary>The app as a player starts it: a separate process, its exit code and what it prints.</summary>
[Collection(WindowCollection.Name)]
public sealed class AppProcessTests(WindowFixture fixture)
{
    /// <summary>
    /// Runs the app to its end and returns its exit code with everything it printed. A null display
    /// becomes an empty DISPLAY, so the child does not inherit the one the tests run under.
    /// </summary>
    private static (int code, string stdout, string stderr) RunApp(string? display, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "ColorClaim.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display ?? "";
        // Removed as well, or the window library could find a Wayland session on a desktop machine
        // and the app would have a display after all.
        psi.Environment.Remove("WAYLAND_DISPLAY");
        using var p = Process.Start(psi)!;
        // Both reads start before the wait. A child that fills a pipe nobody reads blocks on its
        // next write, and would then never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000))
        {
            // Children the app may have started go too, since they could outlive it and hold the
            // pipes open.
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("the app did not exit");
        }
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    [Theory]
    [InlineData(null)]
    [InlineData(":4093")] // set, but no server there: the window library would crash the process
    public void Without_a_display_the_app_says_so_in_one_line_and_suggests_xvfb_run(string? display)
    {
        using var data = new TempFolder("colorclaim-app-");
        var (code, stdout, stderr) = RunApp(display, "--data-dir", data.Path);
        Assert.NotEqual(0, code);
        var lines = stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.Contains("display", lines[0]);
        Assert.Contains("xvfb-run", lines[0]);
        Assert.DoesNotContain("   at ", stdout + stderr);
    }

    /// <summary>
    /// A null value passes the flag alone. The last column is the text the message must contain,
    /// which need not be the flag given: --headless alone must point to the missing --frames, and a
    /// .jpg name to .png.
    /// </summary>
    [Theory]
    [InlineData("--size", "12x5", "--size")]
    [InlineData("--level", "-1", "--level")]
    [InlineData("--headless", null, "--frames")]
    [InlineData("--screenshot", "shot.jpg", ".png")]
    [InlineData("--data-dir", "/dev/null", "--data-dir")]
    public void Bad_flags_are_refused_naming_what_was_wrong(string flag, string? value, string named)
    {
        var (code, _, stderr) = RunApp(null, value is null ? [flag] : [flag, value]);
        // A missing display also ends in a non-zero code, so it is the name found in the message
        // that shows the flag was the cause.
        Assert.NotEqual(0, code);
        Assert.Contains(named, stderr);
        Assert.DoesNotContain("   at ", stderr);
    }

    [DisplayFact]
    public void Screenshot_flag_writes_a_png_of_the_window_after_the_frames()
    {
        _ = fixture.Window; // makes sure a display exists
        using var data = new TempFolder("colorclaim-app-");
        // The shots folder does not exist yet, so the app has to create it before it writes the
        // picture.
        var shot = Path.Combine(data.Path, "shots", "frame.png");
        var (code, stdout, stderr) = RunApp(Environment.GetEnvironmentVariable("DISPLAY"),
            "--data-dir", data.Path, "--size", "600x900", "--screenshot", shot, "--frames", "5", "--frame-stats");
        Assert.True(code == 0, stderr);
        Assert.True(File.Exists(shot), stdout + stderr);
        var bytes = File.ReadAllBytes(shot);
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, bytes[..4]);
        // PNG header: width and height, big-endian, at bytes 16..23.
        int w = bytes[16] << 24 | bytes[17] << 16 | bytes[18] << 8 | bytes[19];
        // The shifts put the most significant byte first: a height of 900 is stored as 0, 0, 3,
        // 132, and 3 * 256 + 132 = 900.
        int h = bytes[20] << 24 | bytes[21] << 16 | bytes[22] << 8 | bytes[23];
        Assert.Equal((600, 900), (w, h));
        Assert.Contains("median", stdout);
        Assert.Contains("p95", stdout);
        Assert.Contains("p99", stdout);
    }

    [DisplayFact]
    public void A_fifo_where_the_screenshot_goes_is_refused_in_one_line_and_never_waited_on()
    {
        if (!OperatingSystem.IsLinux()) return;
        _ = fixture.Window; // makes sure a display exists
        using var data = new TempFolder("colorclaim-app-");
        var shot = Path.Combine(data.Path, "frame.png");
        // Opening a FIFO for writing normally blocks until someone opens it for reading, and
        // nobody does here. An app that tried would hang until RunApp's timeout.
        Process.Start("mkfifo", [shot])!.WaitForExit();
        var (code, _, stderr) = RunApp(Environment.GetEnvironmentVariable("DISPLAY"), "--data-dir", data.Path, "--screenshot", shot, "--frames", "2");
        Assert.Equal(1, code);
        var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(shot, line);
        Assert.Contains("FIFO", line);
        Assert.DoesNotContain("   at ", stderr);
    }

    [Fact]
    public void Headless_run_steps_the_scene_without_a_window()
    {
        using var data = new TempFolder("colorclaim-app-");
        var (code, stdout, stderr) = RunApp(null, "--data-dir", data.Path, "--headless", "--frames", "30");
        Assert.True(code == 0, stderr);
        Assert.Contains("30 frames", stdout);
    }

    [Fact]
    public void Check_levels_lists_each_broken_field_and_exits_with_the_level_error_code()
    {
        using var levels = new TempFolder("colorclaim-app-");
        string shipped = Path.Combine(AppContext.BaseDirectory, "content", "levels");
        // Works on a copy of the shipped levels, because the list is damaged further down and
        // other tests read the shipped one.
        foreach (var file in Directory.GetFiles(shipped, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(levels.Path, Path.GetRelativePath(shipped, file));
            // File.Copy does not create folders, so the target's folder has to be there first.
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        // The untouched copy must pass first; only then can the failure below be put down to the
        // edit.
        var (okCode, okOut, _) = RunApp(null, "--check-levels", "--levels-dir", levels.Path);
        Assert.Equal(0, okCode);
        Assert.Contains("all good", okOut);

        string listed = File.ReadAllText(Path.Combine(levels.Path, "levels.json"));
        // The quotes are part of the search text, so only the exact value is replaced, at each
        // place it occurs, and not longer strings that contain the word.
        File.WriteAllText(Path.Combine(levels.Path, "levels.json"), listed.Replace("\"territory\"", "\"teritory\""));
        var (code, _, stderr) = RunApp(null, "--check-levels", "--levels-dir", levels.Path);
        Assert.Equal(3, code);
        Assert.Contains("levels.json", stderr);
        Assert.Contains("kind", stderr);
        Assert.Contains("teritory", stderr);
        Assert.DoesNotContain("   at ", stderr);
    }

    [Fact]
    public void Autoplay_plays_a_level_to_its_result_and_leaves_progress_alone()
    {
        using var data = new TempFolder("colorclaim-app-");
        var (code, stdout, stderr) = RunApp(null, "--data-dir", data.Path, "--autoplay", "--level", "0");
        Assert.True(code == 0, stdout + stderr);
        Assert.Matches(@"\b(win|lose)\b", stdout);
        Assert.Contains("1 level played to a result", stdout);
        // The run reached a result, yet no state file appeared in its data folder: autoplay must
        // not count as the player's progress.
        Assert.False(File.Exists(Path.Combine(data.Path, "state.s")));
    }

    [Fact]
    public void Headless_autoplay_with_frame_stats_prints_the_step_times_and_what_the_physics_cost()
    {
        using var data = new TempFolder("colorclaim-app-");
        var (code, stdout, stderr) = RunApp(null, "--data-dir", data.Path, "--autoplay", "--level", "0", "--frame-stats");
        Assert.True(code == 0, stdout + stderr);
        Assert.Matches(@"step frame time over \d+ frames: median [\d.]+ ms, p95 [\d.]+ ms, p99 [\d.]+ ms; peak \d+ balls", stdout);
        // The largest island must be at least 1, which shows that bodies were really simulated;
        // the average may round down to 0.
        Assert.Matches(@"physics \d+ steps, [\d.]+ ms each in the library: finding contacts [\d.]+, island order [\d.]+, solving [\d.]+, the rest [\d.]+; \d+ bodies awake, largest island [1-9]\d* \(\d+ on average\)", stdout);
    }
}
