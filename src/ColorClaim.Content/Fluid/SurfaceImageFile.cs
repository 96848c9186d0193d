using ColorClaim.Engine;
using ColorClaim.Engine.Rendering;

namespace ColorClaim.Content.Fluid;

/// <summary>
/// An initialisation image as a level file names it: the texels and the texture made from them, or why it cannot
/// be used. A usable image is a whole, undamaged PNG, square at the fill texture's size, and holds only white
/// (paintable) and fully transparent (off the surface) texels; any other colour would be paint the level never
/// counts. Any PNG colour type and bit depth is converted to 8-bit RGBA first.
/// </summary>
public sealed class SurfaceImageFile
{
    /// <summary>
    /// The largest image file read: a 512 x 512 image of 16-bit RGBA samples stored without compression is about
    /// 2 MB; anything much bigger is not a surface image.
    /// </summary>
    public const int MaxFileLength = 4 << 20;

    private SurfaceImageFile(string name, Color32[]? texels, int size, string? problem)
    {
        Name = name;
        Texels = texels ?? [];
        Size = size;
        Problem = problem;
        Texture = texels is null ? null : SurfaceImage.ToTexture(texels, size, name);
    }

    public string Name { get; }
    /// <summary>Engine order: row 0 at v = 0.</summary>
    public Color32[] Texels { get; }
    public int Size { get; }
    public Texture2D? Texture { get; }
    /// <summary>Why the image cannot be used; null when it can.</summary>
    public string? Problem { get; }

    /// <summary>The image at <paramref name="relativePath"/> in <paramref name="files"/>, named by that path.</summary>
    public static SurfaceImageFile Read(ContentFolder files, string relativePath, int requiredSize = SurfaceImage.DefaultSize)
    {
        if (!files.TryRead(relativePath, MaxFileLength, out var bytes, out string problem)) return Fail(relativePath, problem);
        return FromBytes(bytes, relativePath, requiredSize);
    }

    public static SurfaceImageFile FromBytes(byte[] bytes, string name, int requiredSize = SurfaceImage.DefaultSize)
    {
        // The structure and the size first: no pixel is decoded from a damaged file or one of another size.
        if (PngStructure.Check(bytes, requiredSize, requiredSize) is { } damage) return Fail(name, damage);
        Color32[] texels;
        int w, h;
        try
        {
            (texels, w, h) = PngImage.Decode(bytes);
        }
        catch (InvalidDataException e)
        {
            return Fail(name, $"is {e.Message}");
        }
        if (w != requiredSize || h != requiredSize)
            return Fail(name, $"is {w}x{h}; it must be {requiredSize}x{requiredSize}, the size of the fill texture");
        for (int i = 0; i < texels.Length; i++)
        {
            var c = texels[i];
            if (c.a != 0 && c != SurfaceImage.Paintable)
                return Fail(name, $"texel ({i % w}, {i / w}) counted from the bottom left is #{c.r:X2}{c.g:X2}{c.b:X2}{c.a:X2}; every texel must be white (#FFFFFFFF) or transparent (alpha 0)");
        }
        return new SurfaceImageFile(name, texels, w, null);
    }

    private static SurfaceImageFile Fail(string name, string problem) => new(name, null, 0, problem);
}
