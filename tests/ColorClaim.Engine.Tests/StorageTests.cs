namespace ColorClaim.Engine.Tests;

public sealed class TempDir : IDisposable
{
    public TempDir() => Directory.CreateDirectory(Root = Path.Combine(Path.GetTempPath(), "colorclaim-engine-tests", Guid.NewGuid().ToString("N")));
    public string Root { get; }
    public string[] Names() => Directory.GetFileSystemEntries(Root).Select(p => Path.GetFileName(p)!).Order().ToArray();
    public void Dispose()
    {
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }
}

public class AtomicFileTests
{
    [Fact]
    public void A_write_replaces_the_file_and_leaves_nothing_else()
    {
        using var dir = new TempDir();
        string path = Path.Combine(dir.Root, "f.bin");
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
        using var dir = new TempDir();
        string path = Path.Combine(dir.Root, "f.bin");
        byte[] old = [1, 2, 3, 4, 5, 6, 7, 8];
        File.WriteAllBytes(path, old);
        var failure = new IOException("No space left on device");

        var thrown = Assert.Throws<IOException>(() => AtomicFile.Write(path, s =>
        {
            s.Write(new byte[Math.Min(failAfterBytes, 4096)]);
            throw failure;
        }));

        Assert.Same(failure, thrown);
        Assert.Equal(old, File.ReadAllBytes(path));
        Assert.Equal(new[] { "f.bin" }, dir.Names());
    }

    [Fact]
    public void A_wrapping_stream_is_finished_before_the_file_is_swapped_in()
    {
        using var dir = new TempDir();
        string path = Path.Combine(dir.Root, "f.txt");
        AtomicFile.Write(path, s => s.Write("hello"u8), fs => new BufferedStream(new KeepOpen(fs), 64));
        Assert.Equal("hello", File.ReadAllText(path));
    }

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

    [Fact]
    public void Writing_into_a_missing_directory_fails_and_creates_nothing()
    {
        using var dir = new TempDir();
        string path = Path.Combine(dir.Root, "missing", "f.bin");
        Assert.Throws<DirectoryNotFoundException>(() => AtomicFile.WriteAllText(path, "x"));
        Assert.Empty(dir.Names());
    }

    [Fact]
    public void Writing_over_a_directory_fails_and_leaves_it()
    {
        using var dir = new TempDir();
        string path = Path.Combine(dir.Root, "taken");
        Directory.CreateDirectory(path);
        Assert.ThrowsAny<IOException>(() => AtomicFile.WriteAllText(path, "x"));
        Assert.True(Directory.Exists(path));
        Assert.Equal(new[] { "taken" }, dir.Names());
    }
}

public class PreferencesTests
{
    [Fact]
    public void Flushed_values_are_read_back_by_a_fresh_start()
    {
        using var dir = new TempDir();
        using (DataDirectory.Use(dir.Root))
        {
            var prefs = Preferences.Current;
            Assert.Equal(1, prefs.GetInt("IsFirstGame", 1));
            prefs.SetInt("IsFirstGame", 0);
            prefs.SetInt("other", -7);
            prefs.Flush();
            prefs.SetInt("unflushed", 3);

            Preferences.ForgetLoaded();
            var again = Preferences.Current;
            Assert.NotSame(prefs, again);
            Assert.Equal(0, again.GetInt("IsFirstGame", 1));
            Assert.Equal(-7, again.GetInt("other"));
            Assert.False(again.HasKey("unflushed"));
        }
        Assert.Equal(new[] { "preferences.json" }, dir.Names());
    }

