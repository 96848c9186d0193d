using System.Numerics;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using ColorClaim.Content.Shaders;
using ColorClaim.Engine;
using ColorClaim.Engine.Rendering;

namespace ColorClaim.Bench;

/// <summary>Fill-colour surfaces part way through a level, on the content's software device.</summary>
internal static class FluidSurfaces
{
    public static readonly Color[] Colors =
    [
        Color.White, new Color32(230, 40, 40), new Color32(40, 90, 230), new Color32(40, 200, 90), new Color32(240, 200, 40), new Color32(160, 60, 200),
    ];

    /// <summary>
    /// A size x size texture with a round paintable surface, five dots and <paramref name="passes"/> spread passes run,
    /// so fronts, settled paint and untouched white are all there.
    /// </summary>
    public static (Scene Scene, ShaderRenderTexture Texture, Material Material) MidFill(int size, int passes)
    {
        var scene = new Scene(logSink: new MemoryLogSink());
        GraphicsDevices.Use(scene, ContentShaders.CreateSoftwareDevice());
        var init = new Texture2D(size, size);
        float r = size * 0.48f, c = size / 2f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
                init.SetPixel(x, y, (x - c) * (x - c) + (y - c) * (y - c) < r * r ? new Color32(255, 255, 255, 255) : new Color32(0, 0, 0, 0));
        init.Apply();
        var material = new Material("fill", ContentShaders.FillColor);
        var texture = new ShaderRenderTexture(size, size, name: "fill") { Material = material, InitializationTexture = init };
        texture.Initialize();
        material.SetFloat("_DrawMode", 1f);
        material.SetFloat("_DrawBrushSize", 0.02f);
        Vector2[] dots = [new(0.3f, 0.3f), new(0.7f, 0.3f), new(0.5f, 0.55f), new(0.3f, 0.75f), new(0.72f, 0.72f)];
        for (int i = 0; i < dots.Length; i++)
        {
            material.SetColor("_DrawColor", Colors[i + 1]);
            material.SetVector("_DrawPos", new Vector4(dots[i].X, dots[i].Y, 0f, 0f));
            texture.Update(2);
            scene.Step(1f / 60f);
        }
        material.SetFloat("_DrawMode", 0f);
        for (int i = 0; i < passes; i++)
        {
            texture.Update(1);
            scene.Step(1f / 60f);
        }
        // The passes go on from here as a snapshot the benchmark can return to.
        var snapshot = new Texture2D(size, size);
        snapshot.SetPixels(texture.ReadPixels());
        texture.InitializationTexture = snapshot;
        return (scene, texture, material);
    }

    /// <summary>The baseline: one pass over the same bytes, eight lanes at a time, on one thread.</summary>
    public static uint Read(uint[] data)
    {
        ref uint d = ref MemoryMarshal.GetArrayDataReference(data);
        Vector256<uint> a = default, b = default, c = default, e = default;
        int i = 0;
        for (; i + 32 <= data.Length; i += 32)
        {
            a ^= Vector256.LoadUnsafe(ref d, (nuint)i);
            b ^= Vector256.LoadUnsafe(ref d, (nuint)(i + 8));
            c ^= Vector256.LoadUnsafe(ref d, (nuint)(i + 16));
            e ^= Vector256.LoadUnsafe(ref d, (nuint)(i + 24));
        }
        uint rest = 0;
        for (; i < data.Length; i++) rest ^= data[i];
        return Vector256.Sum(a ^ b ^ c ^ e) ^ rest;
    }
}
