/*
 * Checks the file layer that saved data goes through: whole-file writes, opens that refuse
 * anything but a regular file, preferences, folder and in-memory stores, the folder lock and the
 * choice of data directory. Many tests work in a TempFolder of their own and end by listing its
 * names, because a leftover temporary file is as much a failure as wrong content. Calls that could
 * block on a FIFO or device run through WithinSeconds, so they fail instead of hanging the run.
 * Linux-only cases return early elsewhere and count as passed there. DataDirectoryTests changes
 * process-wide variables and restores them after each test.
 */
namespace ColorClaim.Engine.Tests;

public class AtomicFileTests
{
    /// <summary>
    /// The old content is longer than the new, 5 bytes against 2, so writing over it in place
    /// without truncating would leave 9, 8, 3, 4, 5 and fail the comparison.
    /// </summary>
    [Fact]
    public void A_write_replaces_the_file_and_leaves_nothing_else()
    {
        using var dir = new TempFolder("colorclaim-engine-");
        string path = Path.Combine(dir.Path, "f.bin");
        File.WriteAllBytes(path, [1, 2, 3, 4, 5]);
        AtomicFile.WriteAllBytes(path, [9, 8]);
        Assert.Equal(new byte[] { 9, 8 }, File.ReadAllBytes(path));
        Assert.Equal(new[] { "f.bin" }, dir.Names());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(1000)]
    public void A_failed_write_leaves_the_old_file_byte_identical_and_passes_the_exception_on(int failAfterBytes)
    {
        using var dir = new TempFolder("colorclaim-engine-");
        string path = Path.Combine(dir.Path, "f.bin");
        byte[] old = [1, 2, 3, 4, 5, 6, 7, 8];
        File.WriteAllBytes(path, old);
        var failure = new IOException("No space left on device");

        // The callback writes 0, 3 or 1000 bytes and then throws, so the failure comes before any
        // output, after a little, or after more than the old file's 8 bytes. The partial output
        // must therefore go somewhere other than the target, and be gone by the time the exception
        // leaves Write.
        var thrown = Assert.Throws<IOException>(() => AtomicFile.Write(path, s =>
        {
            s.Write(new byte[Math.Min(failAfterBytes, 4096)]);
            throw failure;
        }));

        // The caller must get the very object its callback threw, not a new exception wrapped
        // around it.
        Assert.Same(failure, thrown);
        Assert.Equal(old, File.ReadAllBytes(path));
        Assert.Equal(new[] { "f.bin" }, dir.Names());
    }

    [Fact]
    public void A_wrapping_stream_is_finished_before_the_file_is_swapped_in()
    {
        using var dir = new TempFolder("colorclaim-engine-");
        string path = Path.Combine(dir.Path, "f.txt");
        // The five bytes fit in the 64-byte buffer, so they reach the file only when the wrapper
        // is flushed or disposed. If the swap came before that, the file would be empty. The
        // callback writes to the wrapper, while the swap concerns the stream beneath it.
        AtomicFile.Write(path, s => s.Write("hello"u8), fs => new BufferedStream(new KeepOpen(fs), 64));
        Assert.Equal("hello", File.ReadAllText(path));
    }

    /// <summary>
    /// Passes writes and flushes on, but disposing it leaves the inner stream open, as the base
    /// Dispose knows nothing of it. AtomicFile thus cannot count on the wrapper to close the file
    /// stream and has to finish both.
    /// </summary>
    private sealed class KeepOpen(Stream inner) : Stream
    {
        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => inner.Length;
        public override long Position { get => inner.Position; set => inner.Position = value; }
        public override void Flush() => inner.Flush();
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => inner.Write(buffer, offset, count);
        protected override void Dispose(bool disposing) => base.Dispose(disposing);
    }

    /// <summary>
    /// AtomicFile does not create folders; that is left to Storage, which does so on its first
    /// write. The empty listing shows that neither the folder nor a temporary file was made.
    /// </summary>
    [Fact]
    public void Writing_into_a_missing_directory_fails_and_creates_nothing()
    {
        using var dir = new TempFolder("colorclaim-engine-");
        string path = Path.Combine(dir.Path, "missing", "f.bin");
        Assert.Throws<DirectoryNotFoundException>(() => AtomicFile.WriteAllText(path, "x"));
        Assert.Empty(dir.Names());
    }

