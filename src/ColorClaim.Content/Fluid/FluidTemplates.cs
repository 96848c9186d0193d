using System.Numerics;
using ColorClaim.Content.Shaders;
using ColorClaim.Engine;
using ColorClaim.Engine.Physics;
using ColorClaim.Engine.Rendering;
using ColorClaim.Game.Fluid;

namespace ColorClaim.Content.Fluid;

/// <summary>
/// The fill-colour level's object templates, as an editor would have authored them: the controller with its fluid
/// texture (fill and height textures, counter, model connector with fitting plane, model anchor and markers), the
/// top ray-cast plane with the fluid surface drawn on it, and the drawing input.
/// </summary>
public static class FluidTemplates
{
    /// <summary>The kind's icon on the level map: a splash of paint, three drops running together.</summary>
    public static SceneObject MapIcon(Scene scene, Transform node)
    {
        var splash = UiNodes.Node(scene, "FillIcon", node, UiNodes.Center, new Vector2(0f, 48f), new Vector2(60f, 40f));
        UiNodes.Node(scene, "DropA", splash.Transform, UiNodes.Center, new Vector2(-12f, 2f), new Vector2(32f, 32f)).Fill(new Color(1f, 1f, 1f, 0.95f), 1f);
        UiNodes.Node(scene, "DropB", splash.Transform, UiNodes.Center, new Vector2(13f, -5f), new Vector2(24f, 24f)).Fill(new Color(1f, 1f, 1f, 0.7f), 1f);
        UiNodes.Node(scene, "DropC", splash.Transform, UiNodes.Center, new Vector2(16f, 13f), new Vector2(14f, 14f)).Fill(new Color(1f, 1f, 1f, 0.95f), 1f);
        return splash.SceneObject;
    }

    /// <summary>Texels per side of the fill-colour and height textures.</summary>
    public const int TextureSize = 512;
    public const string FillTextureName = "FillColors";
    public const string HeightTextureName = "HeightMap";
    /// <summary>Texture slots of the fluid-surface material.</summary>
    public const string FillTexSlot = ContentShaders.FillTexture;
    public const string HeightTexSlot = ContentShaders.HeightTexture;
    /// <summary>Tessellation of the fluid-surface mesh: quads per side.</summary>
    public const int SurfaceDivisions = 64;
    /// <summary>How far the fluid surface floats above the top ray-cast plane, so it never fights the model's top.</summary>
    public const float SurfaceLift = 0.004f;

    public static readonly Color MarkerColor = Color.White;
    public static readonly Color PlaneColor = HexColor.Parse("#C9D2DE");

    /// <summary>
    /// A one-unit square facing +y whose texture coordinates are the top-down projection the level uses: (0, 0) at the
    /// +x +z corner, (1, 1) at the -x -z corner, so u runs along world -x and v along world -z. Markers are laid out by
    /// the same rule, so a tap, its paint and its marker meet.
    /// </summary>
    public static Mesh TopDownPlane(int divisions, string name, float lift = 0f)
    {
        var plane = MeshBuilder.Plane(1f, 1f, divisions, name);
        var uvs = plane.Uvs.Select(uv => new Vector2(1f - uv.X, 1f - uv.Y)).ToArray();
        var positions = plane.Positions.Select(p => p with { Y = p.Y + lift }).ToArray();
        return new Mesh(name, positions, plane.Normals, uvs, plane.Indices);
    }

    /// <summary>
    /// How far the ray-cast plane's triangles stand above the point it is placed at. Placed on a flat-topped model
    /// it would lie in the model's top face, and a ray could then find the untagged model first.
    /// </summary>
    public const float RayPlaneLift = 0.01f;

    public const string RimInsetProperty = "_RimInset";

    /// <summary>
    /// How far inside its paintable area the surface draws its rim, in texels: the models' rounded top edge (a bevel
    /// of 0.07 to 0.1 on a 4.4 footprint, 8 to 12 texels of 512) falls away from the flat top, and paint drawn at the
    /// top's height over its outer third would float beyond the model's side.
    /// </summary>
    public const float RimInsetTexels = 3f;

    /// <summary>
    /// The world point of the top ray-cast plane at a texture coordinate, by the projection above. The plane is fitted
    /// to the model's footprint when the level starts, so a model's own texture coordinates must run 0 to 1 across its
    /// collider's footprint on each axis for its paint to appear where the tap lands.
    /// </summary>
    public static Vector3 SurfacePoint(MeshRenderer topRaycastPlane, Vector2 uv)
    {
        ArgumentNullException.ThrowIfNull(topRaycastPlane);
        var b = topRaycastPlane.Bounds;
        return new Vector3(b.Center.X + b.Size.X * (0.5f - uv.X), b.Center.Y, b.Center.Z + b.Size.Z * (0.5f - uv.Y));
    }

