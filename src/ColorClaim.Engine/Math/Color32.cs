namespace ColorClaim.Engine;

/// <summary>A colour of four bytes.</summary>
public readonly record struct Color32(byte r, byte g, byte b, byte a = 255)
{
    /// <summary>Each byte divided by 255.</summary>
    public Color ToColor() => new(r / 255f, g / 255f, b / 255f, a / 255f);

    public static implicit operator Color(Color32 c) => c.ToColor();

    /// <summary>Packs as R | G&lt;&lt;8 | B&lt;&lt;16 | A&lt;&lt;24, the byte order of an RGBA8 pixel read as a little-endian uint.</summary>
    public uint Packed => (uint)(r | (g << 8) | (b << 16) | (a << 24));
}
