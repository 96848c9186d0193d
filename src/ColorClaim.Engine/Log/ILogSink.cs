/*
 * Receives each entry a Logger writes, synchronously; filtering by level is left to the sink.
 */
namespace ColorClaim.Engine;

public interface ILogSink
{
    void Write(LogEntry entry);
}