    [Fact]
    public void Writing_over_a_directory_fails_and_leaves_it()
    {
        using var dir = new TempFolder("colorclaim-engine-");
        string path = Path.Combine(dir.Path, "taken");
        Directory.CreateDirectory(path);
        Assert.ThrowsAny<IOException>(() => AtomicFile.WriteAllText(path, "x"));
        Assert.True(Directory.Exists(path));
        Assert.Equal(new[] { "taken" }, dir.Names());
    }
}

public class ConcurrentWriteTests
{
    [Fact]
    public void A_write_that_starts_while_another_is_half_done_does_not_truncate_it()
    {
        using var dir = new TempFolder("colorclaim-engine-");
        string path = Path.Combine(dir.Path, "f.bin");
        byte[] outer = Enumerable.Repeat((byte)1, 5000).ToArray(), inner = Enumerable.Repeat((byte)2, 100).ToArray();

        AtomicFile.Write(path, s =>
        {
            // Half of the outer content is written before the inner write starts. If both writers
            // shared one temporary file, the inner one would truncate or take away the outer's
            // 2500 bytes. With separate files each swap is whole, and the outer content wins
            // because its swap comes last.
            s.Write(outer.AsSpan(0, 2500));
            // A second writer of the same file (another copy of the game) runs to its end meanwhile.
            AtomicFile.WriteAllBytes(path, inner);
            Assert.Equal(inner, File.ReadAllBytes(path));
            s.Write(outer.AsSpan(2500));
        });

        Assert.Equal(outer, File.ReadAllBytes(path));
        Assert.Equal(new[] { "f.bin" }, dir.Names());
    }

    [Fact]
    public async Task Two_writers_in_a_loop_never_leave_a_short_file_for_a_reader()
    {
        using var dir = new TempFolder("colorclaim-engine-");
        string path = Path.Combine(dir.Path, "f.bin");
        AtomicFile.WriteAllBytes(path, new byte[64]);
        using var stop = new CancellationTokenSource();
        // Each writer fills all 64 bytes with its own value, so a good read has length 64 and one
        // distinct value. The 64 zeros written at the start pass the same test, so the reader may
        // begin before either writer does.
        void Writer(byte value)
        {
            var content = Enumerable.Repeat(value, 64).ToArray();
            for (int i = 0; i < 150; i++) AtomicFile.WriteAllBytes(path, content);
        }
        int badReads = 0;
        // A read that is refused does not count as bad; only a successful one with short or mixed
        // content does. The counter needs no lock, since this task alone changes it and the test
        // looks at it after awaiting the task.
        var reader = Task.Run(() =>
        {
            while (!stop.IsCancellationRequested)
                if (RegularFile.TryReadAllBytes(path, 1024, out var b, out _) && (b.Length != 64 || b.Distinct().Count() != 1)) badReads++;
        });
        await Task.WhenAll(Task.Run(() => Writer(1)), Task.Run(() => Writer(2)));
        // The reader loops until it is cancelled, so this must come before the await on it.
        stop.Cancel();
        await reader;
        Assert.Equal(0, badReads);
        Assert.Equal(new[] { "f.bin" }, dir.Names());
    }

    [Theory]
    [InlineData(System.Runtime.InteropServices.Architecture.X64, 0x10000)]
    [InlineData(System.Runtime.InteropServices.Architecture.X86, 0x10000)]
    [InlineData(System.Runtime.InteropServices.Architecture.Arm64, 0x4000)]
    [InlineData(System.Runtime.InteropServices.Architecture.Arm, 0x4000)]
    public void The_folder_flag_of_the_directory_flush_is_the_kernels_value_for_the_architecture(System.Runtime.InteropServices.Architecture arch, int expected)
    {
        // The architecture is passed in rather than read from the machine, so all four rows are
        // checked on any Linux computer. The values differ because Linux numbers this open flag
        // differently on x86 and ARM.
        if (!OperatingSystem.IsLinux()) return;
        Assert.Equal(expected, Native.DirectoryFlag(arch));
    }
}

