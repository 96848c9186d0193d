using System.Runtime.InteropServices;

namespace ColorClaim.Engine;

/// <summary>The few POSIX calls the storage needs that .NET does not offer, with flag values per platform.</summary>
internal static partial class Native
{
    public const int O_RDONLY = 0, O_WRONLY = 1, O_RDWR = 2;
    public const int ENOENT = 2, ENXIO = 6, ENOTDIR = 20, EISDIR = 21, EINVAL = 22, EROFS = 30, ENOTSUP = 95, EOPNOTSUPP_MAC = 102;

    // The open flags differ between kernels and, for O_DIRECTORY, between Linux architectures.
    public static readonly int O_NONBLOCK = OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD() ? 0x4 : 0x800;
    public static readonly int O_CLOEXEC = OperatingSystem.IsMacOS() ? 0x1000000 : OperatingSystem.IsFreeBSD() ? 0x100000 : 0x80000;
    public static readonly int O_CREAT = OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD() ? 0x200 : 0x40;
    public static readonly int O_APPEND = OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD() ? 0x8 : 0x400;
    public static readonly int O_DIRECTORY = DirectoryFlag(RuntimeInformation.ProcessArchitecture);

    public const int LOCK_EX = 2, LOCK_NB = 4;
    public static readonly int EWOULDBLOCK = OperatingSystem.IsLinux() ? 11 : 35;

    /// <summary>O_DIRECTORY for Linux on <paramref name="architecture"/> (the BSDs and macOS have one value each).</summary>
    public static int DirectoryFlag(Architecture architecture)
    {
        if (OperatingSystem.IsMacOS()) return 0x100000;
        if (OperatingSystem.IsFreeBSD()) return 0x20000;
        return architecture switch
        {
            Architecture.Arm or Architecture.Arm64 or Architecture.Armv6 => 0x4000,
            Architecture.Ppc64le => 0x4000,
            // x86, x64, RISC-V, LoongArch, s390x use the generic value.
            _ => 0x10000,
        };
    }

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    public static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    public static partial int Open(string path, int flags, int mode);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    public static partial int Fsync(int fd);

    [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
    public static partial int Close(int fd);

    [LibraryImport("libc", EntryPoint = "flock", SetLastError = true)]
    public static partial int Flock(int fd, int operation);

    [LibraryImport("libc", EntryPoint = "fstat", SetLastError = true)]
    private static unsafe partial int Fstat(int fd, byte* buffer);

    [LibraryImport("libc", EntryPoint = "strerror")]
    private static partial IntPtr StrError(int errno);

    public static string Describe(int errno) => Marshal.PtrToStringUTF8(StrError(errno)) ?? $"error {errno}";

    /// <summary>What kind of file an open descriptor is; <see cref="FileKind.Unknown"/> where that cannot be told.</summary>
    public static unsafe FileKind KindOf(int fd)
    {
        // Where the mode sits in the platform's struct stat; it is the one field read.
        int offset;
        if (OperatingSystem.IsMacOS()) offset = 4;
        else if (OperatingSystem.IsLinux())
            offset = RuntimeInformation.ProcessArchitecture switch
            {
                Architecture.X64 => 24,
                Architecture.Arm64 or Architecture.RiscV64 or Architecture.LoongArch64 => 16,
                _ => -1,
            };
        else offset = -1;
        if (offset < 0) return FileKind.Unknown;
        byte* buffer = stackalloc byte[512];
        try
        {
            if (Fstat(fd, buffer) != 0) return FileKind.Unknown;
        }
        catch (EntryPointNotFoundException)
        {
            // C libraries before glibc 2.33 export fstat under another name only.
            return FileKind.Unknown;
        }
        int mode = OperatingSystem.IsMacOS() ? *(ushort*)(buffer + offset) : *(int*)(buffer + offset);
        return (mode & 0xF000) switch
        {
            0x8000 => FileKind.Regular,
            0x4000 => FileKind.Directory,
            0x1000 => FileKind.Fifo,
            0x2000 or 0x6000 => FileKind.Device,
            0xC000 => FileKind.Socket,
            _ => FileKind.Unknown,
        };
    }
}

/// <summary>The kinds of file the storage tells apart.</summary>
internal enum FileKind
{
    Unknown,
    Regular,
    Directory,
    Fifo,
    Device,
    Socket,
}
