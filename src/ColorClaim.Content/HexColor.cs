using ColorClaim.Engine;

namespace ColorClaim.Content;

internal static class HexColor
{
    /// <summary>A colour authored in the content as "#RRGGBB".</summary>
    public static Color Parse(string text) =>
        Color.TryParseHex(text, out var c) ? c : throw new ArgumentException($"bad colour {text}");
}
