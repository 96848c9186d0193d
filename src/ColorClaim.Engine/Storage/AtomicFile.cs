using System.Runtime.InteropServices;

namespace ColorClaim.Engine;

/// <summary>
/// Replaces a file so that a crash or a full disk never leaves it truncated: the new content goes to a temporary
/// file in the same directory, is flushed to disk and renamed over the old one, then the directory is flushed.
/// Every write has a temporary file of its own, so two writers of one file never truncate each other's work.
/// On failure the temporary file is removed, the old file is untouched and the original exception is rethrown.
/// </summary>
public static class AtomicFile
{
    /// <summary>What every temporary file's name ends with, after "NAME.~" and a unique part.</summary>
    public const string TemporarySuffix = ".tmp";

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        byte[] copy = bytes.ToArray();
        Write(path, s => s.Write(copy));
    }

    /// <summary>Makes the folder files are to be written into, and its parents, where they are missing.</summary>
    public static void EnsureFolder(string directory) => System.IO.Directory.CreateDirectory(directory);

    public static void WriteAllText(string path, string text) => WriteAllBytes(path, System.Text.Encoding.UTF8.GetBytes(text));

    /// <summary>The temporary name one write of <paramref name="fullPath"/> uses.</summary>
    public static string TemporaryPathFor(string fullPath) => $"{fullPath}.~{Guid.NewGuid():N}{TemporarySuffix}";

    /// <summary>Whether <paramref name="fileName"/> is the temporary file of some write (a crash may leave one).</summary>
    public static bool IsTemporaryName(string fileName) =>
        fileName.EndsWith(TemporarySuffix, StringComparison.Ordinal) && fileName.Contains(".~", StringComparison.Ordinal);

    /// <summary>
    /// Writes through <paramref name="write"/> into a temporary file, then swaps it in. <paramref name="wrap"/> may put a
    /// stream over the file stream (it is disposed before the flush to disk and must leave the file stream open).
    /// </summary>
    public static void Write(string path, Action<Stream> write, Func<Stream, Stream>? wrap = null)
    {
        string full = System.IO.Path.GetFullPath(path);
        string dir = System.IO.Path.GetDirectoryName(full) ?? ".";
        string tmp = TemporaryPathFor(full);
        try
        {
            // CreateNew: a name that somehow exists already is never truncated under another writer.
            using (var fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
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

    /// <summary>
    /// Makes the rename itself durable (POSIX only; elsewhere the rename is already journaled). A folder that cannot
    /// be flushed is an <see cref="IOException"/>: the new content is in place but may not survive a power cut.
    /// </summary>
    private static void FlushDirectory(string dir)
    {
        if (OperatingSystem.IsWindows()) return;
        int fd = Native.Open(dir, Native.O_RDONLY | Native.O_DIRECTORY | Native.O_CLOEXEC);
        if (fd < 0) throw Failure("could not be opened to flush it", dir);
        int synced = Native.Fsync(fd);
        // Some file systems cannot flush a folder at all; for them the rename is as durable as it gets.
        int syncErrno = synced < 0 ? Marshal.GetLastPInvokeError() : 0;
        int closed = Native.Close(fd);
        int closeErrno = closed < 0 ? Marshal.GetLastPInvokeError() : 0;
        if (synced < 0 && syncErrno is not (Native.EINVAL or Native.ENOTSUP or Native.EOPNOTSUPP_MAC or Native.EROFS))
            throw new IOException($"The folder '{dir}' could not be flushed to disk: {Native.Describe(syncErrno)}");
        if (closed < 0) throw new IOException($"The folder '{dir}' could not be closed after flushing: {Native.Describe(closeErrno)}");
    }

    private static IOException Failure(string what, string dir)
    {
        int errno = Marshal.GetLastPInvokeError();
        return new IOException($"The folder '{dir}' {what}: {Native.Describe(errno)}");
    }
}
