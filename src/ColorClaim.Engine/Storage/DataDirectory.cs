namespace ColorClaim.Engine;

/// <summary>
/// The persistent data directory: COLORCLAIM_DATA_DIR when set, else the platform's per-user data folder plus
/// "ColorClaim" ($XDG_DATA_HOME/ColorClaim or ~/.local/share/ColorClaim on Linux). Created when first asked for.
/// A scoped override (<see cref="Use"/>) lets tests and the app's --data-dir flag point elsewhere.
/// </summary>
public static class DataDirectory
{
    public const string EnvironmentVariable = "COLORCLAIM_DATA_DIR";
    public const string FolderName = "ColorClaim";

    private static readonly AsyncLocal<string?> ScopedOverride = new();
    private static string? processOverride;

    /// <summary>The directory path, without a trailing separator; created if missing.</summary>
    public static string Path
    {
        get
        {
            string dir = Resolve();
            Directory.CreateDirectory(dir);
            return dir;
        }
    }

    public static string Resolve()
    {
        string? chosen = ScopedOverride.Value ?? processOverride ?? NonEmpty(Environment.GetEnvironmentVariable(EnvironmentVariable));
        if (chosen is null)
        {
            // The XDG rules treat a relative XDG_DATA_HOME as invalid: it would move with the working directory.
            string? baseDir = OperatingSystem.IsLinux() && NonEmpty(Environment.GetEnvironmentVariable("XDG_DATA_HOME")) is { } xdg
                && System.IO.Path.IsPathRooted(xdg) ? xdg : null;
            if (baseDir is null && OperatingSystem.IsLinux())
            {
                string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
                if (home.Length > 0) baseDir = System.IO.Path.Combine(home, ".local", "share");
            }
            // The platform folder comes back empty when it does not exist yet unless asked to create it.
            baseDir ??= NonEmpty(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData,
                Environment.SpecialFolderOption.Create));
            baseDir ??= System.IO.Path.GetTempPath();
            chosen = System.IO.Path.Combine(baseDir, FolderName);
        }
        return System.IO.Path.GetFullPath(chosen).TrimEnd(System.IO.Path.DirectorySeparatorChar) is { Length: > 0 } p ? p : "/";
    }

    /// <summary>Points the data directory at <paramref name="path"/> for the rest of the process (the app's flag).</summary>
    public static void SetProcessOverride(string? path) => processOverride = NonEmpty(path);

    /// <summary>Points the data directory at <paramref name="path"/> for the current flow until disposed (tests).</summary>
    public static IDisposable Use(string path)
    {
        var previous = ScopedOverride.Value;
        ScopedOverride.Value = path;
        return new Restore(previous);
    }

    private sealed class Restore(string? previous) : IDisposable
    {
        public void Dispose() => ScopedOverride.Value = previous;
    }

    private static string? NonEmpty(string? s) => string.IsNullOrWhiteSpace(s) ? null : s;
}