    [Fact]
    public void Each_data_directory_has_its_own_store()
    {
        using var a = new TempDir();
        using var b = new TempDir();
        using (DataDirectory.Use(a.Root)) Preferences.Current.SetInt("k", 1);
        using (DataDirectory.Use(b.Root)) Assert.False(Preferences.Current.HasKey("k"));
        using (DataDirectory.Use(b.Root)) Preferences.ForgetLoaded();
        using (DataDirectory.Use(a.Root)) Assert.Equal(1, Preferences.Current.GetInt("k"));
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("{\"k\": \"text\"}")]
    [InlineData("")]
    public void An_unreadable_file_is_an_empty_store_and_stays_until_the_next_flush(string content)
    {
        using var dir = new TempDir();
        File.WriteAllText(Path.Combine(dir.Root, Preferences.FileName), content);
        using (DataDirectory.Use(dir.Root))
        {
            Preferences.ForgetLoaded();
            Assert.Equal(5, Preferences.Current.GetInt("k", 5));
            Assert.Equal(content, File.ReadAllText(Path.Combine(dir.Root, Preferences.FileName)));
            var prefs = Preferences.Current;
            prefs.SetInt("k", 2);
            prefs.Flush();
            Preferences.ForgetLoaded();
            Assert.Equal(2, Preferences.Current.GetInt("k", 5));
        }
    }
}

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class EnvironmentCollection
{
    public const string Name = "process environment";
}

/// <summary>These change environment variables of the whole process, so they run alone.</summary>
[Collection(EnvironmentCollection.Name)]
public sealed class DataDirectoryTests : IDisposable
{
    private static readonly string[] Vars = [DataDirectory.EnvironmentVariable, "XDG_DATA_HOME", "HOME"];
    private readonly Dictionary<string, string?> saved = Vars.ToDictionary(v => v, Environment.GetEnvironmentVariable);
    private readonly TempDir dir = new();

    public void Dispose()
    {
        foreach (var (k, v) in saved) Environment.SetEnvironmentVariable(k, v);
        dir.Dispose();
    }

    private static void Set(string? dataDir, string? xdg, string? home)
    {
        Environment.SetEnvironmentVariable(DataDirectory.EnvironmentVariable, dataDir);
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", xdg);
        Environment.SetEnvironmentVariable("HOME", home);
    }

    [Fact]
    public void The_environment_variable_wins_and_the_directory_is_created()
    {
        string target = Path.Combine(dir.Root, "chosen");
        Set(target + "/", Path.Combine(dir.Root, "xdg"), dir.Root);
        Assert.Equal(target, DataDirectory.Resolve());
        Assert.False(Directory.Exists(target));
        Assert.Equal(target, DataDirectory.Path);
        Assert.True(Directory.Exists(target));
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData(null)]
    public void Without_the_variable_the_xdg_folder_is_used(string? unset)
    {
        if (!OperatingSystem.IsLinux()) return;
        Set(unset, Path.Combine(dir.Root, "xdg"), dir.Root);
        Assert.Equal(Path.Combine(dir.Root, "xdg", "ColorClaim"), DataDirectory.Resolve());
    }

    [Theory]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("relative/xdg")] // ignored, as the XDG rules ask
    public void Without_xdg_the_home_share_folder_is_used(string? unset)
    {
        if (!OperatingSystem.IsLinux()) return;
        Set(null, unset, dir.Root);
        Assert.Equal(Path.Combine(dir.Root, ".local", "share", "ColorClaim"), DataDirectory.Resolve());
        Assert.Equal(Path.Combine(dir.Root, ".local", "share", "ColorClaim"), DataDirectory.Path);
    }

    [Fact]
    public void A_relative_variable_becomes_an_absolute_path()
    {
        Set("relative-data", null, dir.Root);
        Assert.Equal(Path.GetFullPath("relative-data"), DataDirectory.Resolve());
    }

    [Fact]
    public void A_scoped_override_beats_the_environment_and_restores_on_dispose()
    {
        string env = Path.Combine(dir.Root, "env");
        Set(env, null, dir.Root);
        string outer = Path.Combine(dir.Root, "outer"), inner = Path.Combine(dir.Root, "inner");
        using (DataDirectory.Use(outer))
        {
            Assert.Equal(outer, DataDirectory.Resolve());
            using (DataDirectory.Use(inner)) Assert.Equal(inner, DataDirectory.Resolve());
            Assert.Equal(outer, DataDirectory.Resolve());
        }
        Assert.Equal(env, DataDirectory.Resolve());
    }
}
