using System.Numerics;
using ColorClaim.Engine;
using ColorClaim.Engine.Physics;
using ColorClaim.Engine.Rendering;
using ColorClaim.Engine.Rendering.Software;
using ColorClaim.Game.Fluid;

namespace ColorClaim.Game.Tests.Fluid;

/// <summary>
/// The game flow over fill-colour levels built like the shipped template but small: a 16 x 16 fill texture whose
/// left quarter cannot take paint, a 4 x 1 x 4 block whose top lies at height 0, a top ray-cast plane, and the
/// test programs on a software device. Presses go through the scripted pointer and the physics ray like a player's.
/// </summary>
public sealed class FluidFixture : IDisposable
{
    public const int Size = 16;
    /// <summary>Columns x below this cannot take paint.</summary>
    public const int BlockedColumns = 4;
    public static readonly Color Player = new(0.2f, 0.6f, 0.9f, 1f);
    public static readonly Color Red = new(0.9f, 0.2f, 0.2f, 1f);
    public static readonly Color Green = new(0.2f, 0.8f, 0.3f, 1f);

    public readonly GameFixture Game;
    public readonly SoftwareGraphicsDevice Device = new();
    public readonly TestCountKernel Counter = new();
    public readonly ScriptedCountKernel Scripted = new();
    public readonly List<Color> Ends = new();
    /// <summary>How many counts the scripted kernel had made when the level ended.</summary>
    public int? EndDispatch;

    /// <param name="scriptedCounts">Counts come from <see cref="Scripted"/> instead of the texture.</param>
    public FluidFixture(LevelData data, bool scriptedCounts = false, int levelCount = 1)
    {
        var levels = Enumerable.Range(0, levelCount)
            .Select(i => (LevelObjBase)new FluidLevelObj { name = $"fill-{i}", levelTemplate = Template(scriptedCounts), levelData = data })
            .ToList();
        Game = new GameFixture(levels);
        Device.RegisterPass(TestPaintProgram.Shader, new TestPaintProgram());
        Device.RegisterPass(TestHeightProgram.Shader, new TestHeightProgram());
        Device.RegisterKernel(TestCountKernel.Shader, "CSMain", Counter);
        Device.RegisterKernel(ScriptedCountKernel.Shader, "CSMain", Scripted);
        GraphicsDevices.Use(Game.Scene, Device);
        Game.Start();
        Controller.OnEndLevel += o =>
        {
            Ends.Add((Color)o);
            EndDispatch ??= Scripted.Dispatches;
        };
    }

    public Scene Scene => Game.Scene;
    public FluidLevelController Controller => (FluidLevelController)Game.Levels.CurLevelController!;
    public FluidTexture Texture => Controller.fluidTexture!;
    public PlayerDrawController Input => Controller.playerDrawController!;
    public ShaderRenderTexture Fill => Texture.fillColorsRendererTexture!;
    public string[] Infos => Game.Log.Messages(LogLevel.Info).ToArray();

    public void Step(int frames = 1) => Game.Step(frames);

    /// <summary>A level whose surface starts as the fixture's image, with the given dots and end threshold.</summary>
    public static LevelData Level(int unreachable, params DrawDotData[] dots) => new()
    {
        unreachableWhitePixelsCount = unreachable,
        playerColor = Player,
        startDotsData = dots,
        setupData = Setup(),
    };

    public static DrawDotData Dot(float u, float v, Color color) => new() { position = new Vector2(u, v), color = color };

    public static FluidTexture.SetupData Setup(int updateTimes = 1)
    {
        var sim = new FluidTexture.SimData();
        sim.SetDefault();
        sim.updateTimes = updateTimes;
        return new FluidTexture.SetupData
        {
            fluidTexture = Image(),
            modelData = new FluidTexture.ModelData { modelTemplate = Block, offset = new Vector3(0f, -0.5f, 0f), yScale = 1f },
            simData = sim,
            drawData = new FluidTexture.DrawData { color = Color.White, brushSize = 0.1f },
        };
    }

    /// <summary>White, except the left columns, which are transparent and so cannot take paint.</summary>
    public static Texture2D Image()
    {
        var t = new Texture2D(Size, Size, "fill-image");
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
                t.SetPixel(x, y, x < BlockedColumns ? new Color32(255, 255, 255, 0) : new Color32(255, 255, 255, 255));
        t.Apply();
        return t;
    }

    /// <summary>Presses the pointer on the screen point above a texture coordinate of the top plane and runs the frame.</summary>
    public void Tap(Vector2 uv)
    {
        Scene.Pointer.Script!.Press(ScreenPointOf(uv));
        Step();
    }

    public Vector2 ScreenPointOf(Vector2 uv)
    {
        var top = Controller.topRaycastPlane!;
        var b = top.Bounds;
        var world = new Vector3(b.Center.X + b.Size.X * (0.5f - uv.X), b.Center.Y, b.Center.Z + b.Size.Z * (0.5f - uv.Y));
        var screen = Game.Camera.WorldToScreenPoint(world);
        return new Vector2(screen.X, screen.Y);
    }

    /// <summary>The paint colour of every texel, row 0 first.</summary>
    public Color32[] Texels => Fill.ReadPixels();

