namespace ColorClaim.App;

/// <summary>
/// The details of a failure that found no log file to go in: a file of its own in the temporary folder, under a
/// name nobody could have guessed, created new (never through a link, a FIFO or anyone's existing file) and readable
/// by its owner only, since the folder is shared with every user of the machine.
/// </summary>
public static class ErrorReport
{
    /// <summary>The report's path, or null when none could be written.</summary>
    public static string? Write(Exception e) => Write(e, Path.GetTempPath());

    public static string? Write(Exception e, string directory)
    {
        string path = Path.Combine(directory, $"colorclaim-error-{Guid.NewGuid():N}.txt");
        try
        {
            var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            using var stream = new FileStream(path, options);
            using var writer = new StreamWriter(stream);
            writer.Write($"{DateTime.UtcNow:O}\n{e}\n");
            return path;
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return null;
        }
    }
}
