using System.Runtime.InteropServices;

namespace ColorClaim.Engine;

/// <summary>
/// The process's standard input, output and error descriptors. One that was closed when the process started would
/// be handed out again by the next open, so a file the game writes or locks would receive what is printed: each
/// closed one is pointed at the null device first.
/// </summary>
public static partial class StandardDescriptors
{
    /// <summary>Points each closed standard descriptor at the null device; the numbers of those it repaired.</summary>
    public static IReadOnlyList<int> ReopenClosed()
    {
        var repaired = new List<int>();
        if (OperatingSystem.IsWindows()) return repaired;
        for (int fd = 0; fd <= 2; fd++)
        {
            if (GetFlags(fd, F_GETFD) >= 0 || Marshal.GetLastPInvokeError() != EBADF) continue;
            // The lowest free number is the one just found closed.
            int opened = Native.Open("/dev/null", Native.O_RDWR);
            if (opened < 0) continue;
            if (opened != fd)
            {
                Duplicate(opened, fd);
                Native.Close(opened);
            }
            repaired.Add(fd);
        }
        return repaired;
    }

    /// <summary>
    /// Whether the standard output (1) or error (2) descriptor can take what is printed. Under the dotnet host a
    /// stream closed at start has been handed to one of the runtime's own pipes before any of the game's code runs:
    /// its read end (which fails every write) or, when both were closed, its write end too, which must never be
    /// written into.
    /// </summary>
    public static bool CanWrite(int fd)
    {
        if (OperatingSystem.IsWindows()) return true;
        if (IsReadOnly(fd)) return false;
        if (!OperatingSystem.IsLinux()) return true;
        string? target = LinkOf(fd);
        if (target is null || !target.StartsWith("pipe:", StringComparison.Ordinal)) return true;
        for (int other = 0; other <= 2; other++)
            if (other != fd && IsReadOnly(other) && LinkOf(other) == target) return false;
        return true;
    }

    private static bool IsReadOnly(int fd)
    {
        int flags = GetFlags(fd, F_GETFL);
        return flags < 0 || (flags & O_ACCMODE) == Native.O_RDONLY;
    }

    private static string? LinkOf(int fd)
    {
        try
        {
            return new FileInfo($"/proc/self/fd/{fd}").LinkTarget;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private const int F_GETFD = 1, F_GETFL = 3, O_ACCMODE = 3, EBADF = 9;

    [LibraryImport("libc", EntryPoint = "fcntl", SetLastError = true)]
    private static partial int GetFlags(int fd, int command);

    [LibraryImport("libc", EntryPoint = "dup2", SetLastError = true)]
    private static partial int Duplicate(int from, int to);
}