public class RegularFileTests
{
    /// <summary>
    /// Uses the mkfifo program, so callers first make sure they are on Linux. The exit code is
    /// checked because a FIFO that was not made would turn the test into one about a missing file.
    /// </summary>
    internal static void MakeFifo(string path)
    {
        using var p = System.Diagnostics.Process.Start("mkfifo", [path])!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    // Run with a deadline: the fault this guards against is a read that never returns.
    internal static T WithinSeconds<T>(Func<T> read)
    {
        // The wait gives up after ten seconds but does not stop the task, whose thread stays
        // blocked. An exception inside the task would come out of Wait wrapped in an
        // AggregateException, so callers that expect one catch it within the delegate with
        // Record.Exception.
        var task = Task.Run(read);
        Assert.True(task.Wait(TimeSpan.FromSeconds(10)), "the read blocked");
        return task.Result;
    }

    [Theory]
    [InlineData("fifo", "is not a regular file")]
    [InlineData("folder", "is a folder")]
    [InlineData("missing", "does not exist")]
    [InlineData("too big", "is larger than 16 bytes")]
    [InlineData("nul", "NUL")]
    [InlineData("endless device", "is not a regular file (a device)")]
    [InlineData("link to an endless device", "is not a regular file (a device)")]
    public void An_odd_file_is_refused_without_blocking_and_says_why(string kind, string problemPart)
    {
        if (!OperatingSystem.IsLinux()) return;
        using var dir = new TempFolder("colorclaim-engine-");
        string path = Path.Combine(dir.Path, "f");
        // The kind "missing" has no case here because the path is simply never created. The
        // 17-byte file is one byte over the limit of 16 passed below, and /dev/zero never reaches
        // an end, so a read that trusted end-of-file would not finish.
        switch (kind)
        {
            case "fifo": MakeFifo(path); break;
            case "folder": Directory.CreateDirectory(path); break;
            case "too big": File.WriteAllBytes(path, new byte[17]); break;
            case "nul": path += "\0x"; break;
            case "endless device": path = "/dev/zero"; break;
            case "link to an endless device": File.CreateSymbolicLink(path, "/dev/zero"); break;
        }
        // Tuple elements are evaluated from left to right, so p already holds the problem text
        // when the second element reads it.
        var (ok, problem) = WithinSeconds(() => (RegularFile.TryReadAllBytes(path, 16, out _, out var p), p));
        Assert.False(ok);
        Assert.Contains(problemPart, problem);
    }

    [Theory]
    [InlineData("fifo", true, "FIFO")]
    [InlineData("fifo", false, "FIFO")]
    [InlineData("fifo with a reader", true, "a FIFO")]
    [InlineData("folder", true, "folder")]
    [InlineData("link to a full device", true, "a device")]
    [InlineData("link to a full device", false, "a device")]
    [InlineData("link to the null device", false, "a device")]
    public void A_file_to_write_that_is_not_a_regular_file_is_refused_without_blocking_and_left_alone(string kind, bool append, string problemPart)
    {
        if (!OperatingSystem.IsLinux()) return;
        using var dir = new TempFolder("colorclaim-engine-");
        string path = Path.Combine(dir.Path, "f");
        FileStream? reader = null;
        switch (kind)
        {
            case "fifo": MakeFifo(path); break;
            // With no reader, a plain open for writing waits and a non-blocking one fails by
            // itself. Here the open can succeed, so the refusal has to come from looking at what
            // kind of file it is.
            case "fifo with a reader":
                MakeFifo(path);
                // A reader that does not block on its own open, so a writer's open would succeed.
                reader = new FileStream(new Microsoft.Win32.SafeHandles.SafeFileHandle(
                    Native.Open(path, Native.O_RDONLY | Native.O_NONBLOCK), ownsHandle: true), FileAccess.Read, 0);
                break;
            case "folder": Directory.CreateDirectory(path); break;
            case "link to a full device": File.CreateSymbolicLink(path, "/dev/full"); break;
            case "link to the null device": File.CreateSymbolicLink(path, "/dev/null"); break;
        }
        // The reader has to stay open while the write is tried. In the other cases it is null,
        // which a using statement accepts.
        using (reader)
        {
            var thrown = WithinSeconds(() => Record.Exception(() => RegularFile.OpenForWriting(path, append).Dispose()));
            // IsType wants exactly IOException, so a subclass such as FileNotFoundException fails
            // here. If the open wrongly succeeded, the stream would be disposed, the recorded
            // exception would be null and this line would fail too.
            var e = Assert.IsType<IOException>(thrown);
            Assert.Contains(problemPart, e.Message);
            Assert.Contains(path, e.Message);
        }
        Assert.Equal(new[] { "f" }, dir.Names());
        // The listing above shows only that the name still exists. The link target shows that it
        // was not replaced by a regular file.
        if (kind.StartsWith("link", StringComparison.Ordinal)) Assert.StartsWith("/dev/", new FileInfo(path).LinkTarget);
    }

    [Fact]
    public void A_regular_file_to_write_is_emptied_or_appended_to_and_a_missing_one_made()
    {
        using var dir = new TempFolder("colorclaim-engine-");
        string path = Path.Combine(dir.Path, "f");
        // The first append creates the file with 1, 2 and the second adds 3 at its end. The later
        // open without append drops those three bytes, leaving only the 4.
        using (var s = RegularFile.OpenForWriting(path, append: true)) s.Write([1, 2]);
        using (var s = RegularFile.OpenForWriting(path, append: true)) s.Write([3]);
        Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(path));
        using (var s = RegularFile.OpenForWriting(path, append: false)) s.Write([4]);
        Assert.Equal(new byte[] { 4 }, File.ReadAllBytes(path));
    }

