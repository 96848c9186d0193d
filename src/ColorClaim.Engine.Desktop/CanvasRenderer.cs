namespace ColorClaim.Engine.Desktop;

/// <summary>Draws the scene's interface canvas over the 3D view.</summary>
public sealed class CanvasRenderer : IDisposable
{
    private readonly FontSet fonts;
    private readonly GpuTextureCache textures;

    public CanvasRenderer(FontSet fonts, GpuTextureCache textures)
    {
        this.fonts = fonts;
        this.textures = textures;
    }

    public void Draw(Scene scene, int width, int height)
    {
        _ = (fonts, textures, scene, width, height);
    }

    public void Dispose() { }
}
