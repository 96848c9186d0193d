using System.Numerics;
using ColorClaim.Engine;
using ColorClaim.Engine.Physics;
using ColorClaim.Engine.Rendering;
using ColorClaim.Engine.UI;
using ColorClaim.Game.Fluid;
using ColorClaim.Game.UI;
using static ColorClaim.Content.UiNodes;

namespace ColorClaim.Content.Fluid;

/// <summary>The fluid test bench's key objects, as its builder wired them.</summary>
public sealed record FluidBenchObjects(
    Camera Camera,
    DebugText DebugText,
    ExampleFluidManager Manager,
    ExamplePlayerRaycast PlayerRaycast,
    FluidTemplates.FluidParts Fluid);

/// <summary>
/// A scene of its own for trying the fluid texture outside the level flow: a block with a ring-shaped paintable top,
/// three dots that start spreading at once, a tap that paints red wherever it lands, and the white count on the
/// debug overlay.
/// </summary>
public static class FluidBenchScene
{
    public static readonly Vector3 CameraPosition = new(-5.5f, 10f, 0f);
    /// <summary>Size of the bench block; its top lies at height 0, where the fitting plane is.</summary>
    public static readonly Vector3 BlockSize = new(6f, 1f, 6f);

    public static readonly Vector2[] Dots = [new(0.5f, 0.2f), new(0.2f, 0.7f), new(0.8f, 0.7f)];
    public static readonly Color[] DotColors = [HexColor.Parse("#3D7BFF"), HexColor.Parse("#FFC83D"), HexColor.Parse("#38C172")];
    public static readonly Color32 TapColor = new(235, 64, 64, 255);

    public static FluidBenchObjects Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        using (scene.DeferCreation())
        {
            var camObject = scene.CreateObject("Main Camera");
            camObject.Tag = Camera.MainCameraTag;
            camObject.Transform.Position = CameraPosition;
            camObject.Transform.LookAt(Vector3.Zero);
            var camera = camObject.AddComponent<Camera>();
            camera.FieldOfView = 60f;
            camera.BackgroundColor = Palette.Sky;

            var bench = scene.CreateObject("FluidBench");
            var fluid = FluidTemplates.BuildFluid(scene, bench.Transform);

            var manager = bench.AddComponent<ExampleFluidManager>();
            manager.updatePropertiesEveryFrame = true;
            manager.dotsArr = (Vector2[])Dots.Clone();
            manager.colorsArr = (Color[])DotColors.Clone();
            manager.fluidTexture = fluid.FluidTexture;
            manager.testTopPlane = fluid.TopRaycastPlane;
            var sim = new FluidTexture.SimData { vertexesTesselate = 8f };
            sim.SetDefault();
            manager.setupData = new FluidTexture.SetupData
            {
                startSimState = FluidTexture.SimState.Pause,
                fluidTexture = RingImage(FluidTemplates.TextureSize),
                modelData = new FluidTexture.ModelData
                {
                    modelTemplate = Block,
                    offset = new Vector3(0f, -BlockSize.Y * 0.5f, 0f),
                    yScale = 1f,
                },
                simData = sim,
                drawData = new FluidTexture.DrawData { color = Color.White, brushSize = 0.02f },
            };

            var input = scene.CreateObject("Input", bench.Transform);
            var raycast = input.AddComponent<ExamplePlayerRaycast>();
            raycast.drawColor = TapColor;
            raycast.fluidTexture = fluid.FluidTexture;

            var debug = BuildOverlay(scene);
            foreach (var root in new[] { camObject, bench, debug.Transform.Root.SceneObject }) Wiring.Check(root, "the fluid bench scene");
            return new FluidBenchObjects(camera, debug, manager, raycast, fluid);
        }
    }

    /// <summary>Grey, so the paintable ring, white until paint reaches it, stands out from the rest of the top.</summary>
    public static readonly Color BlockColor = HexColor.Parse("#8E99AA");

    /// <summary>The bench's model: a grey block with a convex collider.</summary>
    public static readonly IObjectTemplate<MeshRenderer> Block = new ObjectTemplate<MeshRenderer>("BenchBlock", scene =>
    {
        var mesh = MeshBuilder.Box(BlockSize, "BenchBlock");
        var o = scene.CreateObject("BenchBlock");
        var renderer = o.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = new Material("BenchBlock", Material.DefaultShader, BlockColor);
        var collider = o.AddComponent<MeshCollider>();
        collider.SharedMesh = mesh;
        collider.Convex = true;
        return renderer;
    });

    /// <summary>
    /// White on a ring between 0.12 and 0.46 of the width from the centre, cut by one transparent spoke, so the
    /// spread has to go round; transparent elsewhere.
    /// </summary>
    public static Texture2D RingImage(int size)
    {
        var image = new Texture2D(size, size, "BenchRing");
        var white = new Color32(255, 255, 255, 255);
        var clear = new Color32(255, 255, 255, 0);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float u = (x + 0.5f) / size - 0.5f, v = (y + 0.5f) / size - 0.5f;
                float r = MathF.Sqrt(u * u + v * v);
                bool spoke = u > 0f && MathF.Abs(v) < 0.02f;
                image.SetPixel(x, y, r >= 0.12f && r <= 0.46f && !spoke ? white : clear);
            }
        image.Apply();
        return image;
    }

    private static DebugText BuildOverlay(Scene scene)
    {
        var root = scene.CreateObject("Canvas");
        root.AddComponent<Canvas>();
        root.AddComponent<LayoutRect>().StretchToParent();
        var rect = Node(scene, "DebugOverlay", root.Transform, TopLeft, new Vector2(28f, 40f), new Vector2(1024f, 200f));
        var label = rect.Text("", 40f, Palette.Ink, TextAlignment.TopLeft);
        var debug = rect.SceneObject.AddComponent<DebugText>();
        debug.debugText = label;
        return debug;
    }
}
