using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Running;

namespace ColorClaim.Bench;

/// <summary>Runs the benchmarks: <c>dotnet run -c Release --project bench/ColorClaim.Bench -- --filter '*'</c>
/// (add <c>--job short</c> for a quick run); <c>-- pour [ROUNDS]</c> compares the game's physics with the bare
/// library over a whole pour of the big board; <c>-- startup [ROUNDS]</c> (under a display) compares the game's
/// start to first frame with an empty window's; <c>-- frame [FRAMES]</c> (under a display) times drawn frames of the
/// full big board and their allocations; <c>-- stars [RUNS]</c> plays every level with the scripted and random
/// players and prints the shares the star thresholds come from.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "pour") return PourComparison.Run(args);
        if (args.Length > 0 && args[0] == "startup") return StartupComparison.Run(args);
        if (args.Length > 0 && args[0] == "frame") return FrameComparison.Run(args);
        if (args.Length > 0 && args[0] == "autoplay") return AutoplayComparison.Run(args);
        if (args.Length > 0 && args[0] == "generate") return GeneratorComparison.Run(args);
        if (args.Length > 0 && args[0] == "stars") return StarSurvey.Run(args);
        if (args.Length > 0 && args[0] == "empty-window")
        {
            Engine.Desktop.EmptyWindow.ShowOneFrame();
            return 0;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args, DefaultConfig.Instance);
        return 0;
    }
}