    [Theory]
    [InlineData("fifo")]
    [InlineData("link to a full device")]
    [InlineData("link to the null device")]
    [InlineData("folder")]
    public void A_whole_file_write_over_an_odd_file_never_blocks_and_leaves_a_regular_file_or_fails(string kind)
    {
        if (!OperatingSystem.IsLinux()) return;
        using var dir = new TempFolder("colorclaim-engine-");
        string path = Path.Combine(dir.Path, "state.s");
        switch (kind)
        {
            case "fifo": MakeFifo(path); break;
            case "link to a full device": File.CreateSymbolicLink(path, "/dev/full"); break;
            case "link to the null device": File.CreateSymbolicLink(path, "/dev/null"); break;
            case "folder": Directory.CreateDirectory(path); break;
        }
        var storage = Storage.InFolder(dir.Path);
        // Storage.Write swaps a finished file into place, so unlike OpenForWriting it can succeed
        // over a FIFO or a link: the old name is replaced without being opened for writing.
        var thrown = WithinSeconds(() => Record.Exception(() => storage.Write("state.s", s => s.Write([7, 8]))));
        if (kind == "folder")
        {
            // The folder is not replaced: the write fails and says so, and nothing else is left behind.
            Assert.IsAssignableFrom<IOException>(thrown);
            Assert.True(Directory.Exists(path));
        }
        else
        {
            // The name itself is replaced, never the device or FIFO behind it.
            Assert.Null(thrown);
            Assert.Null(new FileInfo(path).LinkTarget);
            Assert.Equal(new byte[] { 7, 8 }, File.ReadAllBytes(path));
        }
        Assert.Equal(new[] { "state.s" }, dir.Names());
    }

