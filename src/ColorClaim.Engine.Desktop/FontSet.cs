using Raylib_cs;

namespace ColorClaim.Engine.Desktop;

/// <summary>
/// The shipped fonts (DejaVu Sans, regular and bold), rasterised once at a large size and scaled down when
/// drawn. A font file that is missing or unreadable falls back to raylib's built-in font, with a warning to whoever
/// listens (the app passes standard error).
/// </summary>
public sealed class FontSet : IDisposable
{
    public const int AtlasSize = 72;
    public const string RegularFile = "DejaVuSans.ttf";
    public const string BoldFile = "DejaVuSans-Bold.ttf";

    private readonly List<Font> owned = new();

    private readonly string directory;
    private readonly Action<string>? warn;
    private readonly int[] codepoints = Enumerable.Range(32, 95).Concat(Enumerable.Range(160, 96)).ToArray();
    private Font? regular;
    private bool boldFallback, regularFallback;

    public FontSet(string? directory = null, Action<string>? warn = null)
    {
        this.directory = directory ?? Path.Combine(AppContext.BaseDirectory, "Fonts");
        this.warn = warn;
        Bold = Load(Path.Combine(this.directory, BoldFile), codepoints, warn, out boldFallback);
    }

    /// <summary>Rasterised when first asked for: the interface draws in bold, and each font costs the start-up
    /// several milliseconds.</summary>
    public Font Regular => regular ??= Load(Path.Combine(directory, RegularFile), codepoints, warn, out regularFallback);
    public Font Bold { get; }
    /// <summary>Set when a shipped font that was loaded could not be, and raylib's own stands in.</summary>
    public bool UsingFallback => boldFallback || regularFallback;

    private Font Load(string path, int[] codepoints, Action<string>? warn, out bool fallback)
    {
        fallback = false;
        var font = File.Exists(path) ? Raylib.LoadFontEx(path, AtlasSize, codepoints, codepoints.Length) : default;
        if (Raylib.IsFontValid(font))
        {
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            owned.Add(font);
            return font;
        }
        fallback = true;
        warn?.Invoke($"font '{path}' could not be loaded; using the built-in font");
        return Raylib.GetFontDefault();
    }

    public void Dispose()
    {
        foreach (var f in owned) Raylib.UnloadFont(f);
        owned.Clear();
    }
}
