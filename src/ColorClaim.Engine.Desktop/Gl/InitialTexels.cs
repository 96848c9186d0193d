using ColorClaim.Engine.Rendering;

namespace ColorClaim.Engine.Desktop.Gl;

/// <summary>The texels a render texture starts from.</summary>
public static class InitialTexels
{
    public static uint[] Of(ShaderRenderTexture texture)
    {
        var texels = new uint[texture.Width * texture.Height];
        if (texture.InitializationTexture is not { } init)
        {
            Array.Fill(texels, 0xFFFFFFFFu);
            return texels;
        }
        var src = init.Pixels;
        for (int y = 0; y < texture.Height; y++)
        {
            int sy = (int)((y + 0.5) * init.Height / texture.Height);
            for (int x = 0; x < texture.Width; x++)
            {
                int sx = (int)((x + 0.5) * init.Width / texture.Width);
                texels[y * texture.Width + x] = PixelCounter.Pack(src[sy * init.Width + sx]);
            }
        }
        return texels;
    }
}
