using System.Diagnostics;

namespace ColorClaim.Bench;

/// <summary>
/// Start to first frame: the game started as a player starts it (its first level, one frame, then closed)
/// against an empty raylib window that shows one frame, each a fresh process, taken in turn. Needs a display
/// (run under xvfb-run). <c>-- startup [ROUNDS] [GAME_DIR]</c>; GAME_DIR is the folder of the built game
/// (default: the app's Release build beside this repository's benchmark).
/// </summary>
public static class StartupComparison
{
    public static int Run(string[] args)
    {
        int rounds = args.Length > 1 && int.TryParse(args[1], out int r) ? r : 10;
        string repo = FindRepo();
        string gameDir = args.Length > 2 ? Path.GetFullPath(args[2]) : Path.Combine(repo, "src", "ColorClaim.App", "bin", "Release", "net10.0");
        string game = Path.Combine(gameDir, "ColorClaim.dll");
        if (!File.Exists(game))
        {
            Console.Error.WriteLine($"no game at {game}: build it first (dotnet build -c Release src/ColorClaim.App)");
            return 2;
        }
        string self = typeof(StartupComparison).Assembly.Location;
        string data = Directory.CreateTempSubdirectory("colorclaim-startup-").FullName;
        var empty = new List<double>();
        var full = new List<double>();
        try
        {
            // One of each first, so both start from warm disk caches.
            Time(self, "empty-window");
            Time(game, "--frames", "1", "--data-dir", data);
            for (int i = 0; i < rounds; i++)
            {
                empty.Add(Time(self, "empty-window"));
                full.Add(Time(game, "--frames", "1", "--data-dir", data));
            }
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
        double e = Median(empty), g = Median(full);
        Console.WriteLine(FormattableString.Invariant(
            $"start to first frame over {rounds} rounds: empty window {e:F0} ms, game {g:F0} ms ({gameDir}); ratio {g / e:F2}x (target 1.5x)") +
            (Retries > 0 ? $"; {Retries} starts taken again after the display refused them" : ""));
        return 0;
    }

    // Under a busy virtual display the window library now and then fails to connect, and raylib then crashes the
    // process (exit 139): such a start is taken again.
    private static double Time(string dll, params string[] args)
    {
        for (int attempt = 1; ; attempt++)
        {
            var (ms, code, err) = TimeOnce(dll, args);
            if (code == 0) return ms;
            if (code != 139 || attempt == 5)
                throw new InvalidOperationException($"{Path.GetFileName(dll)} {string.Join(' ', args)} exited {code}: {err}");
            Retries++;
        }
    }

    private static int Retries;

    private static (double ms, int code, string err) TimeOnce(string dll, string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        var clock = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        p.StandardOutput.ReadToEnd();
        string err = p.StandardError.ReadToEnd();
        p.WaitForExit();
        return (clock.Elapsed.TotalMilliseconds, p.ExitCode, err);
    }

    private static string FindRepo()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "ColorClaim.sln"))) return d.FullName;
        return Directory.GetCurrentDirectory();
    }

    private static double Median(List<double> xs)
    {
        var s = xs.ToArray();
        Array.Sort(s);
        return s[s.Length / 2];
    }
}
