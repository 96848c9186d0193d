namespace ColorClaim.Engine.Rendering;

/// <summary>
/// An RGBA8 image kept on the CPU. Texel (0, 0) is the bottom-left corner and y grows upwards, as texture
/// coordinates do, so texel = uv x size. A graphics device uploads it once and again after each
/// <see cref="Apply"/>, which it tells by <see cref="Version"/>.
/// </summary>
public sealed class Texture2D
{
    private static int nextId;
    private readonly Color32[] pixels;

    public Texture2D(int width, int height, string name = "Texture")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"texture '{name}': size {width}x{height} must be positive");
        Width = width;
        Height = height;
        Name = name;
        pixels = new Color32[width * height];
        Id = Interlocked.Increment(ref nextId);
    }

    public int Id { get; }
    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    /// <summary>Smooth sampling between texels; off gives hard texel edges.</summary>
    public bool Bilinear { get; set; } = true;
    public int Version { get; private set; }

    public ReadOnlySpan<Color32> Pixels => pixels;

    public Color32 GetPixel(int x, int y) => pixels[Index(x, y)];

    /// <summary>Changes one texel; the device sees it after <see cref="Apply"/>.</summary>
    public void SetPixel(int x, int y, Color32 c) => pixels[Index(x, y)] = c;

    public void SetPixels(ReadOnlySpan<Color32> source)
    {
        if (source.Length != pixels.Length) throw new ArgumentException($"texture '{Name}': {source.Length} pixels given, {pixels.Length} expected");
        source.CopyTo(pixels);
        Apply();
    }

    public void Fill(Color32 c)
    {
        Array.Fill(pixels, c);
        Apply();
    }

    public void Apply() => Version++;

    public static Texture2D Solid(Color32 c, int width = 1, int height = 1, string name = "Solid")
    {
        var t = new Texture2D(width, height, name);
        t.Fill(c);
        return t;
    }

    private int Index(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
            throw new ArgumentOutOfRangeException(nameof(x), $"texture '{Name}': texel ({x}, {y}) outside {Width}x{Height}");
        return y * Width + x;
    }

    public override string ToString() => Name;
}
