/*
 * Runs autoplay through Program.Run on small level lists and reads the printed lines. One test
 * compares a run with one job to a run with four, the other checks the figures printed for each
 * kind of level and repeats the run with the same seed. Speeds differ from run to run, so Timing
 * strips them before outputs are compared.
 */
using System.Text.RegularExpressions;
using ColorClaim.App;

namespace ColorClaim.Desktop.Tests;

/// <summary>Headless autoplay of several levels side by side, in this process.</summary>
public sealed partial class AutoplayJobsTests
{
    /// <summary>
    /// Captures both writers and requires the error one to be empty, so each caller gets that check
    /// without asking.
    /// </summary>
    private static (int code, string output) Autoplay(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = Program.Run(["--autoplay", .. args], output, error);
        Assert.Equal("", error.ToString());
        return (code, output.ToString());
    }

    [GeneratedRegex(@"\s+[\d.]+x real time")]
    private static partial Regex Timing();

    [Fact]
    public void Four_jobs_print_in_list_order_what_one_job_prints_apart_from_timings()
    {
        using var list = new SmallLevelList(5);
        var (oneCode, one) = Autoplay("--levels-dir", list.Path, "--jobs", "1");
        var (fourCode, four) = Autoplay("--levels-dir", list.Path, "--jobs", "4");

        Assert.Equal(0, oneCode);
        Assert.Equal(oneCode, fourCode);
        Assert.Equal(Timing().Replace(one, ""), Timing().Replace(four, ""));
        var lines = one.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Five levels give five lines plus one closing line. The first three characters of a level
        // line are its right-aligned position, as in "  0", and int.Parse accepts the leading
        // spaces.
        Assert.Equal(6, lines.Length);
        Assert.Equal(Enumerable.Range(0, 5), lines[..5].Select(l => int.Parse(l[..3])));
    }

    [Fact]
    public void Each_level_prints_its_difficulty_and_territory_levels_their_seed_and_best_play()
    {
        using var list = new SmallLevelList(2);
        var (code, output) = Autoplay("--levels-dir", list.Path, "--seed", "7", "--jobs", "1");
        Assert.Equal(0, code);
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Matches(@"^  0  .*difficulty [01]\.\d\d \(2000 random games, seed 7\), best play (wins|loses) by \d+ cells?", lines[0]);
        Assert.Matches(@"^  1  .*a winning tap may land on .* difficulty [01]\.\d\d ", lines[1]);
        // The same seed gives the same figures.
        Assert.Equal(Timing().Replace(output, ""), Timing().Replace(Autoplay("--levels-dir", list.Path, "--seed", "7", "--jobs", "1").output, ""));
    }
}
