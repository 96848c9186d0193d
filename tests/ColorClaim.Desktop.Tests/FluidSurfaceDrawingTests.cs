/*
 * Draws a fluid surface lying on a white box and reads back pixels to see paint, bare surface and
 * the hole in it. Build sets up the scene, the graphics device, the fill and height textures and
 * the surface material; PaintAndCapture then drops paint, runs the simulation and captures the
 * window. World and At lead from a texture coordinate to the pixel that shows it, and must agree
 * with the mesh made by TopDown. One test measures memory allocated while drawing instead of
 * looking at pixels.
 */
using System.Numerics;
using ColorClaim.App;
using ColorClaim.Content.Shaders;
using ColorClaim.Engine;
using ColorClaim.Engine.Desktop;
using ColorClaim.Engine.Desktop.Gl;
using ColorClaim.Engine.Rendering;
using Xunit.Abstractions;

namespace ColorClaim.Desktop.Tests;

[Collection(WindowCollection.Name)]
public sealed class FluidSurfaceDrawingTests(WindowFixture fixture, ITestOutputHelper output)
{
    private static readonly Color Background = new(0.12f, 0.16f, 0.22f);
    private static readonly Color Paint = new(0.9f, 0.2f, 0.15f);
    /// <summary>
    /// The box's edge length and the height of its top. Build and World both use them, so the
    /// sampled points follow the geometry.
    /// </summary>
    private const float Side = 4f, Top = 1f;

    /// <summary>A 1 x 1 plane facing up with u along -x and v along -z, the levels' top-down projection.</summary>
    private static Mesh TopDown(int divisions)
    {
        var p = MeshBuilder.Plane(1f, 1f, divisions, "top");
        // Both coordinates are flipped, so (0, 0) becomes (1, 1); World relies on this direction.
        return new Mesh("top", p.Positions, p.Normals, p.Uvs.Select(uv => new Vector2(1f - uv.X, 1f - uv.Y)).ToArray(), p.Indices);
    }

    /// <summary>
    /// Owns nothing by itself: each test releases the two render textures when it is done.
    /// </summary>
    private sealed record Bench(Scene Scene, MemoryLogSink Log, Camera Camera, ShaderRenderTexture Fill, ShaderRenderTexture Height, Material FillMaterial, MeshRenderer Surface);

    /// <summary>A white box under a fluid surface whose start image leaves a round hole of unpaintable texels.</summary>
    private static Bench Build(PassPlacement placement, string surfaceShader = ContentShaders.FluidSurface, GpuPrograms? programs = null)
    {
        var log = new MemoryLogSink();
        var scene = new Scene(logSink: log);
        scene.MakeCurrent();
        // The scene is current and has its device before the render textures are created, as their
        // constructors are handed neither.
        WindowDevice.Use(scene, placement);
        // Replaces the program table before any material names a shader, so a test can draw with a
        // program of its own.
        if (programs is not null) scene.SetService(programs);
        var cam = scene.CreateObject("Main Camera");
        cam.Tag = Camera.MainCameraTag;
        var camera = cam.AddComponent<Camera>();
        camera.BackgroundColor = Background;
        cam.Transform.Position = new Vector3(0, 7.5f, -4.5f);
        cam.Transform.LookAt(new Vector3(0, Top, 0));
        scene.CreateObject("Light").AddComponent<Light>().Transform.LookAt(new Vector3(0.3f, -1f, 0.5f));

        var box = scene.CreateObject("Model");
        box.Transform.Position = new Vector3(0, Top / 2, 0);
        var boxRenderer = box.AddComponent<MeshRenderer>();
        boxRenderer.Mesh = MeshBuilder.Box(new Vector3(Side, Top, Side));
        boxRenderer.SharedMaterial = new Material("model", Material.DefaultShader, Color.White);

        const int size = 128;
        var start = new Texture2D(size, size, "start");
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // The hole's centre is at texel 96 of 128, which is 0.75 in both directions, and
                // its radius of 14 texels is about 0.11 of the width. Alpha 0 marks texels that
                // take no paint.
                float dx = x - size * 0.75f, dy = y - size * 0.75f;
                start.SetPixel(x, y, dx * dx + dy * dy < 14 * 14 ? new Color32(0, 0, 0, 0) : new Color32(255, 255, 255));
            }
        start.Apply();
        var fillMaterial = new Material("fill", ContentShaders.FillColor);
        var fill = new ShaderRenderTexture(size, size, RenderTextureFormat.Rgba8, "fill") { InitializationTexture = start, Material = fillMaterial };
        var heightMaterial = new Material("height", ContentShaders.HeightMap);
        // The height pass reads the fill texture, which is why fill is initialised first below and
        // updated first in each round later.
        heightMaterial.SetTexture(HeightMapParameters.FillTextureProperty, fill);
        heightMaterial.SetFloat(HeightMapParameters.IncreaseHeightSpeedProperty, 0.01f);
        var height = new ShaderRenderTexture(size, size, RenderTextureFormat.RFloat, "height") { Material = heightMaterial };
        fill.Initialize();
        height.Initialize();

