using Microsoft.Win32.SafeHandles;

namespace ColorClaim.Engine;

/// <summary>
/// Reads and opens the files the game depends on without ever hanging or throwing on an odd file: a FIFO, a device,
/// a socket or a folder where a file is expected is refused (a FIFO would block an ordinary open until some other
/// end appeared, a device like /dev/zero never ends), as is anything larger than the caller's limit.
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
            using var handle = OpenWithoutBlocking(path, Native.O_RDONLY, out problem);
            if (handle is null) return false;
            using var stream = new FileStream(handle, FileAccess.Read, bufferSize: 0);
            if (NotRegular(handle, stream) is { } kind)
            {
                problem = $"is not a regular file ({kind})";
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

    /// <summary>
    /// Opens <paramref name="path"/> for writing, creating it when it is absent, only when it is (or becomes) a regular
    /// file: anything else throws an <see cref="IOException"/> saying what it is, without blocking and without
    /// touching it. With <paramref name="append"/> writes go to its end, otherwise it is emptied first.
    /// </summary>
    public static FileStream OpenForWriting(string path, bool append)
    {
        if (path.Contains('\0')) throw new IOException($"'{path.Replace("\0", "\\0")}' has a NUL character in its name");
        if (OperatingSystem.IsWindows())
            return new FileStream(path, append ? FileMode.Append : FileMode.Create, FileAccess.Write, FileShare.Read);
        var handle = OpenWithoutBlocking(path, Native.O_WRONLY | Native.O_CREAT | (append ? Native.O_APPEND : 0), out string problem)
            ?? throw new IOException($"{path} {problem}");
        try
        {
            var stream = new FileStream(handle, FileAccess.Write, bufferSize: 0);
            if (NotRegular(handle, stream) is { } kind) throw new IOException($"{path} is not a regular file ({kind}); it is left as it is");
            // Emptied only once it is known to be a regular file.
            if (append) stream.Seek(0, SeekOrigin.End);
            else stream.SetLength(0);
            return stream;
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    // What the file is when it is not a regular file; null when it is. Where the kind cannot be asked, only a
    // stream that can seek passes (pipes, terminals and sockets cannot).
    private static string? NotRegular(SafeFileHandle handle, FileStream stream)
    {
        if (OperatingSystem.IsWindows()) return stream.CanSeek ? null : "a pipe or a device";
        // Comparisons rather than a switch: trimming a Windows build knows the kind there is a constant and failed
        // with an internal error on the switch's jump table.
        var kind = Native.KindOf((int)handle.DangerousGetHandle());
        return kind == FileKind.Regular ? null
            : kind == FileKind.Directory ? "a folder"
            : kind == FileKind.Fifo ? "a FIFO"
            : kind == FileKind.Device ? "a device"
            : kind == FileKind.Socket ? "a socket"
            : stream.CanSeek ? null : "a pipe or a terminal";
    }

    private static SafeFileHandle? OpenWithoutBlocking(string path, int access, out string problem)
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
        // A new file gets the usual permissions (less the user's umask).
        int fd = Native.Open(path, access | Native.O_NONBLOCK | Native.O_CLOEXEC, 0b110_110_110);
        if (fd >= 0) return new SafeFileHandle(fd, ownsHandle: true);
        int errno = System.Runtime.InteropServices.Marshal.GetLastPInvokeError();
        problem = errno switch
        {
            Native.ENOENT or Native.ENOTDIR => "does not exist",
            // A FIFO opened for writing with nobody reading it.
            Native.ENXIO => "is not a regular file (a FIFO or a device with nothing behind it)",
            Native.EISDIR => "is a folder, not a file",
            _ => $"cannot be opened ({Native.Describe(errno)})",
        };
        return null;
    }

    // Reads to the end, but never more than one byte past the limit.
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
