/*
 * Checks how LevelRecords loads, merges and saves per-level stars, best share and tries. The disk
 * tests give each run its own TempDataDirectory, put a file there or let Save write one, then call
 * Load again and compare what comes back with what went in. Bad input has to yield an empty set of
 * records plus one log entry, while a failed save has to surface its exception and leave the
 * earlier file as it was. Levels are matched by their file path, so the helper that builds them
 * sets that field.
 */
using ColorClaim.Engine;

namespace ColorClaim.Game.Tests;

public class LevelRecordsTests
{
    private static readonly LevelObjBase A = Level("territory/a.json"), B = Level("fill/b.json");

    /// <summary>
    /// Builds a new object on each call, so a lookup that succeeds with a second
    /// Level("fill/b.json") must have matched on the file string and not on the reference.
    /// </summary>
    private static LevelObjBase Level(string file) => new PuzzleLevelObj { name = Path.GetFileNameWithoutExtension(file), file = file };

    /// <summary>
    /// The well-formed base that several bad cases alter by one value. The Replace calls depend on
    /// this exact spelling: if the text changes and a pattern no longer matches, the case silently
    /// feeds in a valid file.
    /// </summary>
    private const string Valid = """{"version":1,"levels":{"territory/a.json":{"stars":2,"bestShare":0.5,"tries":3}}}""";

    /// <summary>
    /// Pairs a case name with an action that creates the bad entry. The action takes the path as an
    /// argument because the temporary directory exists only once the test body runs.
    /// </summary>
    public static TheoryData<string, Action<string>> BadFiles()
    {
        void Text(string p, string s) => File.WriteAllText(p, s);
        // Some cases are built to isolate one rule. Cutting at 40 characters stops just before the
        // closing quote of the level key. The nested case has 64 arrays inside the root object,
        // depth 65, one past the default limit of System.Text.Json. The oversized case appends
        // only spaces, which JSON permits after the root value, so its length alone is wrong.
        return new TheoryData<string, Action<string>>
        {
            { "empty", p => Text(p, "") },
            { "garbage", p => File.WriteAllBytes(p, [0xFF, 0x00, 0x13, 0x37]) },
            { "truncated", p => Text(p, Valid[..40]) },
            { "an array", p => Text(p, "[1,2,3]") },
            { "no version", p => Text(p, """{"levels":{}}""") },
            { "a newer version", p => Text(p, """{"version":2,"levels":{}}""") },
            { "a version as text", p => Text(p, """{"version":"1","levels":{}}""") },
            { "no levels", p => Text(p, """{"version":1}""") },
            { "four stars", p => Text(p, Valid.Replace("\"stars\":2", "\"stars\":4")) },
            { "negative stars", p => Text(p, Valid.Replace("\"stars\":2", "\"stars\":-1")) },
            { "half a star", p => Text(p, Valid.Replace("\"stars\":2", "\"stars\":1.5")) },
            { "a share above one", p => Text(p, Valid.Replace("0.5", "1.5")) },
            { "a share as text", p => Text(p, Valid.Replace("0.5", "\"half\"")) },
            { "negative tries", p => Text(p, Valid.Replace("\"tries\":3", "\"tries\":-3")) },
            { "a record that is a number", p => Text(p, """{"version":1,"levels":{"a":7}}""") },
            { "nested too deep", p => Text(p, "{\"version\":1,\"levels\":" + new string('[', 64) + new string(']', 64) + "}") },
            { "oversized", p => Text(p, Valid + new string(' ', LevelRecords.MaxFileLength)) },
            { "a directory", p => Directory.CreateDirectory(p) },
            { "a FIFO", MakeFifo },
        };
    }

    /// <summary>
    /// Load is synchronous, so Task.Run puts it on another thread; WaitAsync can then throw a
    /// TimeoutException after ten seconds even while Load is still blocked.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadFiles))]
    public async Task A_bad_records_file_means_no_records_logged_once_and_never_touches_the_progress(string what, Action<string> make)
    {
        using var dir = new TempDataDirectory();
        PlayerSaveData.Save(dir.Storage, new PlayerSaveData { levelIndex = 9 });
        // Taken before the bad entry is made, so the comparison at the end covers both its
        // creation and the load.
        byte[] progress = File.ReadAllBytes(dir.StatePath);
        make(Path.Combine(dir.Root, LevelRecords.FileName));
        var log = new MemoryLogSink();

        // Within a deadline: an ordinary open of a FIFO waits for a writer that never comes.
        var records = await Task.Run(() => LevelRecords.Load(dir.Storage, new Logger(log))).WaitAsync(TimeSpan.FromSeconds(10));

        // Passes the case name as the failure message, which tells which kind of bad file was
        // accepted.
        Assert.True(records.Levels.Count == 0, what);
        var warning = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains(LevelRecords.FileName, warning.Message);
        Assert.DoesNotContain('\n', warning.Message);
        Assert.Equal(progress, File.ReadAllBytes(dir.StatePath));
    }

    [Fact]
    public void A_missing_file_means_no_records_and_only_an_information_line()
    {
        using var dir = new TempDataDirectory();
        var log = new MemoryLogSink();
        Assert.Empty(LevelRecords.Load(dir.Storage, new Logger(log)).Levels);
        Assert.Equal(LogLevel.Info, Assert.Single(log.Entries).Level);
        // Loading alone must not create the records file; only Save writes it.
        Assert.Empty(dir.Files());
    }

