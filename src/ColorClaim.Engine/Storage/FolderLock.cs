namespace ColorClaim.Engine;

/// <summary>
/// Claims a data folder for one process at a time: a lock file held open exclusively (an advisory lock the
/// kernel drops when the process ends, however it ends). While held, temporary files left by a write that was
/// cut short belong to nobody and are removed.
/// </summary>
public sealed class FolderLock : IDisposable
{
    public const string FileName = ".lock";

    private readonly FileStream stream;

    private FolderLock(FileStream stream) => this.stream = stream;

    // What .NET reports when another process holds the exclusive lock: a sharing violation on Windows; on Unix
    // the lock call's EWOULDBLOCK (11 on Linux, 35 on macOS and the BSDs).
    private static bool IsSharingViolation(IOException e) =>
        e.HResult == unchecked((int)0x80070020) || e.HResult == (OperatingSystem.IsLinux() ? 11 : 35);

    /// <summary>
    /// The lock on <paramref name="directory"/>, or null when another process holds it. A folder where the lock file
    /// cannot be made at all (read-only, full) throws the IOException or UnauthorizedAccessException.
    /// </summary>
    public static FolderLock? TryAcquire(string directory)
    {
        FileStream stream;
        try
        {
            stream = new FileStream(System.IO.Path.Combine(directory, FileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException e) when (IsSharingViolation(e))
        {
            return null;
        }
        var held = new FolderLock(stream);
        held.RemoveLeftoverTemporaryFiles(directory);
        return held;
    }

    private void RemoveLeftoverTemporaryFiles(string directory)
    {
        try
        {
            foreach (var path in System.IO.Directory.EnumerateFiles(directory))
                if (AtomicFile.IsTemporaryName(System.IO.Path.GetFileName(path))) File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    public void Dispose() => stream.Dispose();
}
