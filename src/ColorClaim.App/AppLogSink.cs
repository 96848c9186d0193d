using ColorClaim.Engine;

namespace ColorClaim.App;

/// <summary>
/// The game's log as a player sees it: warnings and errors on standard error, one line each (a stack trace is
/// cut off); everything, in full, in a log file beside the progress when that can be written. A log file that
/// stops taking lines (a full disk) is reported once on standard error and then left alone: logging never stops
/// the game.
/// </summary>
public sealed class AppLogSink : ILogSink, IDisposable
{
    public const string FileName = "log.txt";

    private readonly TextWriter console;
    private TextWriter? file;

    public AppLogSink(TextWriter console, string? directory) : this(console, directory, null) { }

    /// <summary><paramref name="openFile"/> stands in for opening the file (tests give a stream that fails).</summary>
    public AppLogSink(TextWriter console, string? directory, Func<string, Stream>? openFile)
    {
        this.console = console;
        if (directory is null) return;
        string path = System.IO.Path.Combine(directory, FileName);
        try
        {
            // Only a regular file (or none yet): a FIFO or a device put there is never waited on nor written into.
            var stream = openFile?.Invoke(path) ?? RegularFile.OpenForWriting(path, append: false);
            file = new StreamWriter(stream) { AutoFlush = true };
            Path = path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Path = null;
            ToConsole($"warning: the log file cannot be opened ({e.Message}); the game goes on without it");
        }
    }

    /// <summary>
    /// Writes the whole of <paramref name="e"/> into the log file; its path, or null when there is no log file to
    /// take it.
    /// </summary>
    public string? WriteDetails(Exception e)
    {
        if (file is null) return null;
        WriteToFile($"{DateTime.Now:HH:mm:ss.fff} error: {e}");
        return Path;
    }

    /// <summary>Where the full log goes, or null when it could not be opened or stopped taking lines.</summary>
    public string? Path { get; private set; }

    public void Write(LogEntry entry)
    {
        string prefix = entry.Level switch { LogLevel.Warning => "warning: ", LogLevel.Error => "error: ", _ => "" };
        if (file is not null) WriteToFile($"{DateTime.Now:HH:mm:ss.fff} {prefix}{entry.Message}");
        if (entry.Level < LogLevel.Warning) return;
        var first = entry.Message.Split('\n', 2)[0].TrimEnd('\r');
        bool cut = first.Length < entry.Message.TrimEnd().Length;
        ToConsole(prefix + first + (cut && Path is not null ? $" (details in {Path})" : ""));
    }

    private void WriteToFile(string line)
    {
        try
        {
            file!.WriteLine(line);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            string path = Path ?? FileName;
            CloseFile();
            ToConsole($"warning: the log file {path} cannot be written ({e.Message}); the game goes on without it");
        }
    }

    // Standard error itself may be gone (a closed pipe): there is nowhere left to say so.
    private void ToConsole(string line)
    {
        try { console.WriteLine(line); }
        catch (IOException) { }
        catch (ObjectDisposedException) { }
    }

    private void CloseFile()
    {
        var f = file;
        file = null;
        Path = null;
        // Disposing flushes what is buffered, which fails again on a full disk; the lines are dropped.
        try { f?.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    public void Dispose() => CloseFile();
}
