/*
 * Checks what happens when a path inside a level list or a fill level is malformed, or leads to
 * something that is not a plain file, and how often files get read. Tests write levels.json and
 * fill.json into the fixture's folder, sometimes put a FIFO, folder or device link at the path,
 * and run LevelCatalog.Validate. Tests about repeated entries pass a ContentFolder instead of a
 * path, because its Reads counter shows how many files were opened. The final test skips the
 * catalogue and reads one fill level through the fixture, to check how long or odd values are
 * quoted in errors.
 */
using ColorClaim.Content.Tests.Fluid;
using ColorClaim.Engine;

namespace ColorClaim.Content.Tests;

/// <summary>
/// Every path a level file holds (a list entry's file, a fill level's image) is held to the same rules in one place,
/// and whatever stands at the path is opened only when it is a regular file: nothing there hangs or exhausts the
/// check, and each case is one error naming the file and the field.
/// </summary>
public sealed class LevelPathFieldTests : IDisposable
{
    /// <summary>
    /// Created anew for each test case and disposed after it, so odd things placed in its folder do
    /// not reach the next case.
    /// </summary>
    private readonly FillFixture fixture = new();
    private static readonly LevelTemplateSet Templates = new LevelTemplateSet().Add("FluidLevel", FillFixture.Template);

    public void Dispose() => fixture.Dispose();

    private string Dir => fixture.LevelsDirectory;

    private void Write(string file, string text) => File.WriteAllText(Path.Combine(Dir, file), text);

    /// <summary>
    /// Returns the string as a quoted JSON literal. A NUL comes out as an escape, so the written
    /// file stays valid JSON and the fault lies in the decoded path alone.
    /// </summary>
    private static string Json(string s) => System.Text.Json.JsonSerializer.Serialize(s);

    // The thing that stands at the odd path, for the cases that get as far as opening it.
    private static void Place(string path, string what)
    {
        switch (what)
        {
            // Opening a FIFO to read waits for a writer, and none ever comes here, so a check that
            // opened it blindly would hang.
            case "fifo":
                using (var p = System.Diagnostics.Process.Start("mkfifo", [path])!) p.WaitForExit();
                break;
            case "folder": Directory.CreateDirectory(path); break;
            // /dev/zero never reaches an end, so reading it whole would use up memory. The link
            // also shows that the check must look at the target and not at the link itself.
            case "link to an endless device": File.CreateSymbolicLink(path, "/dev/zero"); break;
        }
    }

    /// <summary>
    /// The columns are which field holds the odd path, the path, what to place there (null for
    /// nothing), then the file, field and rule fragment the error must show. With null, the path
    /// text alone must be enough for a refusal.
    /// </summary>
    [Theory]
    [InlineData("list", "odd\0.json", null, "levels.json", "levels[0].file", "\"odd\\0.json\" has a NUL character")]
    [InlineData("list", "", null, "levels.json", "levels[0].file", "relative path inside")]
    [InlineData("list", "/etc/passwd", null, "levels.json", "levels[0].file", "relative path inside")]
    [InlineData("list", "../fill.json", null, "levels.json", "levels[0].file", "relative path inside")]
    [InlineData("list", "odd.json", "fifo", "odd.json", "", "not a regular file (a FIFO)")]
    [InlineData("list", "odd.json", "folder", "odd.json", "", "is a folder")]
    [InlineData("list", "odd.json", "link to an endless device", "odd.json", "", "not a regular file (a device)")]
    [InlineData("image", "images/odd\0.png", null, "fill.json", "levelData.setupData.fluidTexture", "\"images/odd\\0.png\" has a NUL character")]
    [InlineData("image", "", null, "fill.json", "levelData.setupData.fluidTexture", "relative path inside")]
    [InlineData("image", "/etc/odd.png", null, "fill.json", "levelData.setupData.fluidTexture", "relative path inside")]
    [InlineData("image", "../odd.png", null, "fill.json", "levelData.setupData.fluidTexture", "relative path inside")]
    [InlineData("image", "images/half.txt", null, "fill.json", "levelData.setupData.fluidTexture", "must name a .png file")]
    [InlineData("image", "images/odd.png", "fifo", "fill.json", "levelData.setupData.fluidTexture", "images/odd.png is not a regular file (a FIFO)")]
    [InlineData("image", "images/odd.png", "folder", "fill.json", "levelData.setupData.fluidTexture", "images/odd.png is a folder")]
    [InlineData("image", "images/odd.png", "link to an endless device", "fill.json", "levelData.setupData.fluidTexture", "not a regular file (a device)")]
    public async Task A_path_field_that_names_no_readable_file_inside_the_folder_is_one_error_naming_the_file_and_field(
        string field, string path, string? what, string file, string errorField, string rule)
    {
        if (!OperatingSystem.IsLinux()) return;
        // Only one of the two paths is odd in a case; the other keeps its good value, so a single
        // error can be traced to the field under test.
        string level = field == "list" ? path : "fill.json";
        string image = field == "image" ? path : FillFixture.ImagePath;
        Write("levels.json", $$"""{ "levels": [ { "kind": "fill", "file": {{Json(level)}} } ] }""");
        Write("fill.json", LevelFileTests.Apply(FillFixture.Valid, $$"""{"op":"set","path":"levelData.setupData.fluidTexture","value":{{Json(image)}}}"""));
        if (what is not null) Place(Path.Combine(Dir, path), what);

        // A hang or an endless read shows up as a TimeoutException after 20 seconds instead of
        // stalling the whole test run.
        var errors = await Task.Run(() => LevelCatalog.Validate(Dir, Templates)).WaitAsync(TimeSpan.FromSeconds(20));

        var error = Assert.Single(errors);
        // The blamed file depends on how far the check got. A badly formed list path is blamed on
        // levels.json, but a well-formed one leading to a FIFO is blamed on odd.json with an empty
        // field. For an image both sorts are blamed on fill.json and its texture field.
        Assert.Equal((file, errorField), (error.File, error.Field));
        Assert.Contains(rule, error.Rule);
        // The message has to show a NUL as a visible backslash and 0, never as the raw character.
        Assert.DoesNotContain('\0', error.ToString());
    }