    [Fact]
    public void A_damaged_file_is_kept_aside_when_the_first_save_replaces_it()
    {
        using var dir = new TempDataDirectory();
        string path = Path.Combine(dir.Root, LevelRecords.FileName);
        File.WriteAllText(path, "{ not json");
        var records = LevelRecords.Load(dir.Storage, new Logger());

        records.Add(A, won: true, share: 0.6f, stars: 3);
        records.Save(dir.Storage);
        // The second save meets a good file at the path. It must not move that one aside too, or
        // the damaged text kept by the first save would be lost.
        records.Save(dir.Storage);

        Assert.Equal("{ not json", File.ReadAllText(Path.Combine(dir.Root, LevelRecords.DamagedFileName)));
        Assert.Equal(3, LevelRecords.Load(dir.Storage, new Logger()).StarsOf(A));
    }

    [Fact]
    public void Records_round_trip_through_a_versioned_json_file_keyed_by_level_file()
    {
        using var dir = new TempDataDirectory();
        var records = LevelRecords.Load(dir.Storage, new Logger());
        // Add returns true here for the two calls that raise a level's stars, A from 0 to 2 and B
        // from 0 to 3. The loss and the weaker win return false but still count, which gives A its
        // three tries.
        Assert.False(records.Add(A, won: false, share: 0.3f, stars: 0));
        Assert.True(records.Add(A, won: true, share: 0.55f, stars: 2));
        Assert.False(records.Add(A, won: true, share: 0.40f, stars: 1));
        Assert.True(records.Add(B, won: true, share: 0.9f, stars: 3));
        records.Save(dir.Storage);

        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(Path.Combine(dir.Root, LevelRecords.FileName)));
        Assert.Equal(LevelRecords.Version, doc.RootElement.GetProperty("version").GetInt32());
        var a = LevelRecords.Load(dir.Storage, new Logger()).Get(A)!;
        Assert.Equal((2, 0.55f, 3), (a.Stars, a.BestShare, a.Tries));
        Assert.Equal(new[] { LevelRecords.FileName }, dir.Files());
    }

    [Fact]
    public void Keys_follow_the_level_file_when_the_list_is_reordered_and_grown()
    {
        using var dir = new TempDataDirectory();
        var records = LevelRecords.Load(dir.Storage, new Logger());
        records.Add(A, won: true, share: 0.7f, stars: 3);
        records.Add(B, won: true, share: 0.5f, stars: 1);
        records.Save(dir.Storage);

        // The same files read again into a new list, in another order and with a new level first.
        var reordered = new[] { Level("territory/new.json"), Level("fill/b.json"), Level("territory/a.json") };
        var loaded = LevelRecords.Load(dir.Storage, new Logger());
        // The unknown level yields 0 instead of failing, and the others keep 1 and 3 despite their
        // new positions. That makes 4 stars in total and 2 levels won.
        Assert.Equal(new[] { 0, 1, 3 }, reordered.Select(loaded.StarsOf));
        Assert.Equal(4, loaded.TotalStars(reordered));
        Assert.Equal(2, loaded.LevelsWon(reordered));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(40)]
    [InlineData(100)]
    public void A_save_that_fails_mid_write_leaves_the_old_records_byte_identical(int failAfter)
    {
        using var dir = new TempDataDirectory();
        var records = LevelRecords.Load(dir.Storage, new Logger());
        records.Add(A, won: true, share: 0.5f, stars: 2);
        records.Save(dir.Storage);
        string path = Path.Combine(dir.Root, LevelRecords.FileName);
        byte[] before = File.ReadAllBytes(path);
        var diskFull = new IOException("No space left on device");

        records.Add(B, won: true, share: 0.8f, stars: 3);
        // The second argument wraps the stream Save writes to, which lets the test inject the
        // failure. The same exception object must come out, and the directory listing afterwards
        // shows that no partial file is left behind.
        var thrown = Assert.Throws<IOException>(() => records.Save(dir.Storage, s => new FailingStream(s, failAfter, diskFull)));

        Assert.Same(diskFull, thrown);
        Assert.Equal(before, File.ReadAllBytes(path));
        Assert.Equal(new[] { LevelRecords.FileName }, dir.Files());
    }

    [Fact]
    public void Stars_never_go_down_and_a_loss_counts_only_as_a_try()
    {
        var records = new LevelRecords();
        records.Add(A, won: true, share: 0.9f, stars: 3);
        records.Add(A, won: true, share: 0.2f, stars: 1);
        // The loss has the highest share of the three, 0.95, yet the best share stays at 0.9
        // because only wins may raise it.
        records.Add(A, won: false, share: 0.95f, stars: 0);
        var a = records.Get(A)!;
        Assert.Equal((3, 0.9f, 3), (a.Stars, a.BestShare, a.Tries));
    }

    private static void MakeFifo(string path)
    {
        // Needs the mkfifo command on the path. The exit code can be read only after the process
        // has ended, hence the wait first.
        using var p = System.Diagnostics.Process.Start("mkfifo", [path])!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }
}
