using System.Diagnostics;
using System.Runtime.InteropServices;

namespace ColorClaim.Desktop.Tests;

/// <summary>
/// Makes sure the process has an X display: the one in DISPLAY, or an Xvfb started here on a free display
/// number and stopped at the end. Without either the window tests skip, except under CI=true, where they fail.
/// </summary>
public static class VirtualDisplay
{
    private static readonly object Gate = new();
    private static Process? xvfb;
    private static string? failure;
    private static bool ready;

    public static bool InCi => string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);

    /// <summary>Why no display can be had, or null when one can (already set, or Xvfb is on the PATH).</summary>
    public static string? Unavailable()
    {
        if (HasDisplay()) return null;
        return FindOnPath("Xvfb") is null ? "no usable DISPLAY and Xvfb is not on the PATH" : null;
    }

    /// <summary>Sets DISPLAY, starting Xvfb when needed; throws when no display can be had.</summary>
    public static void Ensure()
    {
        lock (Gate)
        {
            if (ready) return;
            if (failure is not null) throw new InvalidOperationException(failure);
            if (HasDisplay()) { ready = true; return; }
            try
            {
                Start();
                ready = true;
            }
            catch (Exception e)
            {
                failure = $"could not start Xvfb: {e.Message}";
                throw new InvalidOperationException(failure);
            }
        }
    }

    [DllImport("libc", CharSet = CharSet.Ansi)]
    private static extern int setenv(string name, string value, int overwrite);

    // A display that is set but cannot be opened counts as none: an own Xvfb replaces it.
    private static bool HasDisplay() => ColorClaim.Engine.Desktop.Display.IsAvailable(out _);

    private static void Start()
    {
        var exe = FindOnPath("Xvfb") ?? throw new InvalidOperationException("Xvfb is not on the PATH");
        for (int n = 90; n < 190; n++)
        {
            if (!ClearIfStale(n)) continue;
            var psi = new ProcessStartInfo(exe, $":{n} -screen 0 1600x1200x24 -nolisten tcp -noreset")
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
                UseShellExecute = false,
            };
            var p = Process.Start(psi) ?? throw new InvalidOperationException("Xvfb did not start");
            p.ErrorDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            p.BeginOutputReadLine();
            var deadline = DateTime.UtcNow.AddSeconds(10);
            while (DateTime.UtcNow < deadline && !p.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}")) Thread.Sleep(50);
            if (p.HasExited || !File.Exists($"/tmp/.X11-unix/X{n}"))
            {
                if (!p.HasExited) p.Kill();
                p.Dispose();
                continue; // taken in the meantime, or failed on this number: try the next
            }
            xvfb = p;
            // .NET keeps its own copy of the environment on Unix; the native window library reads the C one.
            Environment.SetEnvironmentVariable("DISPLAY", $":{n}");
            if (setenv("DISPLAY", $":{n}", 1) != 0) throw new InvalidOperationException("setenv DISPLAY failed");
            AppDomain.CurrentDomain.ProcessExit += (_, _) => Stop();
            return;
        }
        throw new InvalidOperationException("no free display number between :90 and :189");
    }

    /// <summary>
    /// True when display n is free. A lock left by a server that is gone (killed without its clean-up) is removed
    /// with its socket, so old runs never use up the range.
    /// </summary>
    private static bool ClearIfStale(int n)
    {
        string lockFile = $"/tmp/.X{n}-lock", socket = $"/tmp/.X11-unix/X{n}";
        if (File.Exists(lockFile))
        {
            if (!int.TryParse(ReadOrEmpty(lockFile).Trim(), out int pid) || pid <= 0 || Directory.Exists($"/proc/{pid}")) return false;
            try
            {
                File.Delete(lockFile);
                if (File.Exists(socket)) File.Delete(socket);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return false;
            }
            return true;
        }
        return !File.Exists(socket);
    }

    private static string ReadOrEmpty(string path)
    {
        try { return File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return ""; }
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);

    private const int SigTerm = 15;

    /// <summary>Asks the server to quit, so it removes its own lock and socket; kills it only if it hangs.</summary>
    public static void Stop()
    {
        try
        {
            if (xvfb is not { HasExited: false } p) return;
            // A server that is already gone is what this wants anyway.
            _ = kill(p.Id, SigTerm);
            if (!p.WaitForExit(2000)) p.Kill();
        }
        catch (InvalidOperationException) { }
    }

    private static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            var full = Path.Combine(dir, name);
            if (File.Exists(full)) return full;
        }
        return null;
    }
}