    /// <summary>
    /// Runs at one entry and at the largest allowed count, so the read count is shown not to grow
    /// with the list and the limit itself is shown to be accepted.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(LevelCatalog.MaxListEntries)]
    public void A_file_named_by_many_entries_is_read_and_checked_once_and_plays_at_each(int entries)
    {
        Write("fill.json", FillFixture.Valid);
        Write("levels.json", "{ \"levels\": [" + string.Join(",", Enumerable.Repeat("""{ "kind": "fill", "file": "fill.json" }""", entries)) + "] }");
        var files = new ContentFolder(Dir);

        var errors = LevelCatalog.Validate(files, Templates, out var levels);

        Assert.Empty(errors);
        // Sharing a read must not merge entries: a file listed several times still gives one level
        // per entry.
        Assert.Equal(entries, levels.Count);
        // The list, the level file and its image: once each.
        Assert.Equal(3, files.Reads);
    }

    [Fact]
    public void A_broken_file_named_by_many_entries_is_reported_once()
    {
        Write("levels.json", "{ \"levels\": [" + string.Join(",", Enumerable.Repeat("""{ "kind": "fill", "file": "missing.json" }""", 1000)) + "] }");
        var files = new ContentFolder(Dir);
        var error = Assert.Single(LevelCatalog.Validate(files, Templates, out _));
        Assert.Equal("missing.json", error.File);
        // The list and one attempt at the missing file: a failed read counts too, and its failure
        // is remembered for the other 999 entries.
        Assert.Equal(2, files.Reads);
    }

    [Fact]
    public void A_list_longer_than_the_bound_is_refused_in_one_line_without_reading_its_files()
    {
        Write("fill.json", FillFixture.Valid);
        // One past the limit, the smallest list that must be refused; the file it names is valid,
        // so length is the only fault.
        Write("levels.json", "{ \"levels\": [" + string.Join(",", Enumerable.Repeat("""{ "kind": "fill", "file": "fill.json" }""", LevelCatalog.MaxListEntries + 1)) + "] }");
        var files = new ContentFolder(Dir);

        var error = Assert.Single(LevelCatalog.Validate(files, Templates, out var levels));

        Assert.Equal(("levels.json", "levels"), (error.File, error.Field));
        Assert.Contains($"lists {LevelCatalog.MaxListEntries + 1} levels; a list may hold at most {LevelCatalog.MaxListEntries}", error.Rule);
        Assert.Empty(levels);
        // Only the list was read, so the length is checked before any entry's file is opened.
        Assert.Equal(1, files.Reads);
    }

    [Theory]
    [InlineData("levelTemplate", "a million escapes")]
    [InlineData("levelTemplate", "a NUL inside")]
    [InlineData("levelData.setupData.startSimState", "a million escapes")]
    [InlineData("levelData.setupData.modelData.modelTemplate", "a NUL inside")]
    [InlineData("levelData.playerColor", "a million escapes")]
    [InlineData("levelData.setupData.simData.updateTimes", "a million escapes")]
    public void A_quoted_value_in_an_error_is_cut_to_a_short_prefix_with_its_length_and_control_characters_escaped(string path, string value)
    {
        // In the file, a million six-character escapes; read, a million characters.
        string json = value == "a million escapes" ? "\"" + string.Concat(Enumerable.Repeat("\\u0041", 1_000_000)) + "\"" : "\"Fluid\\u0000Level\"";
        // The escaped value is placed in the edit as JSON text. Apply parses it and writes it out
        // again, and the reader then sees either a million letters A or a name with a real NUL
        // inside.
        var (_, errors) = fixture.Read(LevelFileTests.Apply(FillFixture.Valid, $$"""{"op":"set","path":"{{path}}","value":{{json}}}"""));

        var error = Assert.Single(errors, e => e.Field == path);
        string line = error.ToString();
        // Far below the million characters of the value, yet roomy enough for file name, field
        // path, rule and the quoted prefix; the true length must still appear as "(1000000
        // characters)".
        Assert.True(line.Length < 300, $"{line.Length} characters");
        Assert.DoesNotContain('\0', line);
        Assert.Contains(value == "a million escapes" ? "(1000000 characters)" : "\"Fluid\\0Level\"", line);
    }
}
