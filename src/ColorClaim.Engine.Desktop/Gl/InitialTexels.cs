using System.Runtime.InteropServices;
using ColorClaim.Engine.Rendering;

namespace ColorClaim.Engine.Desktop.Gl;

/// <summary>
/// The texels a render texture starts from, as every device starts it: the nearest texel of the initialisation
/// image for each texel centre, or white; float textures take the image's red byte / 255, or 0.
/// </summary>
public static class InitialTexels
{
    public static uint[] Colors(ShaderRenderTexture texture)
    {
        var texels = new uint[texture.Width * texture.Height];
        if (texture.InitializationTexture is { } init) Sample(init, texture.Width, texture.Height, texels);
        else Array.Fill(texels, 0xFFFFFFFFu);
        return texels;
    }

    public static float[] Values(ShaderRenderTexture texture)
    {
        var values = new float[texture.Width * texture.Height];
        if (texture.InitializationTexture is not { } init) return values;
        var texels = new uint[values.Length];
        Sample(init, texture.Width, texture.Height, texels);
        for (int i = 0; i < texels.Length; i++) values[i] = (texels[i] & 0xFF) / 255f;
        return values;
    }

    private static void Sample(Rendering.Texture2D image, int width, int height, uint[] destination)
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
