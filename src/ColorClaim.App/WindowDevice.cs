using ColorClaim.Content.Shaders;
using ColorClaim.Engine;
using ColorClaim.Engine.Desktop.Gl;
using ColorClaim.Engine.Rendering;

namespace ColorClaim.App;

/// <summary>
/// The graphics device of a window: the content's C# programs and their GLSL twins on the window's GL context, fed
/// the same derived inputs, with textures placed on whichever runs faster here (or where the placement
/// forces them). Needs the window open.
/// </summary>
public static class WindowDevice
{
    /// <param name="programs">The programs to run; the content's by default.</param>
    public static DesktopGraphicsDevice Create(Logger? log, PassPlacement placement = PassPlacement.Auto,
        GlGraphicsDevice.CountMethod counting = GlGraphicsDevice.CountMethod.Measure, GpuPrograms? programs = null)
    {
        programs ??= ContentShaders.Programs;
        var context = GlContext.Get();
        var gl = new GlGraphicsDevice(context, programs, counting, log);
        return new DesktopGraphicsDevice(programs.CreateSoftwareDevice(), gl, context, placement, SpreadSample, log);
    }

    /// <summary>Registers a window device on <paramref name="scene"/> with its pass system and the content's programs.</summary>
    public static DesktopGraphicsDevice Use(Scene scene, PassPlacement placement = PassPlacement.Auto)
    {
        var device = Create(scene.Log, placement);
        GraphicsDevices.Use(scene, device, ContentShaders.Programs);
        return device;
    }

    /// <summary>What a level spends its passes on: spreading, from paint scattered over a white surface.</summary>
    private static (Material, Texture2D)? SpreadSample(int width, int height)
    {
        var material = new Material("device timing", ContentShaders.FillColor);
        material.SetFloat(FillColorParameters.DrawModeProperty, 0f);
        var start = new Texture2D(width, height, "device timing start");
        var white = new Color32(255, 255, 255);
        Color32[] paint = [new(230, 60, 60), new(60, 110, 230), new(250, 190, 40)];
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                uint h = (uint)(x * 73856093 ^ y * 19349663) * 2654435761u;
                start.SetPixel(x, y, h >> 28 == 0 ? paint[h % 3] : white);
            }
        start.Apply();
        return (material, start);
    }
}
