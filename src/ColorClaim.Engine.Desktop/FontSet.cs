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

    public FontSet(string? directory = null, Action<string>? warn = null)
    {
        directory ??= Path.Combine(AppContext.BaseDirectory, "Fonts");
        var codepoints = Enumerable.Range(32, 95).Concat(Enumerable.Range(160, 96)).ToArray();
        Regular = Load(Path.Combine(directory, RegularFile), codepoints, warn, out bool r);
        Bold = Load(Path.Combine(directory, BoldFile), codepoints, warn, out bool b);
        UsingFallback = r || b;
    }

    public Font Regular { get; }
    public Font Bold { get; }
    /// <summary>Set when a shipped font could not be loaded and raylib's own stands in.</summary>
    public bool UsingFallback { get; }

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
