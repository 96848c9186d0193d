using ColorClaim.Engine;

namespace ColorClaim.Content;

/// <summary>The interface colours: dark ink on light cards, bright buttons, a dimmed veil behind panels.</summary>
public static class Palette
{
    public static readonly Color White = new(1f, 1f, 1f, 1f);
    public static readonly Color Ink = new(0.14f, 0.17f, 0.28f, 1f);
    public static readonly Color SoftInk = new(0.14f, 0.17f, 0.28f, 0.72f);
    public static readonly Color Pill = new(0.14f, 0.17f, 0.28f, 0.86f);
    public static readonly Color Veil = new(0.08f, 0.1f, 0.18f, 0.6f);
    public static readonly Color StartVeil = new(0.1f, 0.13f, 0.24f, 0.92f);
    public static readonly Color Card = new(0.97f, 0.975f, 0.985f, 1f);
    public static readonly Color Track = new(0.86f, 0.89f, 0.94f, 1f);
    public static readonly Color Go = new(0.18f, 0.7f, 0.42f, 1f);
    public static readonly Color Retry = new(1f, 0.53f, 0.24f, 1f);
    public static readonly Color Shadow = new(0.04f, 0.05f, 0.1f, 0.85f);
    public static readonly Color Sky = new(0.85f, 0.91f, 0.97f, 1f);
    /// <summary>A light veil behind the end cards: the final board stays visible under it.</summary>
    public static readonly Color EndVeil = new(0.08f, 0.1f, 0.18f, 0.18f);
    public static readonly Color Refused = new(0.8f, 0.2f, 0.25f, 0.92f);
    public static readonly Color Setting = new(0.27f, 0.45f, 0.78f, 1f);
}
