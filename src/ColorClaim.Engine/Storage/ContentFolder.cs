namespace ColorClaim.Engine;

/// <summary>
/// A folder the game reads content from (level files and their images): paths inside it, each file read whole only
/// when it is a regular file within a size limit (<see cref="RegularFile"/>), so nothing put there can hang or
/// exhaust the game. It counts its reads, which is how a test sees that a file is read once however often it is
/// named.
/// </summary>
public sealed class ContentFolder(string directory)
{
    private int reads;

    /// <summary>The folder, as given.</summary>
    public string Directory { get; } = directory;

    /// <summary>How many reads were asked of the folder so far.</summary>
    public int Reads => Volatile.Read(ref reads);

    /// <summary>The full path of <paramref name="relativePath"/> inside the folder.</summary>
    public string PathOf(string relativePath) => System.IO.Path.Combine(Directory, relativePath);

    /// <summary>
    /// The whole file at <paramref name="relativePath"/> when it is a regular file of at most <paramref name="maxBytes"/>
    /// bytes; otherwise false with a few words saying why.
    /// </summary>
    public bool TryRead(string relativePath, int maxBytes, out byte[] bytes, out string problem)
    {
        Interlocked.Increment(ref reads);
        return RegularFile.TryReadAllBytes(PathOf(relativePath), maxBytes, out bytes, out problem);
    }
}
