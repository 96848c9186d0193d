using ColorClaim.Engine;
using StbImageSharp;
using StbImageWriteSharp;

namespace ColorClaim.Content.Fluid;

/// <summary>
/// RGBA PNG files to and from engine texel order. A PNG stores its top row first; a texture's row 0 is its
/// bottom (v = 0), so rows are flipped both ways here and nowhere else.
/// </summary>
public static class PngImage
{
    /// <summary>The image's texels in engine order; throws <see cref="InvalidDataException"/> when the bytes are not an image.</summary>
    public static (Color32[] texels, int width, int height) Decode(byte[] bytes)
    {
        ImageResult image;
        try
        {
            image = ImageResult.FromMemory(bytes, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException or NullReferenceException)
        {
            throw new InvalidDataException($"not a readable image ({e.Message})", e);
        }
        int w = image.Width, h = image.Height;
        var texels = new Color32[w * h];
        var data = image.Data;
        for (int row = 0; row < h; row++)
        {
            int y = h - 1 - row;
            for (int x = 0; x < w; x++)
            {
                int s = (row * w + x) * 4;
                texels[y * w + x] = new Color32(data[s], data[s + 1], data[s + 2], data[s + 3]);
            }
        }
        return (texels, w, h);
    }

    public static byte[] Encode(ReadOnlySpan<Color32> texels, int width, int height)
    {
        if (texels.Length != width * height) throw new ArgumentException($"{texels.Length} texels given for {width}x{height}");
        var data = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            int row = height - 1 - y;
            for (int x = 0; x < width; x++)
            {
                var c = texels[y * width + x];
                int d = (row * width + x) * 4;
                data[d] = c.r;
                data[d + 1] = c.g;
                data[d + 2] = c.b;
                data[d + 3] = c.a;
            }
        }
        using var stream = new MemoryStream();
        new ImageWriter().WritePng(data, width, height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, stream);
        return stream.ToArray();
    }
}
