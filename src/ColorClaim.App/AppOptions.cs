namespace ColorClaim.App;

/// <summary>What the command line asked for.</summary>
public sealed record AppOptions
{
    public string? DataDir { get; init; }
    public int? Level { get; init; }
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    public bool Fullscreen { get; init; }
    /// <summary>Whether --size was given: else the window keeps the size it had when the game last closed.</summary>
    public bool SizeGiven { get; init; }
    public string? Screenshot { get; init; }
    /// <summary>Frames to run before stopping; 0 runs until the window closes.</summary>
    public int Frames { get; init; }
    public bool FrameStats { get; init; }
    public bool Headless { get; init; }
    /// <summary>Where the level list lives; null for the shipped levels.</summary>
    public string? LevelsDir { get; init; }
    /// <summary>A scripted press, "X,Y[@SECONDS]" in view fractions.</summary>
    public string? Tap { get; init; }
    /// <summary>Open the fluid test bench instead of the game.</summary>
    public bool BenchScene { get; init; }
    /// <summary>Where a window runs render-texture passes.</summary>
    public ColorClaim.Engine.Desktop.Gl.PassPlacement PassDevice { get; init; }
}
