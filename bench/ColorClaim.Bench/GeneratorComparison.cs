using System.Diagnostics;
using ColorClaim.Content;
using ColorClaim.Content.Generation;

namespace ColorClaim.Bench;

/// <summary>
/// The level generator's speed: <c>-- generate [COUNT] [SEED]</c> makes COUNT (default 100) territory boards and as
/// many fill layouts with all their checks (each board solved and measured, each layout's taps surveyed), a quarter
/// each at difficulties 0.2, 0.4, 0.6 and 0.8, and reports the time and the share of drawn boards or layouts that
/// were refused. The baseline, in the same run, is the level checker reading the same files back from disk.
/// </summary>
public static class GeneratorComparison
{
    private static readonly double[] Difficulties = [0.2, 0.4, 0.6, 0.8];

    public static int Run(string[] args)
    {
        int count = args.Length > 1 && int.TryParse(args[1], out int c) ? Math.Max(c, Difficulties.Length) : 100;
        int seed = args.Length > 2 && int.TryParse(args[2], out int s) ? s : 1;
        string root = Directory.CreateTempSubdirectory("colorclaim-generate-").FullName;
        try
        {
            foreach (string kind in new[] { LevelGenerator.TerritoryKind, LevelGenerator.FillKind })
            {
                double generating = 0, checking = 0;
                int made = 0, drawn = 0, refused = 0, problems = 0;
                foreach (double difficulty in Difficulties)
                {
                    int n = count / Difficulties.Length + (Array.IndexOf(Difficulties, difficulty) < count % Difficulties.Length ? 1 : 0);
                    var clock = Stopwatch.StartNew();
                    var result = LevelGenerator.Generate(kind, n, seed, difficulty);
                    generating += clock.Elapsed.TotalSeconds;
                    made += result.Levels.Count;
                    drawn += result.Drawn;
                    refused += result.Refused;
                    string dir = Path.Combine(root, $"{kind}-{difficulty:0.0}");
                    foreach (var file in result.Files)
                    {
                        string path = Path.Combine(dir, file.Path);
                        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                        File.WriteAllBytes(path, file.Bytes);
                    }
                    clock.Restart();
                    problems += LevelCatalog.Validate(dir, ContentTemplates.Levels).Count;
                    checking += clock.Elapsed.TotalSeconds;
                }
                Console.WriteLine(FormattableString.Invariant(
                    $"{kind}: {made} levels in {generating:F2} s ({1000 * generating / made:F0} ms each), {refused} of {drawn} drawn refused ({100.0 * refused / Math.Max(drawn, 1):F0}%); the checker reads them back in {checking:F2} s ({problems} problems): generating {generating / checking:F0}x checking"));
            }
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
        string load = File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Split(' ')[0] : "?";
        Console.WriteLine($"load average {load} at the end, {Environment.ProcessorCount} processors");
        return 0;
    }
}
