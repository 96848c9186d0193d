/*
 * Holds colours as floats and converts them to and from bytes and hex text. Both directions go
 * through Color32: ToHex and the implicit operator quantise with ToColor32, while TryParseHex
 * fills a Color32 and divides its bytes by 255. Construction does not clamp, so channels outside
 * 0..1 persist until ToByte.
 */
namespace ColorClaim.Engine;

/// <summary>A colour of four floats in 0..1. Equality here is exact; the game's tolerant comparison lives with the game.</summary>
public readonly record struct Color(float r, float g, float b, float a = 1f)
{
    public static Color White => new(1f, 1f, 1f, 1f);
    public static Color Black => new(0f, 0f, 0f, 1f);
    public static Color Clear => new(0f, 0f, 0f, 0f);
    public static Color Red => new(1f, 0f, 0f, 1f);
    public static Color Green => new(0f, 1f, 0f, 1f);
    public static Color Blue => new(0f, 0f, 1f, 1f);

    public Color WithAlpha(float alpha) => new(r, g, b, alpha);

    public static Color Lerp(Color x, Color y, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new(x.r + (y.r - x.r) * t, x.g + (y.g - x.g) * t, x.b + (y.b - x.b) * t, x.a + (y.a - x.a) * t);
    }

    /// <summary>Clamp each channel to [0, 1], scale by 255 and round to nearest, ties to even.</summary>
    public Color32 ToColor32() => new(ToByte(r), ToByte(g), ToByte(b), ToByte(a));

    public static implicit operator Color32(Color c) => c.ToColor32();

    private static byte ToByte(float v)
    {
        // Math.Clamp lets NaN through, and casting NaN to a byte gives no dependable value.
        if (float.IsNaN(v)) return 0;
        float scaled = Math.Clamp(v, 0f, 1f) * 255f;
        // A channel of 0.5 scales to 127.5 and becomes 128, the even neighbour.
        return (byte)MathF.Round(scaled, MidpointRounding.ToEven);
    }

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA".</summary>
    public static bool TryParseHex(string? text, out Color color)
    {
        color = default;
        if (text is null || text.Length is not (7 or 9) || text[0] != '#') return false;
        if (!uint.TryParse(text.AsSpan(1), System.Globalization.NumberStyles.HexNumber, null, out uint v)) return false;
        // Six digits carry no alpha, so it is appended as opaque: #FF8000 parses to 0x00FF8000 and
        // becomes 0xFF8000FF.
        if (text.Length == 7) v = (v << 8) | 0xFF;
        color = new Color32((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v).ToColor();
        return true;
    }

    public string ToHex()
    {
        var c = ToColor32();
        return c.a == 255 ? $"#{c.r:X2}{c.g:X2}{c.b:X2}" : $"#{c.r:X2}{c.g:X2}{c.b:X2}{c.a:X2}";
    }
}