        var surfaceMaterial = new Material("surface", surfaceShader);
        surfaceMaterial.SetTexture(ContentShaders.FillTexture, fill);
        surfaceMaterial.SetTexture(ContentShaders.HeightTexture, height);
        surfaceMaterial.SetFloat(ColorClaim.Game.Fluid.FluidTexture._HeightStrength, 0.3f);
        surfaceMaterial.SetFloat(ColorClaim.Game.Fluid.FluidTexture._FluidNoiseStrength, 0.3f);
        surfaceMaterial.SetFloat(ColorClaim.Game.Fluid.FluidTexture._TessellateAmount, 16f);
        var surface = scene.CreateObject("FluidSurface");
        // Lifted slightly off the box, since two faces at the same depth would flicker through
        // each other.
        surface.Transform.Position = new Vector3(0, Top + 0.004f, 0);
        // The mesh is 1 by 1, so this scale makes it cover the box's top exactly.
        surface.Transform.LocalScale = new Vector3(Side, 1f, Side);
        var surfaceRenderer = surface.AddComponent<MeshRenderer>();
        surfaceRenderer.Mesh = TopDown(8);
        surfaceRenderer.SharedMaterial = surfaceMaterial;
        return new Bench(scene, log, camera, fill, height, fillMaterial, surfaceRenderer);
    }

    /// <summary>
    /// The inverse of the mesh's mapping: (0.5, 0.5) is the middle of the top, and (0.3, 0.3) gives
    /// 2 - 4 * 0.3 = 0.8 for both x and z.
    /// </summary>
    private static Vector3 World(Vector2 uv) => new(Side * 0.5f - Side * uv.X, Top, Side * 0.5f - Side * uv.Y);

    [DisplayTheory]
    [InlineData(PassPlacement.Gl)]
    [InlineData(PassPlacement.Software)]
    public void The_surface_shows_paint_where_it_was_dropped_white_where_bare_and_nothing_over_the_hole(PassPlacement placement)
    {
        fixture.Resize(540, 960);
        var b = Build(placement);
        var (img, paint) = PaintAndCapture(b, $"fluid-surface-{placement}");
        // Lighting changes the exact colour, so only a clear lead of red over green and blue is
        // asked for.
        Assert.True(paint.r > 120 && paint.r > paint.g + 60 && paint.r > paint.b + 60, $"paint shows {paint}");
        // About half the surface's width from both the dot and the hole's centre, out of reach of
        // the paint and clear of the hole's edge.
        var bare = At(b, img, new Vector2(0.8f, 0.25f));
        Assert.True(bare.r > 150 && Math.Abs(bare.r - bare.g) < 12 && Math.Abs(bare.r - bare.b) < 20, $"bare surface shows {bare}");
        // Over the hole the surface is not drawn: the box's own top shows, white as the bare surface is lit.
        var hole = At(b, img, new Vector2(0.75f, 0.75f));
        Assert.True(Pixels.Distance(hole, bare) < 30, $"the hole shows {hole}, the bare surface {bare}");
        // A warning or error logged by any pass fails the test even when the picture looks right.
        Assert.DoesNotContain(b.Log.Entries, e => e.Level != LogLevel.Info);
        b.Fill.Release();
        b.Height.Release();
    }

    [DisplayFact]
    public void A_surface_program_registered_under_a_name_of_its_own_is_drawn_from_the_renderers_table()
    {
        fixture.Resize(540, 960);
        ContentShaders.Programs.TryGet(ContentShaders.FluidSurface, out var fluid);
        // The shipped programs are registered too, because the fill and height materials still
        // name theirs; only the surface part is borrowed for the new name.
        var programs = ContentShaders.Register(new GpuPrograms()).Register(new GpuProgram("Test/Surface") { Surface = fluid!.Surface });
        var b = Build(PassPlacement.Gl, "Test/Surface", programs);

        var (_, paint) = PaintAndCapture(b, "registered-surface");

        // Drawn as an unknown material instead, the surface would be plain lit white with no paint on it.
        Assert.True(paint.r > 120 && paint.r > paint.g + 60 && paint.r > paint.b + 60, $"paint shows {paint}");
        Assert.DoesNotContain(b.Log.Entries, e => e.Level != LogLevel.Info);
        b.Fill.Release();
        b.Height.Release();
    }

    [DisplayFact]
    public void Drawing_a_scene_with_a_surface_allocates_nothing_once_its_uploads_are_made()
    {
        fixture.Resize(540, 960);
        var b = Build(PassPlacement.Gl);
        var renderer = fixture.Window.SceneRenderer;
        // Made once outside the loops, so that its own allocation is not measured.
        var plan = FramePlan.SceneOnly(540, 960);
        // Past the first frames' uploads and the first look for unused meshes (every thirtieth frame).
        for (int i = 0; i < 40; i++) renderer.Draw(b.Scene, plan);

        // Drawn every frame: garbage here is garbage at sixty frames a second.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 60; i++) renderer.Draw(b.Scene, plan);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        // Exactly zero: even one small object per frame would show as sixty of them. The counter
        // covers this thread only, so work elsewhere in the process does not disturb it.
        Assert.Equal(0, bytes);
        Assert.DoesNotContain(b.Log.Entries, e => e.Level != LogLevel.Info);
        b.Fill.Release();
        b.Height.Release();
    }

    private static readonly Vector2 Dot = new(0.3f, 0.3f);

    /// <summary>
    /// The lift raises the sampled point above the box's top. The camera looks down at a slant, so
    /// paint that has risen appears at another pixel than the flat spot below it.
    /// </summary>
    private Color32 At(Bench b, ScreenImage img, Vector2 uv, float lift = 0f)
    {
        var s = b.Camera.WorldToScreenPoint(World(uv) + new Vector3(0, lift, 0));
        var w = fixture.Window.View.ToWindow(new Vector2(s.X, s.Y));
        return img[(int)w.X, (int)w.Y];
    }

    // Drops paint at Dot, lets it spread and rise for half a second, and reads the window just over the dot.
    private (ScreenImage Image, Color32 Paint) PaintAndCapture(Bench b, string name)
    {
        var dot = Dot;
        // Draw mode is on only for the Update call that drops the paint. It goes back to 0 before
        // the loop, so the 30 rounds only spread what is there.
        b.FillMaterial.SetFloat(FillColorParameters.DrawModeProperty, 1f);
        b.FillMaterial.SetFloat(FillColorParameters.DrawBrushSizeProperty, 0.05f);
        b.FillMaterial.SetVector(FillColorParameters.DrawPosProperty, new Vector4(dot, 0, 0));
        b.FillMaterial.SetColor(FillColorParameters.DrawColorProperty, Paint);
        b.Fill.Update(2);
        b.Scene.Step(1f / 60f);
        b.FillMaterial.SetFloat(FillColorParameters.DrawModeProperty, 0f);
        for (int i = 0; i < 30; i++)
        {
            // Fill goes before height so that each height update sees the paint of the same round.
            // Thirty steps of 1/60 make the half second.
            b.Fill.Update(1);
            b.Height.Update(1);
            b.Scene.Step(1f / 60f);
        }
        var img = fixture.Capture(b.Scene, name, output);
        return (img, At(b, img, dot, 0.05f));
    }
}
