using System.Numerics;
using System.Runtime.CompilerServices;
using ColorClaim.Content.Tools;
using ColorClaim.Engine;
using ColorClaim.Engine.UI;
using ColorClaim.Game;
using ColorClaim.Game.Territory;

namespace ColorClaim.Content.Tests.LampKind;

/// <summary>
/// A small level kind that lives in the tests only, to show that a kind needs nothing of the shared code: a row
/// of lamps, one of them lit; pressing the lit one wins, any other loses. Its files read
/// <c>"levelData": { "lamps": N, "lit": K }</c>. It ends with a win or a loss, so its asset is the game's class
/// for levels that end so (the game manager picks the end by the asset's exact class), with the row kept as a
/// one-row grid.
/// </summary>
public static class LampLevelFile
{
    public const string TemplateName = "LampLevel";

    public static LevelKind<LampController, PuzzleLevelObj> Kind { get; } = new("lamps", "a lamp",
        (o, _, _, errors) => Read(o, errors))
    {
        ControllerTemplates = [(TemplateName, new ObjectTemplate<LampController>(TemplateName, scene => scene.CreateObject(TemplateName).AddComponent<LampController>()))],
        MapIconBuilder = (scene, node) =>
        {
            var icon = scene.CreateObject("LampIcon", node).AddComponent<LayoutRect>();
            icon.SizeDelta = new Vector2(40f, 40f);
            icon.SceneObject.AddComponent<Image>().Color = new Color(1f, 0.9f, 0.3f, 1f);
            return icon.SceneObject;
        },
        Plan = (level, _) => new ScriptedPlan<LampController>((controller, _) => new LampPlayer(controller)),
        Cost = level => Row(level).Length,
        Measure = (level, _, _) => new LevelDifficulty(1 - 1.0 / Row(level).Length, 0, 0, null),
        Describe = (level, _) => new LevelFacts($"{Row(level).Length} lamps", 1, "", PoursBalls: false),
    };

    /// <summary>A lamp level file of <paramref name="lamps"/> lamps, lamp <paramref name="lit"/> lit.</summary>
    public static string Json(int lamps, int lit, string template = TemplateName) => $$"""
        {
          "name": "Lamps {{lamps}}",
          "levelTemplate": "{{template}}",
          "cameraSettings": { "setCameraColor": false, "cameraBackColor": "#000000", "setCameraDistToCenter": false, "distToCenter": 0, "Rotate90CameraPos": false },
          "levelData": { "lamps": {{lamps}}, "lit": {{lit}} }
        }
        """;

    /// <summary>The kind's one registration line, run when the test assembly loads.</summary>
    [ModuleInitializer]
    internal static void Register() => LevelCatalog.Register(Kind);

    /// <summary>The lamps of a level: 1 for the lit one, 0 for the others.</summary>
    public static int[] Row(PuzzleLevelObj level)
    {
        var grid = level.LevelData.areaIdsData;
        return Enumerable.Range(0, grid.GridSize.x).Select(x => grid.GetCell(x, 0)).ToArray();
    }

    private static PuzzleLevelObj? Read(StrictJsonObject? o, LevelFileErrors errors)
    {
        if (o is null) return null;
        int? lamps = o.Int("lamps");
        int? lit = o.Int("lit");
        o.RejectUnknownFields();
        if (lamps is null || lit is null) return null;
        if (lamps is < 2 or > 8)
        {
            errors.Add(o.FieldPath("lamps"), $"must be 2 to 8, found {lamps}");
            return null;
        }
        if (lit < 0 || lit >= lamps)
        {
            errors.Add(o.FieldPath("lit"), $"must name one of the {lamps} lamps, found {lit}");
            return null;
        }
        var row = new int[lamps.Value];
        row[lit.Value] = 1;
        return new PuzzleLevelObj { levelData = new PuzzleController.LevelData { areaIdsData = new IntGrid([row]), playersData = [] } };
    }
}

/// <summary>Runs a lamp level: the screen is split into one strip per lamp, and the first press on the level
/// (not on a button) ends it, won when it lands on the lit lamp's strip.</summary>
public sealed class LampController : LevelControllerBase
{
    private int[] row = [];
    private bool ended;

    public int Lamps => row.Length;

    public override LevelStatus Status => new([new Color(1f, 0.9f, 0.3f, 1f)], 0, 0, personToMove: !ended && row.Length > 0, tip);

    public override void Init(LevelObjBase data) => row = LampLevelFile.Row((PuzzleLevelObj)data);

    /// <summary>The screen point in the middle of lamp <paramref name="lamp"/>'s strip.</summary>
    public Vector2 Middle(int lamp) => new((lamp + 0.5f) * Scene.Screen.Width / row.Length, 0.5f * Scene.Screen.Height);

    public int LitLamp => Array.IndexOf(row, 1);

    protected override void OnFrame()
    {
        var pointer = Scene.Pointer;
        if (ended || row.Length == 0 || !pointer.PressedThisFrame || pointer.ConsumedByInterface) return;
        ended = true;
        int lamp = Math.Clamp((int)(pointer.Position.X * row.Length / Scene.Screen.Width), 0, row.Length - 1);
        InvokeOnEndLevel(row[lamp] == 1);
    }
}

/// <summary>The kind's scripted player: presses the lit lamp.</summary>
internal sealed class LampPlayer(LampController controller) : IScriptedPlayer
{
    public Vector2? NextPress(int presses) => controller.Lamps == 0 ? null : controller.Middle(controller.LitLamp);
}
