using ColorClaim.Engine;
using ColorClaim.Engine.Rendering;
using ColorClaim.Engine.Rendering.Software;

namespace ColorClaim.Content.Shaders;

/// <summary>The shader programs of the content and their names; the one place a device gets them from.</summary>
public static class ContentShaders
{
    public const string FillColor = "ColorClaim/FillColor";
    public const string HeightMap = "ColorClaim/HeightMap";
    public const string ColorCount = "ColorClaim/ColorCount";
    public const string ColorCountKernel = "CSMain";
    /// <summary>The surface the fluid is drawn with; only a window draws it, so it has no software program.</summary>
    public const string FluidSurface = "ColorClaim/FluidSurface";

    /// <summary>Adds the C# programs of every content shader to <paramref name="device"/>.</summary>
    public static SoftwareGraphicsDevice RegisterSoftware(SoftwareGraphicsDevice device)
    {
        ArgumentNullException.ThrowIfNull(device);
        device.RegisterPass(FillColor, new FillColorProgram());
        device.RegisterPass(HeightMap, new HeightMapProgram());
        device.RegisterKernel(ColorCount, ColorCountKernel, new ColorCountProgram());
        return device;
    }

    /// <summary>A software device with every content program.</summary>
    public static SoftwareGraphicsDevice CreateSoftwareDevice() => RegisterSoftware(new SoftwareGraphicsDevice());

    /// <summary>Puts a software device with every content program on <paramref name="scene"/> unless it has a device already.</summary>
    public static IGraphicsDevice EnsureDevice(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (scene.GetService<IGraphicsDevice>() is { } existing) return existing;
        var device = CreateSoftwareDevice();
        GraphicsDevices.Use(scene, device);
        return device;
    }
}