    private static readonly Mesh TopPlaneMesh = TopDownPlane(1, "TopRaycastPlane", RayPlaneLift);
    private static readonly Mesh SurfaceMesh = TopDownPlane(SurfaceDivisions, "FluidSurface");
    private static readonly Mesh FittingPlaneMesh = TopDownPlane(1, "FittingPlane");

    /// <summary>The fill-colour level controller template.</summary>
    public static IObjectTemplate<FluidLevelController> Controller(string name) =>
        new ObjectTemplate<FluidLevelController>(name, scene => BuildController(scene, name));

    /// <summary>Height of the marker head's centre above the model's foot; the shipped models stand 0.6 high and
    /// their fluid rises up to about 0.4 above that.</summary>
    public const float MarkerHeadHeight = 1.45f;
    /// <summary>Vertical radius of the head; its horizontal radius is half the marker's width.</summary>
    public const float MarkerHeadRadius = 0.2f;
    public static readonly Color MarkerStemColor = HexColor.Parse("#262038");

    // The head's footprint is one unit across, which the connector scales to the marker's width.
    private static readonly Mesh MarkerHeadMesh = Reshaped(MeshBuilder.Sphere(0.5f, 20, 12), "MarkerHead",
        new Vector3(1f, 2f * MarkerHeadRadius, 1f), new Vector3(0f, MarkerHeadHeight, 0f));
    private static readonly Mesh MarkerStemMesh = Reshaped(MeshBuilder.Box(1f), "MarkerStem",
        new Vector3(0.13f, MarkerHeadHeight - 0.35f, 0.13f), new Vector3(0f, (MarkerHeadHeight + 0.35f) * 0.5f, 0f));
    // Inside-out shells a little larger than the head: only their far side is drawn, a ring round the head's outline.
    private static readonly Mesh MarkerRimMesh = Reshaped(MeshBuilder.Sphere(0.5f, 20, 12), "MarkerRim",
        new Vector3(1.24f, 2.48f * MarkerHeadRadius, 1.24f), new Vector3(0f, MarkerHeadHeight, 0f), insideOut: true);
    private static readonly Mesh MarkerOutlineMesh = Reshaped(MeshBuilder.Sphere(0.5f, 20, 12), "MarkerOutline",
        new Vector3(1.42f, 2.84f * MarkerHeadRadius, 1.42f), new Vector3(0f, MarkerHeadHeight, 0f), insideOut: true);

    /// <summary>
    /// The marker shown over an opponent's dot until the player's dot takes: a pin whose round head, in the dot's
    /// colour, floats above the paint on a dark stem, ringed white and then dark so it reads on the white surface, on
    /// paint of its own colour and on the background alike. The connector stretches the marker's width to a share of
    /// the model's footprint and its height by <see cref="TextureMarker.yScale"/>; the heights below are world units
    /// above the fitting plane (the model's foot), so the head clears the model's top and the highest fluid.
    /// </summary>
    public static readonly IObjectTemplate<TextureMarker> Marker = new ObjectTemplate<TextureMarker>("Marker", scene =>
    {
        var o = scene.CreateObject("Marker");
        var marker = o.AddComponent<TextureMarker>();
        marker.meshRenderer = AddRenderer(o, MarkerHeadMesh, new Material("Marker", Material.DefaultShader, MarkerColor));
        marker.yScale = 1f;
        marker.sizeRelativeToPlatform = 0.09f;
        AddRenderer(scene.CreateObject("Stem", o.Transform), MarkerStemMesh, new Material("MarkerStem", Material.DefaultShader, MarkerStemColor));
        AddRenderer(scene.CreateObject("Rim", o.Transform), MarkerRimMesh, new Material("MarkerRim", Material.UnlitShader, Color.White));
        AddRenderer(scene.CreateObject("Outline", o.Transform), MarkerOutlineMesh, new Material("MarkerOutline", Material.UnlitShader, MarkerStemColor));
        return marker;
    });

    /// <summary>A copy of a mesh scaled per axis and moved; inside out, its faces and normals turn inwards.</summary>
    private static Mesh Reshaped(Mesh mesh, string name, Vector3 scale, Vector3 offset, bool insideOut = false)
    {
        var positions = mesh.Positions.Select(p => p * scale + offset).ToArray();
        float sign = insideOut ? -1f : 1f;
        var normals = mesh.Normals.Select(n => Vector3.Normalize(n / scale) * sign).ToArray();
        var indices = (int[])mesh.Indices.Clone();
        if (insideOut)
            for (int i = 0; i < indices.Length; i += 3) (indices[i + 1], indices[i + 2]) = (indices[i + 2], indices[i + 1]);
        return new Mesh(name, positions, normals, mesh.Uvs, indices);
    }

