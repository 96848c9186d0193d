using ColorClaim.Engine;

namespace ColorClaim.App;

/// <summary>
/// The game's log as a player sees it: warnings and errors on standard error, one line each (a stack trace is
/// cut off); everything, in full, in a log file beside the progress when that can be written.
/// </summary>
public sealed class AppLogSink : ILogSink, IDisposable
{
    public const string FileName = "log.txt";

    private readonly TextWriter console;
    private readonly StreamWriter? file;

    public AppLogSink(TextWriter console, string? directory)
    {
        this.console = console;
        if (directory is null) return;
        try
        {
            Directory.CreateDirectory(directory);
            Path = System.IO.Path.Combine(directory, FileName);
            file = new StreamWriter(Path, append: false) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Path = null;
        }
    }

    /// <summary>Where the full log goes, or null when it could not be opened.</summary>
    public string? Path { get; }

    public void Write(LogEntry entry)
    {
        string prefix = entry.Level switch { LogLevel.Warning => "warning: ", LogLevel.Error => "error: ", _ => "" };
        file?.WriteLine($"{DateTime.Now:HH:mm:ss.fff} {prefix}{entry.Message}");
        if (entry.Level < LogLevel.Warning) return;
        var first = entry.Message.Split('\n', 2)[0].TrimEnd('\r');
        bool cut = first.Length < entry.Message.TrimEnd().Length;
        console.WriteLine(prefix + first + (cut && Path is not null ? $" (details in {Path})" : ""));
    }

    public void Dispose() => file?.Dispose();
}
