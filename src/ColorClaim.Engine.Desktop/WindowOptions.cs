namespace ColorClaim.Engine.Desktop;

/// <summary>How the game window opens.</summary>
public sealed record WindowOptions
{
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    public bool Fullscreen { get; init; }
    /// <summary>Not shown on screen; still drawn and captured (tests, screenshots under a virtual display).</summary>
    public bool Hidden { get; init; }
    public string Title { get; init; } = "ColorClaim";

    /// <summary>Parses "WxH", e.g. "540x960"; both sides from 64 to 16384 pixels.</summary>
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
        if (width < 64 || height < 64 || width > 16384 || height > 16384)
        {
            error = $"size '{text}': each side must be from 64 to 16384 pixels";
            return false;
        }
        return true;
    }
}
