/*
 * Appends entries to one list in arrival order; the queries scan that list, which grows until
 * Clear empties it.
 */
namespace ColorClaim.Engine;

/// <summary>Keeps every entry; tests read it.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<LogEntry> entries = new();

    public IReadOnlyList<LogEntry> Entries => entries;

    public void Write(LogEntry entry) => entries.Add(entry);

    /// <summary>
    /// Evaluated lazily, so enumerating the result after further writes reflects the newer entries.
    /// </summary>
    public IEnumerable<string> Messages(LogLevel level) =>
        entries.Where(e => e.Level == level).Select(e => e.Message);

    public bool Contains(LogLevel level, string text) =>
        entries.Any(e => e.Level == level && e.Message.Contains(text, StringComparison.Ordinal));

    public void Clear() => entries.Clear();
}
