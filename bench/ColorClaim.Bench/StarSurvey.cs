using System.Globalization;
using ColorClaim.Content.Tools;
using ColorClaim.Game;

namespace ColorClaim.Bench;

/// <summary>
/// <c>-- stars [RANDOM_RUNS]</c>: plays every shipped level with the scripted player once and with random players
/// (seeds 1..RANDOM_RUNS, default 4), headless, and prints each one's share of the board at the end (also in even
/// splits among the sides) and the stars it would earn, then per kind the spread of the wins' shares, from which the star thresholds are chosen.
/// </summary>
public static class StarSurvey
{
    public static int Run(string[] args)
    {
        int runs = args.Length > 1 && int.TryParse(args[1], CultureInfo.InvariantCulture, out int r) ? r : 4;
        var levels = App.LevelTools.Load(null);
        var wins = new Dictionary<string, (List<float> Scripted, List<float> Random)>
        {
            ["territory"] = (new(), new()),
            ["fill"] = (new(), new()),
        };
        int randomPlays = 0, randomWins = 0;
        for (int i = 0; i < levels.Count; i++)
        {
            string kind = ColorClaim.Content.LevelCatalog.KindOf(levels[i])?.Name ?? "";
            var line = new List<string>();
            int sides = 1;
            for (int run = 0; run <= runs; run++)
            {
                using var session = new AutoplaySession(levels, i, seed: 1 + run, randomPlayerSeed: run == 0 ? null : run);
                while (!session.BeforeFrame()) session.Scene.Step(AutoplaySession.Dt);
                var result = session.Result();
                float share = result.PlayerShare ?? float.NaN;
                float splits = share * result.Sides;
                bool won = result.Outcome == "win";
                if (run > 0)
                {
                    randomPlays++;
                    if (won) randomWins++;
                }
                if (won) (run == 0 ? wins[kind].Scripted : wins[kind].Random).Add(splits);
                line.Add(FormattableString.Invariant($"{(run == 0 ? "S" : "R")} {result.Outcome[0]} {share * 100:F0}% x{splits:F2} {LevelStars.For(levels[i], won, share, result.Sides)}*"));
                sides = result.Sides;
            }
            Console.WriteLine($"{i,3} {kind,-9} {levels[i],-22} {sides} sides  {string.Join(" | ", line)}");
        }
        foreach (var (kind, (scripted, random)) in wins)
        {
            Console.WriteLine($"{kind}: wins' shares in even splits, scripted {Spread(scripted)}; random {Spread(random)}");
        }
        Console.WriteLine($"random players won {randomWins} of {randomPlays} plays");
        return 0;
    }

    private static string Spread(List<float> xs)
    {
        if (xs.Count == 0) return "none";
        var s = xs.OrderBy(x => x).ToList();
        float At(double q) => s[(int)Math.Round(q * (s.Count - 1))];
        return FormattableString.Invariant($"n {s.Count}, min {At(0):F2}, quartiles {At(0.25):F2}/{At(0.5):F2}/{At(0.75):F2}, max {At(1):F2}");
    }
}
