/*
 * Has the app write a balance report for a small list, then takes the page apart with two regular
 * expressions and reads the chart's size from its PNG header. Row finds the table rows and Cell
 * the text inside them, so the checks address columns by position. A second test gives a path
 * where no folder can be made and expects a usage error before any level is played.
 */
using System.Text.RegularExpressions;
using ColorClaim.App;

namespace ColorClaim.Desktop.Tests;

/// <summary>The balance report written for a small list, in this process.</summary>
public sealed partial class BalanceReportTests
{
    /// <summary>
    /// Matches only rows whose first cell has class n, which leaves out header rows. The dot does
    /// not match a line break, so each row must be written on one line.
    /// </summary>
    [GeneratedRegex("<tr[^>]*><td class=\"n\">.*?</tr>")]
    private static partial Regex Row();

    [GeneratedRegex("<td[^>]*>(.*?)</td>")]
    private static partial Regex Cell();

    [Fact]
    public void A_small_list_gives_one_table_row_per_level_and_a_chart_of_the_stated_size()
    {
        using var list = new SmallLevelList(3);
        var reportFolder = new TempFolder("colorclaim-report-");
        var report = reportFolder.Path;
        try
        {
            var output = new StringWriter();
            var error = new StringWriter();
            // The folder "new" does not exist beforehand, so the report has to make it. Three jobs
            // also put the row order to the test, since levels may finish out of turn.
            int code = Program.Run(["--balance-report", Path.Combine(report, "new"), "--levels-dir", list.Path, "--jobs", "3"], output, error);
            Assert.True(code == 0, output + error.ToString());

            string page = File.ReadAllText(Path.Combine(report, "new", BalanceReport.PageName));
            var rows = Row().Matches(page).Select(m => Cell().Matches(m.Value).Select(c => c.Groups[1].Value).ToArray()).ToList();
            Assert.Equal(3, rows.Count);
            // position, kind, name, template, board or model, players, difficulty, best play or share, result, presses, balls, seconds, warnings
            Assert.Equal(["0", "territory", "First claim", "PuzzleLevelTutor", "3 x 3", "2"], rows[0][..6]);
            Assert.Matches(@"^0\.\d\d$", rows[0][6]);
            Assert.Matches(@"^(wins|loses) by \d+ cells?$", rows[0][7]);
            Assert.Matches(@"^(win|lose)$", rows[0][8]);
            Assert.Matches(@"^[1-9]\d*$", rows[0][10]);
            Assert.Equal(["1", "fill"], rows[1][..2]);
            Assert.Matches(@"^\d+% of \d+ taps win$", rows[1][7]);
            // The fill level has no ball count, and its cell stays in the row but empty. Dropping
            // it would shift the later columns and break the count of 13.
            Assert.Equal("", rows[1][10]);
            Assert.Equal("2", rows[2][0]);
            Assert.All(rows, r => Assert.Equal(13, r.Length));
            // The page names the chart without a folder, so the two files must stay side by side.
            Assert.Contains($"src=\"{BalanceReport.ChartName}\"", page);

            var png = File.ReadAllBytes(Path.Combine(report, "new", BalanceReport.ChartName));
            Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, png[..4]);
            // Width and height are big-endian at bytes 16 and 20, and must equal the constants the
            // chart is drawn with.
            int w = png[16] << 24 | png[17] << 16 | png[18] << 8 | png[19];
            int h = png[20] << 24 | png[21] << 16 | png[22] << 8 | png[23];
            Assert.Equal((BalanceChart.Width, BalanceChart.Height), (w, h));
        }
        finally
        {
            reportFolder.Dispose();
        }
    }

    [Fact]
    public void A_report_folder_that_cannot_be_made_is_one_line_naming_the_flag_and_exit_2_with_nothing_played()
    {
        // GetTempFileName creates an empty file, and a folder cannot be made where a file already
        // stands.
        var file = Path.GetTempFileName();
        try
        {
            var output = new StringWriter();
            var error = new StringWriter();
            int code = Program.Run(["--balance-report", file], output, error);
            Assert.Equal(Program.UsageExit, code);
            var lines = error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
            Assert.Single(lines);
            Assert.Contains("--balance-report", lines[0]);
            Assert.Equal("", output.ToString());
            // Still zero bytes, so the file in the way was not written to.
            Assert.Equal(0, new FileInfo(file).Length);
        }
        finally
        {
            File.Delete(file);
        }
    }
}