    private static FluidLevelController BuildController(Scene scene, string name)
    {
        var root = scene.CreateObject(name);
        var controller = root.AddComponent<FluidLevelController>();
        var parts = BuildFluid(scene, root.Transform);

        var input = scene.CreateObject("Input", root.Transform);
        var draw = input.AddComponent<PlayerDrawController>();
        draw.sendEvent = true;
        draw.drawAllowedTag = PlayerDrawController.DefaultDrawAllowedTag;

        controller.fluidTexture = parts.FluidTexture;
        controller.topRaycastPlane = parts.TopRaycastPlane;
        controller.playerDrawController = draw;
        // A tap drops paint here rather than claims an area.
        controller.tip = MainScene.FillTipWording;
        return controller;
    }

    /// <summary>The pieces of one fluid set-up, as <see cref="BuildFluid"/> wired them.</summary>
    public sealed record FluidParts(
        FluidTexture FluidTexture,
        TextureAnalyse TextureAnalyse,
        FormModelConnector Connector,
        MeshRenderer TopRaycastPlane,
        MeshRenderer FluidSurface,
        ShaderRenderTexture FillTexture,
        ShaderRenderTexture HeightTexture);

    /// <summary>
    /// The fluid texture with its two render textures, counter and model connector, and the top ray-cast plane with
    /// the fluid surface on it, under <paramref name="parent"/>. Every copy has its own textures and materials.
    /// </summary>
    public static FluidParts BuildFluid(Scene scene, Transform? parent)
    {
        ContentShaders.EnsureDevice(scene);

        var fill = new ShaderRenderTexture(TextureSize, TextureSize, RenderTextureFormat.Rgba8, FillTextureName)
        {
            Material = new Material("FillColor", ContentShaders.FillColor),
        };
        var heightMaterial = new Material("HeightMap", ContentShaders.HeightMap);
        heightMaterial.SetTexture(FillTexSlot, fill);
        var height = new ShaderRenderTexture(TextureSize, TextureSize, RenderTextureFormat.RFloat, HeightTextureName)
        {
            Material = heightMaterial,
        };
        var surfaceMaterial = new Material("FluidSurface", ContentShaders.FluidSurface);
        surfaceMaterial.SetTexture(FillTexSlot, fill);
        surfaceMaterial.SetTexture(HeightTexSlot, height);
        surfaceMaterial.SetFloat(RimInsetProperty, RimInsetTexels);

        var fluidObject = scene.CreateObject("FluidTexture", parent);
        var fluid = fluidObject.AddComponent<FluidTexture>();
        var analyse = fluidObject.AddComponent<TextureAnalyse>();
        var connector = fluidObject.AddComponent<FormModelConnector>();
        analyse.cShader = new ComputeShader(ContentShaders.ColorCount);
        analyse.renderTexture = fill;

        // The fitting plane sits where the model's top is meant to be; it only gives sizes, so rays pass through it.
        var fitting = scene.CreateObject("FittingPlane", fluidObject.Transform);
        fitting.Layer = PhysicsLayers.IgnoreRaycast;
        var fittingRenderer = AddRenderer(fitting, FittingPlaneMesh, new Material("FittingPlane", Material.DefaultShader, PlaneColor));
        fittingRenderer.Visible = false;
        fitting.AddComponent<MeshCollider>().SharedMesh = FittingPlaneMesh;

        var modelAnchor = scene.CreateObject("Model", fluidObject.Transform);
        var markers = scene.CreateObject("Markers", fluidObject.Transform);

        connector.planeTransform = fitting.Transform;
        connector.planeRenderer = fittingRenderer;
        connector.modelTransform = modelAnchor.Transform;
        connector.markersTransform = markers.Transform;
        connector.markerTemplate = Marker;

        // The player's ray lands here: tagged, with the top-down texture coordinates of the fill texture. It is not
        // drawn itself; the fluid surface on it is.
        var top = scene.CreateObject("TopRaycastPlane", parent);
        top.Tag = PlayerDrawController.DefaultDrawAllowedTag;
        var topRenderer = AddRenderer(top, TopPlaneMesh, new Material("TopRaycastPlane", Material.UnlitShader, Color.White));
        topRenderer.Visible = false;
        top.AddComponent<MeshCollider>().SharedMesh = TopPlaneMesh;

        var surface = scene.CreateObject("FluidSurface", top.Transform);
        surface.Transform.LocalPosition = new Vector3(0f, SurfaceLift, 0f);
        var surfaceRenderer = AddRenderer(surface, SurfaceMesh, surfaceMaterial);

        fluid.textureAnalyser = analyse;
        fluid.modelConnector = connector;
        fluid.vertexFluidRenderer = surfaceRenderer;
        fluid.fillColorsRendererTexture = fill;
        fluid.heightMapRendererTexture = height;
        fluid.simState = FluidTexture.SimState.Pause;
        return new FluidParts(fluid, analyse, connector, topRenderer, surfaceRenderer, fill, height);
    }

    private static MeshRenderer AddRenderer(SceneObject o, Mesh mesh, Material material)
    {
        var renderer = o.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = material;
        return renderer;
    }
}