    /// <summary>
    /// Append adds to the existing file instead of swapping in a new one, so a FIFO under that name
    /// cannot be replaced as Write would do, and the call has to be refused.
    /// </summary>
    [Fact]
    public void Appending_to_a_fifo_through_the_storage_fails_at_once_and_the_fifo_stays()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var dir = new TempFolder("colorclaim-engine-");
        MakeFifo(Path.Combine(dir.Path, "analytics.jsonl"));
        var storage = Storage.InFolder(dir.Path);
        var thrown = WithinSeconds(() => Record.Exception(() => storage.Append("analytics.jsonl", [1])));
        Assert.IsType<IOException>(thrown);
        Assert.Equal(new[] { "analytics.jsonl" }, dir.Names());
    }

    [Fact]
    public void A_regular_file_up_to_the_limit_is_read_whole()
    {
        using var dir = new TempFolder("colorclaim-engine-");
        string path = Path.Combine(dir.Path, "f");
        File.WriteAllBytes(path, [1, 2, 3]);
        // The limit is inclusive: 3 bytes pass with a limit of 3, just as 17 bytes are refused
        // with a limit of 16.
        Assert.True(RegularFile.TryReadAllBytes(path, 3, out var bytes, out _));
        Assert.Equal(new byte[] { 1, 2, 3 }, bytes);
    }
}

public class PreferencesTests
{
    [Fact]
    public void Flushed_values_are_read_back_by_a_fresh_start()
    {
        using var dir = new TempFolder("colorclaim-engine-");
        var prefs = Storage.InFolder(dir.Path).Preferences;
        Assert.Equal(1, prefs.GetInt("IsFirstGame", 1));
        prefs.SetInt("IsFirstGame", 0);
        prefs.SetInt("other", -7);
        prefs.Flush();
        // Set after the flush, so it lives only in this object's memory. The second Storage below
        // loads from the file and must not see it.
        prefs.SetInt("unflushed", 3);

        var again = Storage.InFolder(dir.Path).Preferences;
        Assert.Equal(0, again.GetInt("IsFirstGame", 1));
        Assert.Equal(-7, again.GetInt("other"));
        Assert.False(again.HasKey("unflushed"));
        Assert.Equal(new[] { "preferences.json" }, dir.Names());
    }

    [Fact]
    public void Each_storage_has_its_own_store_and_one_in_memory_writes_nothing()
    {
        using var a = new TempFolder("colorclaim-engine-");
        var memory = Storage.InMemory();
        // This value is never flushed, which is why the folder is still empty at the end. The
        // in-memory store, by contrast, is flushed and keeps its value without touching the disk.
        Storage.InFolder(a.Path).Preferences.SetInt("k", 1);
        Assert.False(memory.Preferences.HasKey("k"));
        memory.Preferences.SetInt("k", 2);
        memory.Preferences.Flush();
        Assert.Equal(2, memory.Preferences.GetInt("k"));
        Assert.Empty(a.Names());
    }

    /// <summary>
    /// The second row is valid JSON whose value has the wrong type, so it has to give the default
    /// of 5 just like text that cannot be parsed.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("{\"k\": \"text\"}")]
    [InlineData("")]
    [InlineData("fifo")]
    public void An_unreadable_file_is_an_empty_store_and_stays_until_the_next_flush(string content)
    {
        if (content == "fifo" && !OperatingSystem.IsLinux()) return;
        using var dir = new TempFolder("colorclaim-engine-");
        string file = Path.Combine(dir.Path, Preferences.FileName);
        if (content == "fifo") RegularFileTests.MakeFifo(file);
        else File.WriteAllText(file, content);

        var prefs = RegularFileTests.WithinSeconds(() => Storage.InFolder(dir.Path).Preferences);
        Assert.Equal(5, prefs.GetInt("k", 5));
        // Loading must not overwrite what it could not read. The FIFO is left out because reading
        // it here would block. After the flush the name holds a regular file in every case, so the
        // last read needs no deadline.
        if (content != "fifo") Assert.Equal(content, File.ReadAllText(file));
        prefs.SetInt("k", 2);
        prefs.Flush();
        Assert.Equal(2, Storage.InFolder(dir.Path).Preferences.GetInt("k", 5));
    }
}

