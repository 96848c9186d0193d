using ColorClaim.Engine;
using ColorClaim.Engine.Rendering;
using ColorClaim.Engine.Rendering.Software;
using ColorClaim.Game.Fluid;

namespace ColorClaim.Content.Shaders;

/// <summary>
/// The GPU programs of the content, each registered once with its name, its C# twin, its GLSL (embedded beside
/// this file as Shaders/*.glsl), its derived inputs and its kernels: the one place a device or a window's renderer
/// gets them from, and the one place their names and texture slots are spelled.
/// </summary>
public static class ContentShaders
{
    public const string FillColor = "ColorClaim/FillColor";
    public const string HeightMap = "ColorClaim/HeightMap";
    public const string ColorCount = "ColorClaim/ColorCount";
    public const string ColorCountKernel = "CSMain";
    /// <summary>The surface the fluid is drawn with; only a window draws it, so it has no software program.</summary>
    public const string FluidSurface = "ColorClaim/FluidSurface";

    /// <summary>The fill-colour texture: what the height map grows under and the fluid surface shows.</summary>
    public const string FillTexture = "_FillTex";
    /// <summary>The height texture that raises the fluid surface.</summary>
    public const string HeightTexture = "_HeightTex";

    /// <summary>Every program of the content.</summary>
    public static GpuPrograms Programs { get; } = Register(new GpuPrograms());

    /// <summary>Adds every program of the content to <paramref name="programs"/>.</summary>
    public static GpuPrograms Register(GpuPrograms programs)
    {
        ArgumentNullException.ThrowIfNull(programs);
        return programs
            .Register(new GpuProgram(FillColor)
            {
                Pass = new FillColorProgram(),
                PassGlsl = Glsl("FillColor.frag.glsl"),
                PassInputs = (material, texture, pass, u) =>
                {
                    var p = FillColorParameters.From(material, texture.Width, texture.Height, pass);
                    u.Int("_Mode", p.DrawMode);
                    u.Int("_CenterX", p.CenterX);
                    u.Int("_CenterY", p.CenterY);
                    u.Int("_Radius", p.Radius);
                    u.UInt("_RadiusSquared", p.RadiusSquared);
                    u.UInt("_Color", p.Color);
                    u.UInt("_PassSeed", p.PassSeed);
                },
            })
            .Register(new GpuProgram(HeightMap)
            {
                Pass = new HeightMapProgram(),
                PassGlsl = Glsl("HeightMap.frag.glsl"),
                PassInputs = (material, texture, _, u) =>
                    u.Float(HeightMapParameters.IncreaseHeightSpeedProperty, HeightMapParameters.From(material, texture).Speed),
            })
            .Register(new GpuProgram(ColorCount)
            {
                Kernels =
                [
                    new GpuKernel(ColorCountKernel, new ColorCountProgram(), Glsl("ColorCount.comp.glsl"), new KernelLayout(
                        [ColorCountProgram.InputImage],
                        [new(ColorCountProgram.ColorsBuffer, 0, Written: false), new(ColorCountProgram.ColorsCountBuffer, 1, Written: true)],
                        SizeUniform: "_TexSize"), ColorCountProgram.Validate),
                ],
            })
            .Register(new GpuProgram(FluidSurface)
            {
                Surface = new SurfaceProgram(Glsl("FluidSurface.vert.glsl"), Glsl("FluidSurface.frag.glsl"), FillTexture, HeightTexture,
                    FluidTexture._TessellateAmount, [FluidTexture._HeightStrength, FluidTexture._FluidNoiseStrength, Fluid.FluidTemplates.RimInsetProperty]),
            });
    }

    /// <summary>Adds the C# programs of every content shader to <paramref name="device"/>.</summary>
    public static SoftwareGraphicsDevice RegisterSoftware(SoftwareGraphicsDevice device) => Programs.RegisterSoftware(device);

    /// <summary>A software device with every content program.</summary>
    public static SoftwareGraphicsDevice CreateSoftwareDevice() => Programs.CreateSoftwareDevice();

    /// <summary>Puts a software device with every content program on <paramref name="scene"/> unless it has a device already.</summary>
    public static IGraphicsDevice EnsureDevice(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (scene.GetService<IGraphicsDevice>() is { } existing) return existing;
        var device = CreateSoftwareDevice();
        GraphicsDevices.Use(scene, device, Programs);
        return device;
    }

    /// <summary>The GLSL source embedded as Shaders/<paramref name="file"/>.</summary>
    public static string Glsl(string file)
    {
        using var stream = typeof(ContentShaders).Assembly.GetManifestResourceStream("Shaders/" + file)
            ?? throw new InvalidOperationException($"the GLSL source Shaders/{file} is not embedded in {typeof(ContentShaders).Assembly.GetName().Name}");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
