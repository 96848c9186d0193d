namespace ColorClaim.Engine.Desktop;

/// <summary>How the game window opens.</summary>
public sealed record WindowOptions
{
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    public bool Fullscreen { get; init; }
    /// <summary>Where the window's top left corner goes on the desktop; the system chooses when null, or when the
    /// place is on no monitor (a remembered place after a monitor was unplugged).</summary>
    public int? X { get; init; }
    public int? Y { get; init; }
    /// <summary>Not shown on screen; still drawn and captured (tests, screenshots under a virtual display).</summary>
    public bool Hidden { get; init; }
    /// <summary>The window's title; the application names itself.</summary>
    public string Title { get; init; } = "";
    /// <summary>A PNG shown as the window's icon (title bar, task switcher); none when null or unreadable.</summary>
    public string? IconPath { get; init; }
    /// <summary>Where the window's own warnings go (a font that could not be loaded); nowhere when null.</summary>
    public Action<string>? Warn { get; init; }

    public const int MinSide = 64;
    /// <summary>
    /// Beyond this a window is bigger than any display it could be shown on, and its first frame takes tens of
    /// seconds (a fullscreen start covers bigger displays whole).
    /// </summary>
    public const int MaxSide = 4096;

    /// <summary>Parses "WxH", e.g. "540x960"; both sides from <see cref="MinSide"/> to <see cref="MaxSide"/> pixels.</summary>
    public static bool TryParseSize(string? text, out int width, out int height, out string error)
    {
        width = height = 0;
        error = "";
        var parts = text?.Trim().Split('x', 'X') ?? [];
        if (parts.Length != 2 || !int.TryParse(parts[0], out width) || !int.TryParse(parts[1], out height))
        {
            error = $"size '{text}' is not WIDTHxHEIGHT, e.g. 540x960";
            return false;
        }
        if (width < MinSide || height < MinSide || width > MaxSide || height > MaxSide)
        {
            error = $"size '{text}': each side must be from {MinSide} to {MaxSide} pixels";
            return false;
        }
        return true;
    }
}
