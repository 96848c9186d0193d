namespace ColorClaim.Engine;

/// <summary>
/// Finds the persistent data directory of an application whose folder name and environment variable the
/// application gives: the variable when set, else the platform's per-user data folder plus the folder name
/// ($XDG_DATA_HOME/NAME or ~/.local/share/NAME on Linux, %APPDATA%\NAME on Windows). Nothing is created here.
/// </summary>
public static class DataDirectory
{
    /// <summary>The directory path, absolute and without a trailing separator.</summary>
    public static string Resolve(string folderName, string environmentVariable)
    {
        ArgumentException.ThrowIfNullOrEmpty(folderName);
        string? chosen = NonEmpty(Environment.GetEnvironmentVariable(environmentVariable));
        return Normalise(chosen ?? System.IO.Path.Combine(PlatformBase(), folderName));
    }

    /// <summary>The platform's per-user data folder that application folders go in.</summary>
    public static string PlatformBase()
    {
        // The XDG rules treat a relative XDG_DATA_HOME as invalid: it would move with the working directory.
        string? baseDir = OperatingSystem.IsLinux() && NonEmpty(Environment.GetEnvironmentVariable("XDG_DATA_HOME")) is { } xdg
            && System.IO.Path.IsPathRooted(xdg) ? xdg : null;
        if (baseDir is null && OperatingSystem.IsLinux())
        {
            string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            if (home.Length > 0) baseDir = System.IO.Path.Combine(home, ".local", "share");
        }
        // Windows keeps a user's game progress in the roaming folder (%APPDATA%), which follows the user between
        // machines; the platform folder comes back empty when it does not exist yet unless asked to create it.
        var folder = OperatingSystem.IsWindows() ? Environment.SpecialFolder.ApplicationData : Environment.SpecialFolder.LocalApplicationData;
        baseDir ??= NonEmpty(Environment.GetFolderPath(folder, Environment.SpecialFolderOption.Create));
        return baseDir ?? System.IO.Path.GetTempPath();
    }

    public static string Normalise(string path) =>
        System.IO.Path.GetFullPath(path).TrimEnd(System.IO.Path.DirectorySeparatorChar) is { Length: > 0 } p ? p : "/";

    private static string? NonEmpty(string? s) => string.IsNullOrWhiteSpace(s) ? null : s;
}
