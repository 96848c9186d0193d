using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Running;

namespace ColorClaim.Bench;

/// <summary>Runs the benchmarks: <c>dotnet run -c Release --project bench/ColorClaim.Bench -- --filter '*'</c>
/// (add <c>--job short</c> for a quick run).</summary>
public static class Program
{
    public static void Main(string[] args) =>
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args, DefaultConfig.Instance);
}
