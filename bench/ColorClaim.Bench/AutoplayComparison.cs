using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace ColorClaim.Bench;

/// <summary>
/// The whole headless autoplay of a level list, timed as a process from start to exit, against the game seconds
/// its levels played: <c>-- autoplay [JOBS] [GAME] [--levels-dir DIR]</c>. The baseline, in the same run, is the same
/// command with <c>--jobs 1</c> (one level after the other); then with JOBS side by side (default: the processor
/// count). GAME as for <c>startup</c>: by default the play command's native program when built, else the Release build.
/// </summary>
public static partial class AutoplayComparison
{
    /// <summary>Game seconds per wall second the whole list should reach side by side.</summary>
    public const double Target = 100;

    [GeneratedRegex(@"\s(win|lose|timeout)\s+(\d+\.\d) s\s+\d+ presses")]
    private static partial Regex PlayedLine();

    public static int Run(string[] args)
    {
        var rest = args.Skip(1).ToList();
        string? levels = null;
        int at = rest.IndexOf("--levels-dir");
        if (at >= 0 && at + 1 < rest.Count)
        {
            levels = Path.GetFullPath(rest[at + 1]);
            rest.RemoveRange(at, 2);
        }
        int jobs = rest.Count > 0 && int.TryParse(rest[0], out int j) ? Math.Max(j, 1) : Environment.ProcessorCount;
        string repo = StartupComparison.FindRepo();
        string release = Path.Combine(repo, "src", "ColorClaim.App", "bin", "Release");
        var game = rest.Count > 1 ? StartupComparison.Game.At(Path.GetFullPath(rest[1])) : StartupComparison.Game.Default(release);
        if (game is null)
        {
            Console.Error.WriteLine($"no game at {(rest.Count > 1 ? rest[1] : release)}: build it first (dotnet build -c Release src/ColorClaim.App -p:AheadOfTime=true)");
            return 2;
        }
        if (game.StaleAgainst(Path.Combine(release, "net10.0", "ColorClaim.dll")) is { } stale) Console.Error.WriteLine(stale);
        string[] common = levels is null ? ["--autoplay"] : ["--autoplay", "--levels-dir", levels];
        var one = Play(game, [.. common, "--jobs", "1"]);
        var many = Play(game, [.. common, "--jobs", jobs.ToString(CultureInfo.InvariantCulture)]);
        string load = File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Split(' ')[0] : "?";
        Console.WriteLine(FormattableString.Invariant($"{game.Kind} {game.Path}, {Environment.ProcessorCount} processors, load average {load} at the end"));
        Console.WriteLine(FormattableString.Invariant($"--jobs 1:  {one.Levels} levels, {one.GameSeconds:F1} game s in {one.Wall:F2} s: {one.GameSeconds / one.Wall:F1}x real time"));
        Console.WriteLine(FormattableString.Invariant($"--jobs {jobs}: {many.Levels} levels, {many.GameSeconds:F1} game s in {many.Wall:F2} s: {many.GameSeconds / many.Wall:F1}x real time (target {Target:F0}x), {one.Wall / many.Wall:F2}x the --jobs 1 baseline"));
        return 0;
    }

    private static (int Levels, double GameSeconds, double Wall) Play(StartupComparison.Game game, string[] args)
    {
        var psi = new ProcessStartInfo(game.Command) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in game.Arguments.Concat(args)) psi.ArgumentList.Add(a);
        var clock = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        double wall = clock.Elapsed.TotalSeconds;
        if (p.ExitCode is not (0 or 1)) throw new InvalidOperationException($"{game.Command} {string.Join(' ', psi.ArgumentList)} exited {p.ExitCode}: {err.Result}");
        var played = PlayedLine().Matches(output).Select(m => double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture)).ToList();
        return (played.Count, played.Sum(), wall);
    }
}