public class StorageTests
{
    [Fact]
    public void A_folder_store_creates_its_folder_on_the_first_write_and_appends_in_place()
    {
        using var dir = new TempFolder("colorclaim-engine-");
        string folder = Path.Combine(dir.Path, "a", "b");
        // The trailing slash is dropped from Directory, and below a leading slash in a file name
        // is ignored, so "/x" and "x" name the same file inside the folder instead of one at the
        // root. The failed read must not create the folder; the first append makes both missing
        // levels.
        var storage = Storage.InFolder(folder + "/");
        Assert.Equal(folder, storage.Directory);
        Assert.False(storage.TryRead("x", 100, out _));
        Assert.False(Directory.Exists(folder));

        storage.Append("log", "one\n"u8);
        storage.Append("log", "two\n"u8);
        storage.Write("/x", s => s.Write([7]));

        Assert.Equal("one\ntwo\n", File.ReadAllText(Path.Combine(folder, "log")));
        Assert.True(storage.TryRead("x", 100, out var x));
        Assert.Equal(new byte[] { 7 }, x);
    }

    [Fact]
    public void A_store_in_memory_keeps_what_it_is_given_for_its_own_life()
    {
        var storage = Storage.InMemory();
        Assert.True(storage.IsInMemory);
        storage.Write("x", s => s.Write([1, 2]));
        storage.Append("log", [3]);
        storage.Append("log", [4]);
        // Two bytes with a limit of 2 are read whole, and the same name is found with or without
        // the leading slash, as in a folder store.
        Assert.True(storage.TryRead("/x", 2, out var x));
        Assert.Equal(new byte[] { 1, 2 }, x);
        Assert.False(storage.TryRead("x", 1, out _)); // over the limit, as on disk
        Assert.True(storage.TryRead("log", 10, out var log));
        Assert.Equal(new byte[] { 3, 4 }, log);
        Assert.False(Storage.InMemory().Exists("x"));
    }
}

public class FolderLockTests
{
    [Fact]
    public void A_held_folder_cannot_be_claimed_again_until_it_is_released()
    {
        using var dir = new TempFolder("colorclaim-engine-");
        using (var first = FolderLock.TryAcquire(dir.Path))
        {
            Assert.NotNull(first);
            // The second claim comes from the same process, so the lock has to hold between two
            // callers in one process and not only between processes. Leaving the using block
            // releases it, and the claim after that succeeds.
            Assert.Null(FolderLock.TryAcquire(dir.Path));
        }
        using var again = FolderLock.TryAcquire(dir.Path);
        Assert.NotNull(again);
    }

    [Theory]
    [InlineData("folder")]
    [InlineData("fifo")]
    [InlineData("immutable file")]
    public void An_odd_file_named_like_the_lock_file_never_lets_two_claim_the_folder(string kind)
    {
        if (!OperatingSystem.IsLinux()) return;
        using var dir = new TempFolder("colorclaim-engine-");
        string path = Path.Combine(dir.Path, FolderLock.FileName);
        switch (kind)
        {
            case "folder": Directory.CreateDirectory(path); break;
            case "fifo": RegularFileTests.MakeFifo(path); break;
            case "immutable file":
                File.WriteAllText(path, "");
                if (!Run("chattr", "+i", path)) return; // needs a file system and rights that have the attribute
                break;
        }
        // The first claim must succeed despite the odd file, and the second must still fail.
        // Returning null for both would also keep two holders out, but would lock the player out
        // for good.
        try
        {
            using var first = RegularFileTests.WithinSeconds(() => FolderLock.TryAcquire(dir.Path));
            Assert.NotNull(first);
            Assert.Null(RegularFileTests.WithinSeconds(() => FolderLock.TryAcquire(dir.Path)));
        }
        finally
        {
            // The attribute has to be removed before the temporary folder is disposed at the end
            // of the method, since an immutable file cannot be deleted.
            if (kind == "immutable file") Run("chattr", "-i", path);
        }
    }

