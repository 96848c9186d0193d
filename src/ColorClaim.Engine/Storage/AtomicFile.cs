using System.Runtime.InteropServices;

namespace ColorClaim.Engine;

/// <summary>
/// Replaces a file so that a crash or a full disk never leaves it truncated: the new content goes to a temporary
/// file in the same directory, is flushed to disk and renamed over the old one, then the directory is flushed.
/// On failure the temporary file is removed, the old file is untouched and the original exception is rethrown.
/// </summary>
public static class AtomicFile
{
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        byte[] copy = bytes.ToArray();
        Write(path, s => s.Write(copy));
    }

    public static void WriteAllText(string path, string text) => WriteAllBytes(path, System.Text.Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// Writes through <paramref name="write"/> into a temporary file, then swaps it in. <paramref name="wrap"/> may put a
    /// stream over the file stream (it is disposed before the flush to disk and must leave the file stream open).
    /// </summary>
    public static void Write(string path, Action<Stream> write, Func<Stream, Stream>? wrap = null)
    {
        string full = System.IO.Path.GetFullPath(path);
        string dir = System.IO.Path.GetDirectoryName(full) ?? ".";
        string tmp = full + ".tmp";
        try
        {
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                var target = wrap?.Invoke(fs) ?? fs;
                try
                {
                    write(target);
                    target.Flush();
                }
                finally
                {
                    // The file stream itself must stay open for the flush to disk below.
                    if (!ReferenceEquals(target, fs)) target.Dispose();
                }
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, full, overwrite: true);
        }
        catch
        {
            TryDelete(tmp);
            throw;
        }
        FlushDirectory(dir);
    }

    private static void TryDelete(string path)
    {
        try { if (File.Exists(path)) File.Delete(path); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    /// <summary>Makes the rename itself durable (POSIX only; elsewhere the rename is already journaled).</summary>
    private static void FlushDirectory(string dir)
    {
        if (OperatingSystem.IsWindows()) return;
        int fd = Native.open(dir, Native.O_RDONLY | Native.O_DIRECTORY);
        if (fd < 0) return;
        try { Native.fsync(fd); }
        finally { Native.close(fd); }
    }

    private static partial class Native
    {
        public const int O_RDONLY = 0;
        public static readonly int O_DIRECTORY = OperatingSystem.IsMacOS() ? 0x100000 : 0x10000;

        [DllImport("libc", SetLastError = true)] public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);
        [DllImport("libc", SetLastError = true)] public static extern int fsync(int fd);
        [DllImport("libc", SetLastError = true)] public static extern int close(int fd);
    }
}
