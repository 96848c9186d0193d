/*
 * Bundles a scene, a software device, a fill material and its texture, so that shader tests can
 * paint and spread without a GPU. The constructor wires these together; Image builds the starting
 * texture for it. Dot and Spread set the material's mode, ask the texture for passes and step the
 * scene to run them. Texels and Count then read the result back.
 */
using System.Numerics;
using ColorClaim.Content.Shaders;
using ColorClaim.Engine;
using ColorClaim.Engine.Rendering;

namespace ColorClaim.Content.Tests.Shaders;

/// <summary>A fill-colour texture on a scene with the content's software device, driven pass by pass.</summary>
internal sealed class FillSurface
{
    public const uint White = 0xFFFFFFFFu;
    public static readonly Color32 Red = new(230, 40, 40);
    public static readonly Color32 Blue = new(40, 90, 230);
    /// <summary>Unpaintable, with colour bits that must survive untouched.</summary>
    public static readonly Color32 Hole = new(10, 20, 30, 0);

    public FillSurface(Texture2D init, FillColorProgram? program = null)
    {
        // Log can be used here because property initializers run before the constructor's body.
        Scene = new Scene(logSink: Log);
        var device = ContentShaders.CreateSoftwareDevice();
        // Registered under the fill shader's name before the scene gets the device, so the surface
        // runs the caller's program, for example one with Vectorised off.
        if (program is not null) device.RegisterPass(ContentShaders.FillColor, program);
        GraphicsDevices.Use(Scene, device);
        Material = new Material("fill", ContentShaders.FillColor);
        Texture = new ShaderRenderTexture(init.Width, init.Height, name: "fill") { Material = Material, InitializationTexture = init };
        Texture.Initialize();
    }

    public MemoryLogSink Log { get; } = new();
    public Scene Scene { get; }
    public Material Material { get; }
    public ShaderRenderTexture Texture { get; }
    public int Width => Texture.Width;
    public int Height => Texture.Height;

    /// <summary>A w x h surface, white where <paramref name="paintable"/> holds and <see cref="Hole"/> elsewhere.</summary>
    public static Texture2D Image(int w, int h, Func<int, int, bool>? paintable = null)
    {
        var t = new Texture2D(w, h, "init");
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                t.SetPixel(x, y, paintable is null || paintable(x, y) ? new Color32(255, 255, 255, 255) : Hole);
        t.Apply();
        return t;
    }

    /// <summary>
    /// Position and brush size are fractions of the surface. The material stays in draw mode
    /// afterwards, so Spread has to switch it back.
    /// </summary>
    public void Dot(float u, float v, Color32 color, float brushSize = 0.05f)
    {
        Material.SetFloat("_DrawMode", 1f);
        Material.SetFloat("_DrawBrushSize", brushSize);
        Material.SetColor("_DrawColor", color);
        Material.SetVector("_DrawPos", new Vector4(u, v, 0f, 0f));
        Texture.Update(2);
        Scene.Step(1f / 60f);
    }

    public void Spread(int passes = 1)
    {
        Material.SetFloat("_DrawMode", 0f);
        for (int i = 0; i < passes; i++)
        {
            Texture.Update(1);
            Scene.Step(1f / 60f);
        }
    }

    /// <summary>Spreads until no white is left or <paramref name="maxPasses"/> ran; the passes it took.</summary>
    public int SpreadUntilFull(int maxPasses, int every = 10)
    {
        int passes = 0;
        // White is counted between batches only, so the result is rounded up to a multiple of
        // every and can pass maxPasses: a limit of 25 with batches of 10 can return 30. A value of
        // every below 1 would keep the loop from ending while white is left.
        while (passes < maxPasses && Count(White) > 0)
        {
            Spread(every);
            passes += every;
        }
        return passes;
    }

    public uint[] Texels() => Texture.ReadPixels().Select(c => c.Packed).ToArray();

    public int Count(uint packed) => Texels().Count(c => c == packed);
    public int Count(Color32 c) => Count(c.Packed);
}
