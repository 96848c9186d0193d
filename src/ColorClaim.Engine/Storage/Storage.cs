namespace ColorClaim.Engine;

/// <summary>
/// Where a game keeps its files and its preferences: a folder on disk, or memory when no folder can be had (the
/// game plays on and nothing outlives the process). A service of the scene, like its log and clock, so each scene
/// (each test) has its own and nothing is cached process-wide.
/// </summary>
public sealed class Storage
{
    private readonly Dictionary<string, byte[]>? memory;
    private readonly object gate = new();
    private Preferences? preferences;

    private Storage(string? directory)
    {
        Directory = directory;
        if (directory is null) memory = new(StringComparer.Ordinal);
    }

    /// <summary>A store in <paramref name="directory"/>; the folder is created when the first file is written.</summary>
    public static Storage InFolder(string directory)
    {
        ArgumentException.ThrowIfNullOrEmpty(directory);
        string full = System.IO.Path.GetFullPath(directory).TrimEnd(System.IO.Path.DirectorySeparatorChar);
        return new Storage(full.Length > 0 ? full : "/");
    }

    /// <summary>A store that keeps everything in memory for the life of the process.</summary>
    public static Storage InMemory() => new(null);

    /// <summary>The folder, without a trailing separator; null for a store in memory.</summary>
    public string? Directory { get; }

    public bool IsInMemory => Directory is null;

    /// <summary>The preference store, read from its file on first use.</summary>
    public Preferences Preferences
    {
        get
        {
            lock (gate) return preferences ??= new Preferences(this);
        }
    }

    /// <summary>The path of <paramref name="name"/> in the folder ("state.s" and "/state.s" alike), or a label in memory.</summary>
    public string PathOf(string name) => (Directory ?? "memory:") + "/" + name.TrimStart('/');

    /// <summary>
    /// The file's bytes when it exists, is a regular file and is no bigger than <paramref name="maxBytes"/>. Never
    /// throws and never blocks: anything else is false.
    /// </summary>
    public bool TryRead(string name, int maxBytes, out byte[] bytes) => TryRead(name, maxBytes, out bytes, out _);

    /// <summary>As <see cref="TryRead(string, int, out byte[])"/>, with what was wrong in a few words when false
    /// ("does not exist", "is not a regular file", "is larger than N bytes", ...).</summary>
    public bool TryRead(string name, int maxBytes, out byte[] bytes, out string problem)
    {
        problem = "";
        if (memory is not null)
        {
            lock (gate)
            {
                if (memory.TryGetValue(Key(name), out var stored) && stored.Length <= maxBytes)
                {
                    bytes = stored.ToArray();
                    return true;
                }
                problem = memory.ContainsKey(Key(name)) ? $"is larger than {maxBytes} bytes" : "does not exist";
            }
            bytes = [];
            return false;
        }
        return RegularFile.TryReadAllBytes(PathOf(name), maxBytes, out bytes, out problem);
    }

    /// <summary>Replaces the file atomically (see <see cref="AtomicFile"/>). Failures are passed on.</summary>
    public void Write(string name, Action<Stream> write, Func<Stream, Stream>? wrap = null)
    {
        if (memory is not null)
        {
            using var buffer = new MemoryStream();
            var target = wrap?.Invoke(buffer) ?? buffer;
            write(target);
            target.Flush();
            if (!ReferenceEquals(target, buffer)) target.Dispose();
            lock (gate) memory[Key(name)] = buffer.ToArray();
            return;
        }
        System.IO.Directory.CreateDirectory(Directory!);
        AtomicFile.Write(PathOf(name), write, wrap);
    }

    /// <summary>
    /// Adds <paramref name="bytes"/> to the end of the file in one write, creating it. Failures are passed on, and a
    /// name that is not a regular file (a FIFO, a device, a folder) is an <see cref="IOException"/>.
    /// </summary>
    public void Append(string name, ReadOnlySpan<byte> bytes)
    {
        if (memory is not null)
        {
            lock (gate) memory[Key(name)] = [.. memory.GetValueOrDefault(Key(name), []), .. bytes];
            return;
        }
        System.IO.Directory.CreateDirectory(Directory!);
        // A FIFO or a device in its place is refused, never waited on.
        using var fs = RegularFile.OpenForWriting(PathOf(name), append: true);
        fs.Write(bytes);
    }

    public bool Exists(string name)
    {
        if (memory is not null)
            lock (gate) return memory.ContainsKey(Key(name));
        return File.Exists(PathOf(name));
    }

    private static string Key(string name) => name.TrimStart('/');
}
