using Microsoft.Win32.SafeHandles;

namespace ColorClaim.Engine;

/// <summary>
/// Reads small files the game depends on without ever hanging or throwing on an odd file: a FIFO, a device, a
/// socket or a folder where a file is expected is refused (a FIFO would block an ordinary open until some writer
/// appeared), as is anything larger than the caller's limit.
/// </summary>
public static class RegularFile
{
    /// <summary>
    /// The whole file when it is a regular file of at most <paramref name="maxBytes"/> bytes; otherwise false, with
    /// <paramref name="problem"/> saying why in a few words ("does not exist", "is not a regular file", ...).
    /// </summary>
    public static bool TryReadAllBytes(string path, int maxBytes, out byte[] bytes, out string problem)
    {
        bytes = [];
        problem = "";
        if (path.Contains('\0'))
        {
            problem = "has a NUL character in its name";
            return false;
        }
        if (Directory.Exists(path))
        {
            problem = "is a folder, not a file";
            return false;
        }
        try
        {
            using var handle = OpenWithoutBlocking(path, out problem);
            if (handle is null) return false;
            using var stream = new FileStream(handle, FileAccess.Read, bufferSize: 0);
            // A pipe, a terminal or a socket cannot seek; only a regular file (or a harmless device) can.
            if (!stream.CanSeek)
            {
                problem = "is not a regular file";
                return false;
            }
            return ReadCapped(stream, maxBytes, out bytes, out problem);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            problem = $"cannot be read ({e.Message})";
            return false;
        }
    }

    private static SafeFileHandle? OpenWithoutBlocking(string path, out string problem)
    {
        problem = "";
        if (OperatingSystem.IsWindows())
        {
            if (!File.Exists(path))
            {
                problem = "does not exist";
                return null;
            }
            return File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        }
        int fd = Native.Open(path, Native.O_RDONLY | Native.O_NONBLOCK | Native.O_CLOEXEC);
        if (fd >= 0) return new SafeFileHandle(fd, ownsHandle: true);
        int errno = System.Runtime.InteropServices.Marshal.GetLastPInvokeError();
        problem = errno is Native.ENOENT or Native.ENOTDIR ? "does not exist" : $"cannot be read ({Native.Describe(errno)})";
        return null;
    }

    // Reads to the end, but never more than one byte past the limit: a device like /dev/zero never ends.
    private static bool ReadCapped(Stream stream, int maxBytes, out byte[] bytes, out string problem)
    {
        bytes = [];
        problem = "";
        var buffer = new MemoryStream();
        var chunk = new byte[Math.Min(64 * 1024, maxBytes + 1)];
        while (true)
        {
            int want = (int)Math.Min(chunk.Length, (long)maxBytes + 1 - buffer.Length);
            int n = stream.Read(chunk, 0, want);
            if (n == 0) break;
            buffer.Write(chunk, 0, n);
            if (buffer.Length > maxBytes)
            {
                problem = $"is larger than {maxBytes} bytes";
                return false;
            }
        }
        bytes = buffer.ToArray();
        return true;
    }
}
