using System.Diagnostics;
using System.Reflection.PortableExecutable;

namespace ColorClaim.Bench;

/// <summary>
/// Start to first frame: the game started as a player starts it (its first level, one frame, then closed)
/// against an empty raylib window that shows one frame, each a fresh process, taken in turn. Needs a display
/// (run under xvfb-run). <c>-- startup [ROUNDS] [GAME]</c>; GAME is a built game: the native program the play
/// command makes, or a folder holding ColorClaim.dll. By default the play command's native program when there is
/// one (src/ColorClaim.App/bin/Release/native), else the app's Release build. When the empty window has been
/// compiled natively too (see bench/ColorClaim.EmptyWindow), that program is a second baseline taken in the same
/// rounds: the game's native program against an empty window started the same way.
/// </summary>
public static class StartupComparison
{
    public static int Run(string[] args)
    {
        int rounds = args.Length > 1 && int.TryParse(args[1], out int r) ? Math.Max(r, 1) : 10;
        string repo = FindRepo();
        string release = Path.Combine(repo, "src", "ColorClaim.App", "bin", "Release");
        var game = args.Length > 2 ? Game.At(Path.GetFullPath(args[2])) : Game.Default(release);
        if (game is null)
        {
            Console.Error.WriteLine($"no game at {(args.Length > 2 ? args[2] : release)}: build it first with the play command's flags " +
                "(dotnet build -c Release src/ColorClaim.App -p:AheadOfTime=true)");
            return 2;
        }
        if (game.StaleAgainst(Path.Combine(release, "net10.0", "ColorClaim.dll")) is { } stale) Console.Error.WriteLine(stale);
        string self = typeof(StartupComparison).Assembly.Location;
        string data = Directory.CreateTempSubdirectory("colorclaim-startup-").FullName;
        string[] gameArgs = ["--frames", "1", "--data-dir", data];
        var empty = new List<double>();
        var full = new List<double>();
        var emptyNative = new List<double>();
        string nativeEmpty = Path.Combine(repo, "bench", "ColorClaim.EmptyWindow", "bin", "native", OperatingSystem.IsWindows() ? "ColorClaim.EmptyWindow.exe" : "ColorClaim.EmptyWindow");
        bool withNative = File.Exists(nativeEmpty);
        try
        {
            // One of each first, so both start from warm disk caches.
            Time("dotnet", [self, "empty-window"]);
            Time(game.Command, [.. game.Arguments, .. gameArgs]);
            if (withNative) Time(nativeEmpty, []);
            for (int i = 0; i < rounds; i++)
            {
                empty.Add(Time("dotnet", [self, "empty-window"]));
                full.Add(Time(game.Command, [.. game.Arguments, .. gameArgs]));
                if (withNative) emptyNative.Add(Time(nativeEmpty, []));
            }
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
        double e = Median(empty), g = Median(full);
        // Each round's pair was taken back to back, so their ratios show how steady the machine was.
        var ratios = full.Zip(empty, (x, y) => x / y).ToList();
        Console.WriteLine(FormattableString.Invariant(
            $"start to first frame over {rounds} rounds: empty window {e:F0} ms, game {g:F0} ms ({game.Kind}, {game.Path}); ratio {g / e:F2}x (target 1.5x), rounds {ratios.Min():F2}-{ratios.Max():F2}x") +
            (Retries > 0 ? $"; {Retries} starts taken again after the display refused them" : ""));
        if (withNative)
        {
            double n = Median(emptyNative);
            var nativeRatios = full.Zip(emptyNative, (x, y) => x / y).ToList();
            Console.WriteLine(FormattableString.Invariant(
                $"against the empty window compiled natively: {n:F0} ms; ratio {g / n:F2}x (target 1.3x), rounds {nativeRatios.Min():F2}-{nativeRatios.Max():F2}x"));
        }
        return 0;
    }

    /// <summary>What is started for the game: a native program, or an assembly through the dotnet host.</summary>
    internal sealed record Game(string Path, string Command, string[] Arguments, string Kind)
    {
        public static Game? Default(string release) =>
            At(System.IO.Path.Combine(release, "native", NativeName)) ?? At(System.IO.Path.Combine(release, "net10.0"));

        public static Game? At(string path)
        {
            if (Directory.Exists(path))
            {
                string dll = System.IO.Path.Combine(path, "ColorClaim.dll");
                if (File.Exists(dll)) return new Game(dll, "dotnet", [dll], IsReadyToRun(System.IO.Path.Combine(path, "ColorClaim.Engine.dll")) ? "ReadyToRun assemblies" : "assemblies compiled at start");
                string native = System.IO.Path.Combine(path, NativeName);
                return File.Exists(native) ? new Game(native, native, [], "native program") : null;
            }
            if (!File.Exists(path)) return null;
            return path.EndsWith(".dll", StringComparison.OrdinalIgnoreCase)
                ? At(System.IO.Path.GetDirectoryName(path)!)
                : new Game(path, path, [], "native program");
        }

        private static string NativeName => OperatingSystem.IsWindows() ? "ColorClaim.exe" : "ColorClaim";

        /// <summary>A note when a native program is older than the last build of the game's assemblies: it
        /// may not hold the code being measured.</summary>
        public string? StaleAgainst(string builtDll) =>
            Kind == "native program" && File.Exists(builtDll) && File.GetLastWriteTimeUtc(Path) < File.GetLastWriteTimeUtc(builtDll)
                ? $"note: {Path} is older than {builtDll}; rebuild with the play command's flags to measure the current code"
                : null;

        // An assembly compiled ahead of time carries a native code header.
        private static bool IsReadyToRun(string dll)
        {
            if (!File.Exists(dll)) return false;
            using var pe = new PEReader(File.OpenRead(dll));
            return pe.PEHeaders.CorHeader?.ManagedNativeHeaderDirectory.Size > 0;
        }
    }

    // Under a busy virtual display the window library now and then fails to connect, and raylib then crashes the
    // process (exit 139): such a start is taken again.
    private static double Time(string command, string[] args)
    {
        for (int attempt = 1; ; attempt++)
        {
            var (ms, code, err) = TimeOnce(command, args);
            if (code == 0) return ms;
            if (code != 139 || attempt == 5)
                throw new InvalidOperationException($"{command} {string.Join(' ', args)} exited {code}: {err}");
            Retries++;
        }
    }

    private static int Retries;

    private static (double ms, int code, string err) TimeOnce(string command, string[] args)
    {
        var psi = new ProcessStartInfo(command) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        var clock = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        p.StandardOutput.ReadToEnd();
        string err = p.StandardError.ReadToEnd();
        p.WaitForExit();
        return (clock.Elapsed.TotalMilliseconds, p.ExitCode, err);
    }

    internal static string FindRepo()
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
