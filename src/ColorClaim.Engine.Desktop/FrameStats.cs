namespace ColorClaim.Engine.Desktop;

/// <summary>Collects frame times and summarises them as median, 95th and 99th percentiles (nearest rank).</summary>
public sealed class FrameStats
{
    private readonly List<double> millis = new();

    public int Count => millis.Count;

    public void Add(double frameMilliseconds) => millis.Add(frameMilliseconds);

    /// <summary>The frames from the <paramref name="first"/>-th on (0 is the first), e.g. once a level is in play.</summary>
    public FrameStats From(int first)
    {
        var s = new FrameStats();
        s.millis.AddRange(millis.Skip(Math.Max(0, first)));
        return s;
    }

    public double Percentile(double p)
    {
        if (millis.Count == 0) return double.NaN;
        var sorted = millis.ToArray();
        Array.Sort(sorted);
        int rank = (int)Math.Ceiling(p / 100.0 * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }

    public string Summary() => Count == 0
        ? "frame time: no frames"
        : FormattableString.Invariant($"frame time over {Count} frames: median {Percentile(50):F2} ms, p95 {Percentile(95):F2} ms, p99 {Percentile(99):F2} ms");
}
