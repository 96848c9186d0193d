/*
 * Plays a level list without a screen and turns the results into an HTML page with a difficulty
 * chart beside it. Write drives the run: it proves the folder writable, loads the levels, plays
 * them, turns each result into a BalanceRow, then saves the chart and the page. Page only builds
 * text from rows it is given, so it can be called without playing or touching the disk. Spikes and
 * breathers are judged between neighbouring rows, so the rows must stay in list order.
 */
using System.Globalization;
using System.Net;
using System.Text;
using ColorClaim.Content;
using ColorClaim.Content.Tools;
using ColorClaim.Game;
using AtomicFile = ColorClaim.Engine.AtomicFile;

namespace ColorClaim.App;

/// <summary>
/// The designer's view of the whole list: every level played headless (side by side) with its difficulty
/// measured, written as a table in <c>index.html</c> beside a chart of the difficulty over the list in
/// <c>curve.png</c>.
/// </summary>
public static class BalanceReport
{
    public const string PageName = "index.html";
    /// <summary>
    /// The page links the chart by this bare name, so both files must stay in the same folder.
    /// </summary>
    public const string ChartName = "curve.png";

    /// <summary>Plays the list and writes the report into <paramref name="directory"/>; the autoplay lines go to
    /// <paramref name="output"/> as the levels finish. Exit 0, 2 when the folder cannot be written, 3 when the list
    /// does not load.</summary>
    public static int Write(string directory, string? levelsDirectory, int seed, int jobs, TextWriter output, TextWriter error)
    {
        string dir = Path.GetFullPath(directory);
        if (!CanWrite(dir, out string why))
        {
            error.WriteLine($"{AppIdentity.Name}: --balance-report: cannot write into {dir} ({why})");
            return Program.UsageExit;
        }
        IReadOnlyList<LevelObjBase> levels;
        try
        {
            levels = LevelTools.Load(levelsDirectory);
        }
        catch (LevelLoadException e)
        {
            error.WriteLine(e.Message);
            return LevelTools.LevelErrorsExit;
        }
        // Zero-based list positions; each result carries its own back as Index.
        var indices = Enumerable.Range(0, levels.Count).ToArray();
        var played = LevelTools.PlayAllHeadless(levelsDirectory, levels, indices, output, frameStats: false, seed, jobs).ToList();
        // Each result finds its level through Index rather than its place in the results, so a
        // name cannot land beside another level's numbers.
        var rows = played.Select(r => BalanceRow.Of(levels[r.Index], r)).ToList();
        BalanceChart.Write(rows, Path.Combine(dir, ChartName));
        string source = levelsDirectory is null ? LevelCatalog.DefaultDirectory : Path.GetFullPath(levelsDirectory);
        AtomicFile.WriteAllText(Path.Combine(dir, PageName), Page(rows, source, seed));
        output.WriteLine($"balance report of {rows.Count} levels: {Path.Combine(dir, PageName)}");
        return 0;
    }

    // The folder is made if need be; a file where it should be, or no permission, is refused before anything is played.
    private static bool CanWrite(string dir, out string why)
    {
        try
        {
            Directory.CreateDirectory(dir);
            // Path.Combine returns its second argument alone when that is rooted, so the probe
            // path holds whether the helper gives a full path or a bare name.
            string probe = Path.Combine(dir, AtomicFile.TemporaryPathFor(Path.Combine(dir, PageName)));
            File.WriteAllBytes(probe, []);
            File.Delete(probe);
            why = "";
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            why = e.Message;
            return false;
        }
    }

