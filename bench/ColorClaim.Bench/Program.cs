using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Running;

namespace ColorClaim.Bench;

/// <summary>Runs the benchmarks: <c>dotnet run -c Release --project bench/ColorClaim.Bench -- --filter '*'</c>
/// (add <c>--job short</c> for a quick run); <c>-- pour [ROUNDS]</c> compares the game's physics with the bare
/// library over a whole pour of the big board.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "pour") return PourComparison.Run(args);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args, DefaultConfig.Instance);
        return 0;
    }
}
