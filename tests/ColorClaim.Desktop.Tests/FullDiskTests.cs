using System.Diagnostics;
using ColorClaim.App;

namespace ColorClaim.Desktop.Tests;

/// <summary>
/// The game on a disk with no room left: a small tmpfs filled to the brim. Mounting needs root; elsewhere these
/// skip (the log sink's own test covers the same fault with a stream that fills up).
/// </summary>
public sealed class FullDiskTests
{
    private sealed class FullTmpfs : IDisposable
    {
        private FullTmpfs(string path) => Path = path;

        public string Path { get; }

        public static FullTmpfs? TryMount()
        {
            if (!OperatingSystem.IsLinux()) return null;
            string dir = Directory.CreateTempSubdirectory("colorclaim-full-").FullName;
            if (Run("mount", "-t", "tmpfs", "-o", "size=64k", "tmpfs", dir) != 0)
            {
                Directory.Delete(dir);
                return null;
            }
            var disk = new FullTmpfs(dir);
            // Fill every block; the folder itself stays (tmpfs keeps inodes apart from blocks).
            Directory.CreateDirectory(System.IO.Path.Combine(dir, "data"));
            try
            {
                using var fill = File.Create(System.IO.Path.Combine(dir, "filler"));
                var block = new byte[4096];
                while (true) { fill.Write(block); fill.Flush(); }
            }
            catch (IOException) { }
            return disk;
        }

        public void Dispose()
        {
            Run("umount", Path);
            try { Directory.Delete(Path); } catch (IOException) { }
        }

        private static int Run(string exe, params string[] args)
        {
            try
            {
                using var p = Process.Start(new ProcessStartInfo(exe, args) { RedirectStandardError = true, UseShellExecute = false })!;
                p.WaitForExit();
                return p.ExitCode;
            }
            catch (System.ComponentModel.Win32Exception)
            {
                return -1;
            }
        }
    }

    [Fact]
    public void On_a_full_disk_the_game_starts_and_plays_and_says_what_could_not_be_written()
    {
        using var disk = FullTmpfs.TryMount();
        if (disk is null) return; // no tmpfs can be mounted here
        string data = Path.Combine(disk.Path, "data");
        File.WriteAllBytes(Path.Combine(data, "state.s"), []);
        var output = new StringWriter();
        var error = new StringWriter();

        int code = GameLauncher.Run(new AppOptions { DataDir = data, Headless = true, Frames = 120 }, output, error);

        Assert.True(code == 0, error.ToString());
        Assert.Contains("120 frames", output.ToString());
        var lines = error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Contains(lines, l => l.Contains("Progress could not be saved") && l.Contains("No space left"));
        Assert.True(lines.Count(l => l.Contains(AppLogSink.FileName)) <= 1, error.ToString());
        Assert.DoesNotContain("stopped", error.ToString());
        Assert.DoesNotContain("   at ", error.ToString());
    }
}
