using System.Runtime.InteropServices;

namespace ColorClaim.Engine;

/// <summary>The few POSIX calls the storage needs that .NET does not offer, with flag values per platform.</summary>
internal static partial class Native
{
    public const int O_RDONLY = 0;
    public const int ENOENT = 2, ENOTDIR = 20, EINVAL = 22, EROFS = 30, ENOTSUP = 95, EOPNOTSUPP_MAC = 102;

    // The open flags differ between kernels and, for O_DIRECTORY, between Linux architectures.
    public static readonly int O_NONBLOCK = OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD() ? 0x4 : 0x800;
    public static readonly int O_CLOEXEC = OperatingSystem.IsMacOS() ? 0x1000000 : OperatingSystem.IsFreeBSD() ? 0x100000 : 0x80000;
    public static readonly int O_DIRECTORY = DirectoryFlag(RuntimeInformation.ProcessArchitecture);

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

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    public static partial int Fsync(int fd);

    [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
    public static partial int Close(int fd);

    [LibraryImport("libc", EntryPoint = "strerror")]
    private static partial IntPtr StrError(int errno);

    public static string Describe(int errno) => Marshal.PtrToStringUTF8(StrError(errno)) ?? $"error {errno}";
}