    /// <summary>The report page: a summary, the chart and one table row per level.</summary>
    public static string Page(IReadOnlyList<BalanceRow> rows, string source, int seed)
    {
        var html = new StringBuilder();
        string E(string s) => WebUtility.HtmlEncode(s);
        // The invariant culture keeps a decimal point in the page whatever the machine's language.
        string F(string format, double v) => v.ToString(format, CultureInfo.InvariantCulture);
        // Starts at 1 because the first row has nothing before it. The Max matters for an empty
        // list, where Range would throw on a count of -1.
        var spikes = Enumerable.Range(1, Math.Max(0, rows.Count - 1)).Where(i => rows[i].IsSpikeAfter(rows[i - 1])).ToList();
        // Looks at the two rows after a spike, each against its own predecessor. With difficulties
        // 0.30, 0.60, 0.55, 0.40 the spike is row 1; row 2 falls only 0.05, but row 3 falls 0.15,
        // over the 0.10 limit, so the spike is relieved. A spike in the last row has no followers
        // and counts as unrelieved.
        var unrelieved = spikes.Where(i => !Enumerable.Range(i + 1, 2).Any(j => j < rows.Count && rows[j].IsBreatherAfter(rows[j - 1]))).ToList();
        // With two dollar signs only doubled braces insert values, so the single braces of the
        // style rules stay literal.
        html.Append($$"""
            <!DOCTYPE html>
            <html lang="en">
            <head>
            <meta charset="utf-8">
            <title>Balance report</title>
            <style>
            body { font-family: sans-serif; margin: 2em; color: #222; }
            table { border-collapse: collapse; font-size: 14px; }
            th, td { border: 1px solid #ccc; padding: 4px 8px; text-align: left; }
            td.n { text-align: right; }
            tr.spike td { background: #fbe3d6; }
            tr.breather td { background: #dcf2ea; }
            img { max-width: 100%; }
            </style>
            </head>
            <body>
            <h1>Balance report</h1>
            <p>{{rows.Count}} levels from {{E(source)}}. Difficulty: the chance that a player tapping at random among the
            taps a level takes loses it (territory: {{LevelDifficulty.DefaultGames}} games against the game's computers,
            seed {{seed}}; fill colour: one minus the share of the surface where a tap wins). Best play: the lead the best
            player keeps against the worst the computers can draw. A spike rises more than {{F("0.00", BalanceRow.SpikeRise)}}
            over the level before; a breather falls more than {{F("0.00", BalanceRow.BreatherFall)}} below it.</p>
            <p>{{spikes.Count}} spike{{(spikes.Count == 1 ? "" : "s")}}{{(unrelieved.Count == 0 ? "" : ", without a breather in the two levels after: " + string.Join(", ", unrelieved))}}.</p>
            <img src="{{ChartName}}" width="{{BalanceChart.Width}}" height="{{BalanceChart.Height}}" alt="difficulty over the list position">
            <table>
            <thead><tr><th>position</th><th>kind</th><th>name</th><th>template</th><th>board or model</th><th>players</th><th>difficulty</th><th>best play or winning taps</th><th>scripted result</th><th>presses</th><th>balls</th><th>game seconds</th><th>warnings</th></tr></thead>
            <tbody>

            """);
        for (int i = 0; i < rows.Count; i++)
        {
            var r = rows[i];
            var before = i > 0 ? rows[i - 1] : null;
            // At most one mark applies, since a row cannot both rise and fall. A row without a
            // measured difficulty gets none, and neither does the row after it.
            string mark = r.IsSpikeAfter(before) ? " class=\"spike\"" : r.IsBreatherAfter(before) ? " class=\"breather\"" : "";
            // A missing difficulty leaves its cell empty rather than showing 0.00, which would
            // read as a level that is never lost.
            html.Append($"<tr{mark}><td class=\"n\">{r.Position}</td><td>{E(r.Kind)}</td><td>{E(r.Name)}</td><td>{E(r.Template)}</td>")
                .Append($"<td>{E(r.BoardOrModel)}</td><td class=\"n\">{r.Players}</td><td class=\"n\">{(r.Difficulty is { } d ? F("0.00", d) : "")}</td>")
                .Append($"<td>{E(r.BestPlayOrShare)}</td><td>{E(r.Result)}</td><td class=\"n\">{r.Presses}</td><td class=\"n\">{(r.Balls?.ToString(CultureInfo.InvariantCulture) ?? "")}</td>")
                .Append($"<td class=\"n\">{F("0.0", r.GameSeconds)}</td><td>{E(string.Join("; ", r.Warnings))}</td></tr>\n");
        }
        html.Append("</tbody>\n</table>\n</body>\n</html>\n");
        return html.ToString();
    }
}
