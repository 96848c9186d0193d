using System.Numerics;
using ColorClaim.Engine;
using ColorClaim.Engine.Physics;
using ColorClaim.Engine.Rendering;
using ColorClaim.Game.Balls;
using ColorClaim.Game.Territory;

namespace ColorClaim.Content;

/// <summary>
/// The territory level's object templates, as an editor would have authored them: the controller with its board
/// (map, areas, builder, floor, frame) and tap input, the cell, and the wall.
/// </summary>
public static class TerritoryTemplates
{
    /// <summary>The kind's icon on the level map: a little board of four claimed areas.</summary>
    public static SceneObject MapIcon(Scene scene, Transform node)
    {
        var board = UiNodes.Node(scene, "TerritoryIcon", node, UiNodes.Center, new Vector2(0f, 48f), new Vector2(56f, 40f));
        Color[] owners = [new(1f, 1f, 1f, 0.95f), new(1f, 1f, 1f, 0.55f), new(1f, 1f, 1f, 0.55f), new(1f, 1f, 1f, 0.95f)];
        for (int i = 0; i < 4; i++)
            UiNodes.Node(scene, $"Cell{i}", board.Transform, UiNodes.TopLeft, new Vector2(i % 2 * 30f, i / 2 * 21f), new Vector2(26f, 19f)).Fill(owners[i], 0.3f);
        return board.SceneObject;
    }

    public static readonly Color CellColor = HexColor.Parse("#D9DDE4");
    public static readonly Color SelectionColor = HexColor.Parse("#FFE27A");
    public static readonly Color DarkSelectionColor = HexColor.Parse("#A7B0BE");
    /// <summary>The claimable area under the pointer: the bright highlight, a little paler.</summary>
    public static readonly Color HoverColor = HexColor.Parse("#FFF1B8");
    /// <summary>The flash of an area that cannot be taken now: a dark slate, unlike every player's colour (a red flash
    /// read as the player's own claim).</summary>
    public static readonly Color RefusedColor = HexColor.Parse("#4A5060");
    public static readonly Color WallColor = HexColor.Parse("#59606B");
    public static readonly Color FloorColor = HexColor.Parse("#3B414A");
    public static readonly Color FrameColor = HexColor.Parse("#262A31");

    /// <summary>Height of a wall: from just under the cell tops to well above two layers of balls.</summary>
    public const float WallHeight = 1.2f;
    public const float WallThickness = 0.06f;
    private const float FrameTop = 0.49f;
    private const float FrameDepth = 1.1f;

    /// <summary>Cells and walls are slick, so balls slide along them into every corner of their area.</summary>
    public static readonly PhysicsMaterial BoardSurface = new("Board", friction: 0.02f);

    private static readonly Mesh CellMesh = MeshBuilder.Box(Vector3.One, "Cell");
    private static readonly Mesh WallMesh = MeshBuilder.Box(new Vector3(1f, WallThickness, WallHeight), "Wall");
    // Walls never change colour, so all of them share one material.
    private static readonly Material WallMaterial = new("Wall", Material.DefaultShader, WallColor);

    /// <summary>How one territory controller template is set.</summary>
    public sealed record Settings(
        string Name,
        PuzzleController.EndTurnMode EndTurnMode,
        float WaitEndTurnTime,
        bool EnableSelectionTutor,
        IObjectTemplate<BallSpawnSource> BallsSpawner);

    public static IObjectTemplate<PuzzleController> Controller(Settings settings) =>
        new ObjectTemplate<PuzzleController>(settings.Name, scene => BuildController(scene, settings));

