/*
 * Ordered by rising severity, because ConsoleLogSink drops entries comparing below its minimum.
 */
namespace ColorClaim.Engine;

public enum LogLevel { Info, Warning, Error }