    public int CountOf(Color c) => Texels.Count(t => t == c.ToColor32());

    /// <summary>Steps frames until the level ends or <paramref name="maxSeconds"/> of game time have passed.</summary>
    public void RunUntilEnd(float maxSeconds = 10f)
    {
        int frames = (int)(maxSeconds / GameFixture.Dt);
        for (int i = 0; i < frames && Ends.Count == 0; i++) Step();
    }

    /// <summary>Taps inside the paintable part and waits the two frames of the check.</summary>
    public void TapThatTakes()
    {
        Tap(new Vector2(0.6f, 0.5f));
        Step(2);
    }

    /// <summary>
    /// Sets the game manager's running flag. Only its own win and loss handling clear it, and those would end the
    /// level under test; this stands in for a game that is paused while the level measures.
    /// </summary>
    public void SetRunning(bool running) =>
        typeof(GameManager).GetProperty(nameof(GameManager.IsRun))!.SetValue(Game.Game, running);

    public void Dispose() => Game.Dispose();

    public static readonly IObjectTemplate<MeshRenderer> Block = new ObjectTemplate<MeshRenderer>("block", scene =>
    {
        var mesh = MeshBuilder.Box(new Vector3(4f, 1f, 4f), "block");
        var o = scene.CreateObject("block");
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        var c = o.AddComponent<MeshCollider>();
        c.SharedMesh = mesh;
        c.Convex = true;
        return r;
    });

    /// <summary>A one-unit square facing +y with u along -x and v along -z, raised a little above its origin.</summary>
    public static Mesh TopPlane(float lift)
    {
        var plane = MeshBuilder.Plane(1f, 1f, 1, "top");
        return new Mesh("top", plane.Positions.Select(p => p with { Y = p.Y + lift }).ToArray(), plane.Normals,
            plane.Uvs.Select(uv => new Vector2(1f - uv.X, 1f - uv.Y)).ToArray(), plane.Indices);
    }

    public static readonly IObjectTemplate<TextureMarker> Marker = new ObjectTemplate<TextureMarker>("marker", scene =>
    {
        var o = scene.CreateObject("marker");
        var m = o.AddComponent<TextureMarker>();
        m.meshRenderer = o.AddComponent<MeshRenderer>();
        m.meshRenderer.Mesh = MeshBuilder.Box(1f);
        m.meshRenderer.SharedMaterial = new Material("marker");
        m.yScale = 0.05f;
        m.sizeRelativeToPlatform = 0.1f;
        return m;
    });

    public static IObjectTemplate<LevelControllerBase> Template(bool scriptedCounts) => new ObjectTemplate<LevelControllerBase>("fill", scene =>
    {
        var root = scene.CreateObject("fill");
        var controller = root.AddComponent<FluidLevelController>();
        var fill = new ShaderRenderTexture(Size, Size, RenderTextureFormat.Rgba8, "fill") { Material = new Material("fill", TestPaintProgram.Shader) };
        var height = new ShaderRenderTexture(Size, Size, RenderTextureFormat.RFloat, "height") { Material = new Material("height", TestHeightProgram.Shader) };

        var fluidObject = scene.CreateObject("fluid", root.Transform);
        var fluid = fluidObject.AddComponent<FluidTexture>();
        var analyse = fluidObject.AddComponent<TextureAnalyse>();
        analyse.cShader = new ComputeShader(scriptedCounts ? ScriptedCountKernel.Shader : TestCountKernel.Shader);
        analyse.renderTexture = fill;
        var connector = fluidObject.AddComponent<FormModelConnector>();

        var plane = scene.CreateObject("plane", fluidObject.Transform);
        plane.Layer = PhysicsLayers.IgnoreRaycast;
        var planeMesh = TopPlane(0f);
        var planeRenderer = plane.AddComponent<MeshRenderer>();
        planeRenderer.Mesh = planeMesh;
        plane.AddComponent<MeshCollider>().SharedMesh = planeMesh;
        connector.planeTransform = plane.Transform;
        connector.planeRenderer = planeRenderer;
        connector.modelTransform = scene.CreateObject("model", fluidObject.Transform).Transform;
        connector.markersTransform = scene.CreateObject("markers", fluidObject.Transform).Transform;
        connector.markerTemplate = Marker;

        var top = scene.CreateObject("top", root.Transform);
        top.Tag = PlayerDrawController.DefaultDrawAllowedTag;
        var topMesh = TopPlane(0.01f);
        var topRenderer = top.AddComponent<MeshRenderer>();
        topRenderer.Mesh = topMesh;
        top.AddComponent<MeshCollider>().SharedMesh = topMesh;

        var surface = scene.CreateObject("surface", top.Transform).AddComponent<MeshRenderer>();
        surface.SharedMaterial = new Material("surface", "Test/Surface");

        fluid.textureAnalyser = analyse;
        fluid.modelConnector = connector;
        fluid.vertexFluidRenderer = surface;
        fluid.fillColorsRendererTexture = fill;
        fluid.heightMapRendererTexture = height;

        controller.fluidTexture = fluid;
        controller.topRaycastPlane = topRenderer;
        controller.playerDrawController = scene.CreateObject("input", root.Transform).AddComponent<PlayerDrawController>();
        return controller;
    });
}