    private static PuzzleController BuildController(Scene scene, Settings settings)
    {
        // Each level copy gets its own cell materials: the highlight animates the selection material's colour.
        var defaultCell = new Material("Cell", Material.DefaultShader, CellColor);
        var selectedCell = new Material("Cell Selected", Material.DefaultShader, CellColor);

        var root = scene.CreateObject(settings.Name);
        var controller = root.AddComponent<PuzzleController>();
        controller.endTurnMode = settings.EndTurnMode;
        controller.waitEndTurnTime = settings.WaitEndTurnTime;
        controller.enableSelectionTutor = settings.EnableSelectionTutor;
        controller.selectionColor = SelectionColor;
        controller.darkSelectionColor = DarkSelectionColor;
        controller.defaultCellMaterial = defaultCell;
        controller.selectionCellMaterial = selectedCell;
        controller.selectionAnimDuration = 0.35f;
        controller.deselectionAnimDuration = 0.5f;
        controller.clickDeselectionAnimDuration = 0.2f;
        controller.waitAfterSelectedTime = 0.25f;
        controller.waitAfterDeselectedTime = 0.1f;
        controller.hoverCellMaterial = new Material("Cell Hover", Material.DefaultShader, HoverColor);
        controller.refusedCellMaterial = new Material("Cell Refused", Material.DefaultShader, RefusedColor);
        controller.refusedFlashTime = 0.35f;

        var mapObject = scene.CreateObject("Map", root.Transform);
        var map = mapObject.AddComponent<PuzzleMap>();
        var areas = mapObject.AddComponent<PuzzleMapAreas>();
        var spawner = mapObject.AddComponent<PuzzleMapSpawner>();
        map.mapAreas = areas;
        map.mapSpawner = spawner;

        var floor = scene.CreateObject("Floor", mapObject.Transform);
        AddRenderer(floor, MeshBuilder.Plane(10f, 10f, 1, "Floor"), new Material("Floor", Material.DefaultShader, FloorColor));

        var frame = scene.CreateObject("Frame", mapObject.Transform);
        // Scaled to one unit per cell it stands out round the floor as a rim; it is as deep as the cells, whose
        // sides it hides, and its top stays just under the floor.
        frame.Transform.LocalPosition = new Vector3(0, FrameTop - FrameDepth * 0.5f, 0);
        AddRenderer(frame, MeshBuilder.Box(new Vector3(1.12f, FrameDepth, 1.12f), "Frame"), new Material("Frame", Material.DefaultShader, FrameColor));

        spawner.bottomPlaneTransform = floor.Transform;
        spawner.formTransform = frame.Transform;
        spawner.cellTemplate = Cell(defaultCell, selectedCell);
        spawner.wallTemplate = Wall;
        spawner.ballsSpawnerTemplate = settings.BallsSpawner;

        var input = scene.CreateObject("Input", root.Transform);
        var player = input.AddComponent<PuzzlePlayerController>();

        controller.puzzleMap = map;
        controller.playerController = player;
        return controller;
    }

    /// <summary>A cell of one unit centred at height 0, its top 0.005 above the floor, hit by taps through its box collider.</summary>
    public static IObjectTemplate<PuzzleCell> Cell(Material defaultMaterial, Material selectedMaterial) =>
        new ObjectTemplate<PuzzleCell>("Cell", scene =>
        {
            var o = scene.CreateObject("Cell");
            var renderer = AddRenderer(o, CellMesh, defaultMaterial);
            var box = o.AddComponent<BoxCollider>();
            box.Size = Vector3.One;
            box.Material = BoardSurface;
            var cell = o.AddComponent<PuzzleCell>();
            cell.meshRenderer = renderer;
            cell.defaultMaterial = defaultMaterial;
            cell.selectedMaterial = selectedMaterial;
            return cell;
        });

    /// <summary>
    /// A wall one unit long along its local x; turned so that its local z (its height) points up, which lets the
    /// builder swing it between the x and z directions by turning it about that axis.
    /// </summary>
    public static readonly IObjectTemplate<Component> Wall = new ObjectTemplate<Component>("Wall", scene =>
    {
        var o = scene.CreateObject("Wall");
        o.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2);
        var size = new Vector3(1f, WallThickness, WallHeight);
        var renderer = AddRenderer(o, WallMesh, WallMaterial);
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        box.Material = BoardSurface;
        return renderer;
    });

    private static MeshRenderer AddRenderer(SceneObject o, Mesh mesh, Material material)
    {
        var renderer = o.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = material;
        return renderer;
    }

}
