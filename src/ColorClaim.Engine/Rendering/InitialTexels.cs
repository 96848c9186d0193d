using System.Runtime.InteropServices;

namespace ColorClaim.Engine.Rendering;

/// <summary>
/// The texels a render texture starts from, the same on every device: the nearest texel of the initialisation
/// image for each texel centre, or white; float textures take the image's red byte / 255, or 0.
/// </summary>
public static class InitialTexels
{
    private const uint White = 0xFFFFFFFFu;

    public static uint[] Colors(ShaderRenderTexture texture)
    {
        var texels = new uint[texture.Width * texture.Height];
        FillColors(texture, texels);
        return texels;
    }

    public static float[] Values(ShaderRenderTexture texture)
    {
        var values = new float[texture.Width * texture.Height];
        FillValues(texture, values);
        return values;
    }

    /// <summary>Writes the start colours (RGBA8 packed as one uint per texel) into <paramref name="destination"/>.</summary>
    public static void FillColors(ShaderRenderTexture texture, uint[] destination)
    {
        if (texture.InitializationTexture is { } init) Sample(init, texture.Width, texture.Height, destination);
        else Array.Fill(destination, White);
    }

    /// <summary>Writes the start values of a float texture into <paramref name="destination"/>.</summary>
    public static void FillValues(ShaderRenderTexture texture, float[] destination)
    {
        if (texture.InitializationTexture is not { } init)
        {
            Array.Clear(destination);
            return;
        }
        var texels = new uint[destination.Length];
        Sample(init, texture.Width, texture.Height, texels);
        for (int i = 0; i < texels.Length; i++) destination[i] = (texels[i] & 0xFF) / 255f;
    }

    // Nearest texel of the image for each texel centre, so an image of another size still covers the texture.
    private static void Sample(Texture2D image, int width, int height, uint[] destination)
    {
        var src = MemoryMarshal.Cast<Color32, uint>(image.Pixels);
        if (image.Width == width && image.Height == height)
        {
            src.CopyTo(destination);
            return;
        }
        for (int y = 0; y < height; y++)
        {
            int sy = (int)(((long)y * 2 + 1) * image.Height / (2L * height));
            for (int x = 0; x < width; x++)
            {
                int sx = (int)(((long)x * 2 + 1) * image.Width / (2L * width));
                destination[y * width + x] = src[sy * image.Width + sx];
            }
        }
    }
}
