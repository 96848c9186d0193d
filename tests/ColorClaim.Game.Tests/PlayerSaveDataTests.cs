/*
 * Checks how player progress is written to and read from the state file, using a temporary data
 * directory per test. Saving must give an exact byte stream and replace the old file only when the
 * whole write succeeds. Loading must accept any library name, but fall back to level 0 on anything
 * else it can't read, without touching what is on disk. NrbfBytes supplies the odd streams, and
 * Snapshot compares the directory before and after.
 */
using ColorClaim.Engine;

namespace ColorClaim.Game.Tests;

public class PlayerSaveDataTests
{
    [Fact]
    public void Saving_1234_writes_the_139_byte_record_stream()
    {
        using var dir = new TempDataDirectory();
        PlayerSaveData.Save(dir.Storage, new PlayerSaveData { levelIndex = 1234 });

        byte[] bytes = File.ReadAllBytes(dir.StatePath);
        // Header 17 bytes, library record 76, class record with its member name 35, type, library
        // id and value 10, end byte 1: 139 in all.
        Assert.Equal(139, bytes.Length);
        // 1234 is 0x04D2, stored low byte first, followed by the end byte.
        Assert.Equal(new byte[] { 0xD2, 0x04, 0x00, 0x00, 0x0B }, bytes[^5..]);
        Assert.Equal(Convert.FromHexString(
            "0001000000FFFFFFFF01000000000000000C0200000046" +
            Convert.ToHexString("ColorClaim.Game, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null"u8) +
            "05010000000E" + Convert.ToHexString("PlayerSaveData"u8) + "010000000A" + Convert.ToHexString("levelIndex"u8) +
            "000802000000D20400000B"), bytes);
        // No temporary file may remain beside the saved one.
        Assert.Equal(new[] { "state.s" }, dir.Files());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(-3)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    public void A_saved_value_loads_back_unchanged_through_the_current_scenes_storage(int value)
    {
        using var dir = new TempDataDirectory();
        // Creating a scene makes it current, which is where the overloads without a storage
        // argument find theirs.
        _ = new Scene(storage: dir.Storage);
        new PlayerSaveData { levelIndex = value }.Save();
        Assert.Equal(value, PlayerSaveData.Load().levelIndex);
        Assert.Equal(value, PlayerSaveData.Load(dir.Storage).levelIndex);
    }

    /// <summary>
    /// The long name matters because string lengths are written seven bits per byte, so a reader
    /// assuming a one-byte prefix would lose its place.
    /// </summary>
    [Theory]
    [InlineData("Game-Old")]
    [InlineData("A library name well over one hundred and twenty-seven bytes long, so that its length prefix takes two bytes: Version=9.9.9.9, Culture=neutral")]
    [InlineData("LegacyGameCode1")]
    public void A_file_with_another_library_name_still_loads(string library)
    {
        using var dir = new TempDataDirectory();
        File.WriteAllBytes(dir.StatePath, NrbfBytes.Progress(77, library));
        Assert.Equal(77, PlayerSaveData.Load(dir.Storage).levelIndex);
    }

    /// <summary>
    /// Each case pairs a label with an action that creates the bad entry at the given path. Cutting
    /// the 139-byte stream at 100 ends it inside the class record. The huge file starts with a
    /// valid stream but is 4 GiB long, more than one byte array can hold, so its contents alone
    /// can't justify loading it.
    /// </summary>
    public static TheoryData<string, Action<string>> BadFiles()
    {
        byte[] valid = NrbfBytes.Progress(42);
        var garbage = new byte[300];
        // A fixed seed gives the same garbage on every run.
        new System.Random(7).NextBytes(garbage);
        return new TheoryData<string, Action<string>>
        {
            { "empty", p => File.WriteAllBytes(p, []) },
            { "truncated", p => File.WriteAllBytes(p, valid[..100]) },
            { "missing the end record", p => File.WriteAllBytes(p, valid[..^1]) },
            { "garbage", p => File.WriteAllBytes(p, garbage) },
            { "text", p => File.WriteAllText(p, "levelIndex=42\n") },
            { "another class", p => File.WriteAllBytes(p, NrbfBytes.ClassRecord(NrbfBytes.GameLibrary, "OtherData", "levelIndex", NrbfBytes.Int32Type, BitConverter.GetBytes(42))) },
            { "a string root", p => File.WriteAllBytes(p, NrbfBytes.StringRoot("PlayerSaveData")) },
            { "member missing", p => File.WriteAllBytes(p, NrbfBytes.ClassRecord(NrbfBytes.GameLibrary, "PlayerSaveData", "level", NrbfBytes.Int32Type, BitConverter.GetBytes(42))) },
            { "member of another type", p => File.WriteAllBytes(p, NrbfBytes.ClassRecord(NrbfBytes.GameLibrary, "PlayerSaveData", "levelIndex", NrbfBytes.Int64Type, BitConverter.GetBytes(42L))) },
            { "a directory", p => Directory.CreateDirectory(p) },
            { "huge", p => { using var fs = File.Create(p); fs.SetLength(4L << 30); fs.Write(valid); } },
            { "a FIFO", MakeFifo },
        };
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public async Task A_bad_file_loads_as_level_0_and_is_left_as_it_was(string what, Action<string> make)
    {
        using var dir = new TempDataDirectory();
        make(dir.StatePath);
        // Taken after the bad entry is made, so the later comparison covers the entry itself as
        // well as anything newly created beside it.
        var before = Snapshot(dir);

        // Within a deadline: an ordinary open of a FIFO waits for a writer that never comes.
        var loaded = await Task.Run(() => PlayerSaveData.Load(dir.Storage)).WaitAsync(TimeSpan.FromSeconds(10));

        // The label is passed as the message so that a failure names its case.
        Assert.True(loaded.levelIndex == 0, what);
        Assert.Equal(before, Snapshot(dir));
    }

    [Fact]
    public void Loading_without_a_file_gives_level_0_and_creates_nothing()
    {
        using var dir = new TempDataDirectory();
        // The folder itself doesn't exist, so loading has to cope with more than a missing file.
        string notYet = Path.Combine(dir.Root, "not-yet");
        Assert.Equal(0, PlayerSaveData.Load(Storage.InFolder(notYet)).levelIndex);
        Assert.Empty(dir.Files());
    }

    /// <summary>
    /// The stream is 139 bytes long, so these limits fail the write at the very start, in the
    /// middle and one byte before the end.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(60)]
    [InlineData(138)]
    public void A_save_that_fails_mid_write_leaves_the_old_file_byte_identical(int failAfter)
    {
        using var dir = new TempDataDirectory();
        PlayerSaveData.Save(dir.Storage, new PlayerSaveData { levelIndex = 7 });
        byte[] before = File.ReadAllBytes(dir.StatePath);
        var diskFull = new IOException("No space left on device");

        // The third argument wraps the output stream, which lets the test inject the failure.
        var thrown = Assert.Throws<IOException>(() =>
            PlayerSaveData.Save(dir.Storage, new PlayerSaveData { levelIndex = 8 }, s => new FailingStream(s, failAfter, diskFull)));

        // The caller gets the original exception, not a wrapped one.
        Assert.Same(diskFull, thrown);
        Assert.Equal(before, File.ReadAllBytes(dir.StatePath));
        Assert.Equal(new[] { "state.s" }, dir.Files());
        Assert.Equal(7, PlayerSaveData.Load(dir.Storage).levelIndex);
    }

    [Fact]
    public void Set_default_resets_the_same_record()
    {
        var data = new PlayerSaveData { levelIndex = 5 };
        // The reset happens in place and returns the same instance, so other references to the
        // record see it too.
        Assert.Same(data, data.SetDefault());
        Assert.Equal(0, data.levelIndex);
    }

    /// <summary>
    /// Relies on a mkfifo command on the path; the exit code check stops the test if no FIFO was
    /// made.
    /// </summary>
    private static void MakeFifo(string path)
    {
        using var p = System.Diagnostics.Process.Start("mkfifo", [path])!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    [Fact]
    public void Without_a_scene_loading_gives_level_0_and_saving_says_why_it_cannot()
    {
        Exception? failure = null;
        // A thread of its own: no scene has ever been current on it.
        var thread = new Thread(() =>
        {
            // An exception escaping a plain thread would end the whole test process, so it is
            // caught here and checked after Join.
            try
            {
                Assert.Equal(0, PlayerSaveData.Load().levelIndex);
                Assert.Throws<InvalidOperationException>(() => PlayerSaveData.Save(new PlayerSaveData { levelIndex = 1 }));
            }
            catch (Exception e)
            {
                failure = e;
            }
        });
        thread.Start();
        thread.Join();
        Assert.Null(failure);
    }

    /// <summary>
    /// Maps each path to a text that changes when the entry does: "dir" for a directory, the length
    /// for files over 1 MiB, otherwise the contents in hex. Entries that can't be read, such as a
    /// FIFO, are represented by the reported problem, so they still compare equal when unchanged.
    /// </summary>
    private static Dictionary<string, string> Snapshot(TempDataDirectory dir) =>
        Directory.GetFileSystemEntries(dir.Root, "*", SearchOption.AllDirectories).ToDictionary(
            p => p,
            p => Directory.Exists(p) ? "dir" : new FileInfo(p).Length > 1 << 20 ? $"big:{new FileInfo(p).Length}"
                : RegularFile.TryReadAllBytes(p, 1 << 20, out var bytes, out var problem) ? Convert.ToHexString(bytes) : problem);
}
