using System.Runtime.InteropServices;

namespace ColorClaim.Engine;

/// <summary>
/// Claims a data folder for one process at a time: an advisory lock the kernel drops when the process ends, however
/// it ends. On Unix the folder itself is locked, so nothing put in the folder (a folder, a FIFO or an immutable file
/// named like a lock file) can turn the lock off, and a read-only folder is claimed too; on Windows a lock file is
/// held open exclusively. While held, temporary files left by a write that was cut short belong to nobody and are
/// removed.
/// </summary>
public sealed class FolderLock : IDisposable
{
    /// <summary>The lock file on Windows.</summary>
    public const string FileName = ".lock";

    private readonly IDisposable held;

    private FolderLock(IDisposable held) => this.held = held;

    // What .NET reports when another process holds the exclusive lock: a sharing violation on Windows.
    private static bool IsSharingViolation(IOException e) => e.HResult == unchecked((int)0x80070020);

    /// <summary>
    /// The lock on <paramref name="directory"/>, or null when another process holds it. A folder that cannot be
    /// locked at all throws the IOException or UnauthorizedAccessException.
    /// </summary>
    public static FolderLock? TryAcquire(string directory)
    {
        IDisposable held;
        if (OperatingSystem.IsWindows())
        {
            try
            {
                held = new FileStream(System.IO.Path.Combine(directory, FileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            }
            catch (IOException e) when (IsSharingViolation(e))
            {
                return null;
            }
        }
        else
        {
            var locked = LockFolder(directory);
            if (locked is null) return null;
            held = locked;
        }
        var folderLock = new FolderLock(held);
        folderLock.RemoveLeftoverTemporaryFiles(directory);
        return folderLock;
    }

    private static Microsoft.Win32.SafeHandles.SafeFileHandle? LockFolder(string directory)
    {
        int fd = Native.Open(directory, Native.O_RDONLY | Native.O_DIRECTORY | Native.O_CLOEXEC);
        if (fd < 0)
            throw new IOException($"The folder '{directory}' cannot be opened to lock it: {Native.Describe(Marshal.GetLastPInvokeError())}");
        var handle = new Microsoft.Win32.SafeHandles.SafeFileHandle(fd, ownsHandle: true);
        if (Native.Flock(fd, Native.LOCK_EX | Native.LOCK_NB) == 0) return handle;
        int errno = Marshal.GetLastPInvokeError();
        handle.Dispose();
        if (errno == Native.EWOULDBLOCK) return null;
        throw new IOException($"The folder '{directory}' cannot be locked: {Native.Describe(errno)}");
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

    public void Dispose() => held.Dispose();
}
