using System.Diagnostics;

namespace ColorClaim.Engine;

/// <summary>
/// Wall-clock time since it was started, for tools that report how fast they ran (how many times real time a level
/// played). Nothing in play may depend on it: the game's own time is the scene's clocks.
/// </summary>
public readonly struct WallTimer
{
    private readonly long started;

    private WallTimer(long started) => this.started = started;

    public static WallTimer StartNew() => new(Stopwatch.GetTimestamp());

    public double ElapsedSeconds => Stopwatch.GetElapsedTime(started).TotalSeconds;
}
