/*
 * Runs the level catalogue against small folders of level files built on disk, checking which
 * errors come back and that loading is all or nothing. A test writes level files and a levels.json
 * that lists them, then calls LevelCatalog.Validate for the error list or LevelCatalog.Load for
 * the levels. Load throws a LevelLoadException when the same folder would give errors. The level
 * text and templates are borrowed from LevelFileTests, so a change to its Valid text reaches these
 * tests too.
 */
using ColorClaim.Game;

namespace ColorClaim.Content.Tests;

public sealed class LevelCatalogTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case gets its own
    /// folder and Dispose removes it afterwards; no case sees another's files.
    /// </summary>
    private readonly TempFolder folder = new("colorclaim-levels-");
    private string dir => folder.Path;

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Creates the parent folder first, because a name such as "sub/a.json" would otherwise fail in
    /// WriteAllText.
    /// </summary>
    private void Write(string file, string text)
    {
        var path = Path.Combine(dir, file);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    /// <summary>
    /// Joins the entries as raw text without escaping, so a JSON escape passed in by a test reaches
    /// the list unchanged and is decoded only by the catalogue's reader.
    /// </summary>
    private static string List(params string[] entries) => "{ \"levels\": [" + string.Join(",", entries) + "] }";
    private static string Entry(string file, string kind = "territory") => $"{{ \"kind\": \"{kind}\", \"file\": \"{file}\" }}";

    [Fact]
    public void Loads_the_listed_files_in_list_order()
    {
        Write("b.json", LevelFileTests.Valid.Replace("Test level", "Second"));
        Write("sub/a.json", LevelFileTests.Valid.Replace("Test level", "First"));
        // The list names sub/a.json first although b.json was written first, so a loader that
        // followed creation order would give Second, First and fail.
        Write("levels.json", List(Entry("sub/a.json"), Entry("b.json")));

        var levels = LevelCatalog.Load(dir, LevelFileTests.Templates);

        Assert.Equal(new[] { "First", "Second" }, levels.Select(l => l.name));
        Assert.All(levels, l => Assert.IsType<PuzzleLevelObj>(l));
    }

    [Fact]
    public void Validation_reports_the_errors_of_every_file_and_loading_refuses_them_all()
    {
        Write("good.json", LevelFileTests.Valid);
        Write("bad1.json", LevelFileTests.Apply(LevelFileTests.Valid, """{"op":"set","path":"levelData.playersData","value":[]}"""));
        Write("bad2.json", LevelFileTests.Apply(LevelFileTests.Valid, """{"op":"set","path":"levelData.areaIdsData[1]","value":[1]}"""));
        // The good file stands between broken ones and the missing one is never written, so the
        // expected order shows that checking goes on past each failure and keeps list order.
        Write("levels.json", List(Entry("bad1.json"), Entry("good.json"), Entry("missing.json"), Entry("bad2.json")));

        var errors = LevelCatalog.Validate(dir, LevelFileTests.Templates);

        Assert.Equal(new[] { "bad1.json", "missing.json", "bad2.json" }, errors.Select(e => e.File));
        var ex = Assert.Throws<LevelLoadException>(() => LevelCatalog.Load(dir, LevelFileTests.Templates));
        // The two lists come from separate runs, so this compares them element by element: Load
        // must carry the same errors in the same order as Validate.
        Assert.Equal(errors, ex.Errors);
        Assert.Contains("bad1.json: levelData.playersData: must list at least one player", ex.Message);
    }

    [Theory]
    [InlineData("{ \"levels\": [] }", "levels", "at least one level file")]
    [InlineData("{ \"levels\": [ { \"kind\": \"racing\", \"file\": \"good.json\" } ] }", "levels[0].kind", "not a level kind")]
    [InlineData("{ \"levels\": [ { \"kind\": \"territory\", \"file\": \"../good.json\" } ] }", "levels[0].file", "relative path inside")]
    [InlineData("{ \"levels\": [ { \"kind\": \"territory\", \"file\": \"/etc/passwd\" } ] }", "levels[0].file", "relative path inside")]
    [InlineData("{ \"levels\": [ { \"file\": \"good.json\" } ] }", "levels[0].kind", "is missing")]
    [InlineData("{ \"levels\": [ \"good.json\" ] }", "levels[0]", "must be an object")]
    [InlineData("{ \"levels\": [], \"extra\": 1 }", "extra", "not a known field")]
    [InlineData("[]", "", "must be an object")]
    public void A_bad_list_file_is_an_error_naming_the_list_and_the_entry(string list, string field, string rule)
    {
        Write("good.json", LevelFileTests.Valid);
        Write("levels.json", list);
        var errors = LevelCatalog.Validate(dir, LevelFileTests.Templates);
        // Filters by field because one list can break two rules: the case with the extra field
        // also has an empty levels array.
        var error = Assert.Single(errors, e => e.Field == field);
        Assert.Equal("levels.json", error.File);
        Assert.Contains(rule, error.Rule);
    }

    [Fact]
    public void A_missing_list_file_is_an_error()
    {
        var error = Assert.Single(LevelCatalog.Validate(dir, LevelFileTests.Templates));
        Assert.Equal("levels.json", error.File);
        Assert.Contains("cannot be read", error.Rule);
    }

    [Fact]
    public void A_nul_character_in_a_listed_path_is_an_error_naming_the_list_and_the_field()
    {
        Write("good.json", LevelFileTests.Valid);
        // The C# text holds a backslash and u0000, which JSON decodes to a real NUL, so the list
        // is valid JSON and only the decoded path is bad.
        Write("levels.json", List(Entry("good.json"), Entry("go\\u0000od.json")));

        var error = Assert.Single(LevelCatalog.Validate(dir, LevelFileTests.Templates));

        Assert.Equal("levels.json", error.File);
        Assert.Equal("levels[1].file", error.Field);
        Assert.Contains("NUL", error.Rule);
    }

    [Theory]
    [InlineData("list")]
    [InlineData("level")]
    [InlineData("level folder")]
    public async Task A_fifo_or_folder_where_a_file_belongs_is_an_error_and_never_blocks(string where)
    {
        // mkfifo is run on Linux only; elsewhere the case returns early and counts as passed.
        if (!OperatingSystem.IsLinux()) return;
        Write("good.json", LevelFileTests.Valid);
        if (where == "list") MakeFifo(Path.Combine(dir, "levels.json"));
        else
        {
            Write("levels.json", List(Entry("good.json"), Entry("odd.json")));
            if (where == "level") MakeFifo(Path.Combine(dir, "odd.json"));
            else Directory.CreateDirectory(Path.Combine(dir, "odd.json"));
        }

        // Opening a FIFO with no writer can block forever, so the check runs on a pool thread and
        // WaitAsync turns a hang into a TimeoutException after 10 seconds. A blocked thread is not
        // cancelled, only no longer waited for.
        var errors = await Task.Run(() => LevelCatalog.Validate(dir, LevelFileTests.Templates)).WaitAsync(TimeSpan.FromSeconds(10));

        var error = Assert.Single(errors);
        Assert.Equal(where == "list" ? "levels.json" : "odd.json", error.File);
        Assert.Contains(where == "level folder" ? "is a folder" : "not a regular file", error.Rule);
    }

    [Fact]
    public void A_long_list_of_errors_shows_the_first_ones_and_counts_the_rest()
    {
        // Seven past the limit, so the message must hold one heading, MaxListed error lines and
        // one closing line that says "7 more", while Errors still holds the full count.
        int missing = LevelFileError.MaxListed + 7;
        Write("levels.json", List(Enumerable.Range(0, missing).Select(i => Entry($"missing{i}.json")).ToArray()));

        var ex = Assert.Throws<LevelLoadException>(() => LevelCatalog.Load(dir, LevelFileTests.Templates));

        Assert.Equal(missing, ex.Errors.Count);
        var lines = ex.Message.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(1 + LevelFileError.MaxListed + 1, lines.Length);
        Assert.Contains("missing0.json: does not exist", lines[1]);
        Assert.Equal("  ... and 7 more", lines[^1].TrimEnd('\r'));
    }

    /// <summary>
    /// Waits for mkfifo to end and checks its exit code, so a pipe that could not be made fails
    /// here and not as a puzzling error later.
    /// </summary>
    private static void MakeFifo(string path)
    {
        using var p = System.Diagnostics.Process.Start("mkfifo", [path])!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }
}