    /// <summary>
    /// Returns false both when the program reports an error and when it cannot be started, for
    /// which Process.Start throws Win32Exception. The immutable case then ends early instead of
    /// failing on a machine without chattr.
    /// </summary>
    private static bool Run(string program, params string[] args)
    {
        try
        {
            using var p = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo(program, args) { RedirectStandardError = true })!;
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    [Fact]
    public void Claiming_a_folder_removes_temporary_files_left_by_cut_short_writes_and_nothing_else()
    {
        using var dir = new TempFolder("colorclaim-engine-");
        string state = Path.Combine(dir.Path, "state.s");
        File.WriteAllText(state, "kept");
        // The name comes from AtomicFile itself, so it matches what an interrupted write leaves
        // behind. The other file shows that ending in .tmp is not enough to be removed.
        File.WriteAllText(AtomicFile.TemporaryPathFor(state), "half");
        File.WriteAllText(Path.Combine(dir.Path, "notes.tmp"), "not ours");

        using var held = FolderLock.TryAcquire(dir.Path);

        // Only Windows keeps a lock file; elsewhere the folder itself is locked.
        string[] kept = OperatingSystem.IsWindows() ? [FolderLock.FileName, "notes.tmp", "state.s"] : ["notes.tmp", "state.s"];
        Assert.Equal(kept, dir.Names());
    }
}

/// <summary>
/// Keeps tests of other collections from running at the same time, as they could otherwise see a
/// changed HOME.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class EnvironmentCollection
{
    public const string Name = "process environment";
}

/// <summary>These change environment variables of the whole process, so they run alone.</summary>
[Collection(EnvironmentCollection.Name)]
public sealed class DataDirectoryTests : IDisposable
{
    private const string Folder = "SomeGame", Variable = "SOMEGAME_TEST_DATA_DIR";
    private static readonly string[] Vars = [Variable, "XDG_DATA_HOME", "HOME"];
    /// <summary>
    /// xUnit creates a new instance for each test, so the values are captured before that test
    /// changes them. A null means the variable was not set, and writing null back in Dispose
    /// removes it again.
    /// </summary>
    private readonly Dictionary<string, string?> saved = Vars.ToDictionary(v => v, Environment.GetEnvironmentVariable);
    private readonly TempFolder dir = new("colorclaim-engine-");

    public void Dispose()
    {
        foreach (var (k, v) in saved) Environment.SetEnvironmentVariable(k, v);
        dir.Dispose();
    }

    /// <summary>
    /// Sets all three at once, so the outcome does not depend on what the machine running the tests
    /// has set.
    /// </summary>
    private static void Set(string? dataDir, string? xdg, string? home)
    {
        Environment.SetEnvironmentVariable(Variable, dataDir);
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", xdg);
        Environment.SetEnvironmentVariable("HOME", home);
    }

    private static string Resolve() => DataDirectory.Resolve(Folder, Variable);

    [Fact]
    public void The_environment_variable_wins_and_nothing_is_created()
    {
        string target = Path.Combine(dir.Path, "chosen");
        // All three variables are set, so this checks precedence, and the trailing slash must be
        // gone from the result. Resolve only works out a path; creating the folder is left to the
        // first write.
        Set(target + "/", Path.Combine(dir.Path, "xdg"), dir.Path);
        Assert.Equal(target, Resolve());
        Assert.False(Directory.Exists(target));
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData(null)]
    public void Without_the_variable_the_xdg_folder_is_used(string? unset)
    {
        if (!OperatingSystem.IsLinux()) return;
        // Blank text counts as unset, like null. Otherwise three spaces would be taken as a
        // relative folder name.
        Set(unset, Path.Combine(dir.Path, "xdg"), dir.Path);
        Assert.Equal(Path.Combine(dir.Path, "xdg", Folder), Resolve());
    }

    [Theory]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("relative/xdg")] // ignored, as the XDG rules ask
    public void Without_xdg_the_home_share_folder_is_used(string? unset)
    {
        if (!OperatingSystem.IsLinux()) return;
        Set(null, unset, dir.Path);
        Assert.Equal(Path.Combine(dir.Path, ".local", "share", Folder), Resolve());
    }

    [Fact]
    public void A_relative_variable_becomes_an_absolute_path()
    {
        // The path is resolved against the current directory, so a later change of that directory
        // cannot move the data.
        Set("relative-data", null, dir.Path);
        Assert.Equal(Path.GetFullPath("relative-data"), Resolve());
    }
}
