using System.Diagnostics;
using System.Runtime.InteropServices;

namespace ColorClaim.Desktop.Tests;

/// <summary>
/// The app against a display server that resets whenever its last client leaves, as Xvfb does by default (and
/// under xvfb-run). A start whose display check let go of its connection before the window library made one
/// crashed now and then (SIGSEGV, one start in five to ten here, so ten starts catch it most of the time);
/// every start must open its window.
/// </summary>
public sealed class ResettingDisplayTests
{
    private const int Starts = 10;

    [Fact]
    public void Every_start_on_a_display_that_resets_opens_its_window()
    {
        var xvfb = FindOnPath("Xvfb");
        if (xvfb is null || !OperatingSystem.IsLinux())
        {
            Assert.False(VirtualDisplay.InCi, "Xvfb is needed under CI");
            return;
        }
        using var server = StartServer(xvfb, out int display);
        var dataFolder = new TempFolder("colorclaim-reset-");
        var data = dataFolder.Path;
        try
        {
            var codes = new List<int>();
            for (int i = 0; i < Starts; i++)
            {
                var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
                psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "ColorClaim.dll"));
                foreach (var a in new[] { "--frames", "2", "--data-dir", data }) psi.ArgumentList.Add(a);
                psi.Environment["DISPLAY"] = $":{display}";
                psi.Environment.Remove("WAYLAND_DISPLAY");
                using var p = Process.Start(psi)!;
                _ = p.StandardOutput.ReadToEndAsync();
                _ = p.StandardError.ReadToEndAsync();
                if (!p.WaitForExit(60_000)) p.Kill(entireProcessTree: true);
                codes.Add(p.HasExited ? p.ExitCode : -1);
            }
            Assert.All(codes, c => Assert.Equal(0, c));
        }
        finally
        {
            dataFolder.Dispose();
        }
    }

    private sealed class Server(Process process) : IDisposable
    {
        public void Dispose()
        {
            // Asked to quit, the server removes its own lock and socket; killed only when that fails or hangs.
            if (kill(process.Id, 15) != 0 || !process.WaitForExit(2000)) process.Kill();
            process.Dispose();
        }
    }

    // A display number of its own, far from the ones the window tests use, started without -noreset.
    private static Server StartServer(string exe, out int display)
    {
        for (int n = 400; n < 500; n++)
        {
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) continue;
            var p = Process.Start(new ProcessStartInfo(exe, $":{n} -screen 0 640x480x24 -nolisten tcp")
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
                UseShellExecute = false,
            })!;
            p.ErrorDataReceived += (_, _) => { };
            p.OutputDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            p.BeginOutputReadLine();
            var deadline = DateTime.UtcNow.AddSeconds(10);
            while (DateTime.UtcNow < deadline && !p.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}")) Thread.Sleep(50);
            if (!p.HasExited && File.Exists($"/tmp/.X11-unix/X{n}"))
            {
                display = n;
                return new Server(p);
            }
            if (!p.HasExited) p.Kill();
            p.Dispose();
        }
        throw new InvalidOperationException("no free display number between :400 and :499");
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);

    private static string? FindOnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Where(d => d.Length > 0).Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);
}
