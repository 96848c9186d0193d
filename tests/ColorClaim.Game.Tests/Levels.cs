using ColorClaim.Engine;
using ColorClaim.Game.Fluid;
using ColorClaim.Game.Territory;

namespace ColorClaim.Game.Tests;

/// <summary>Level assets for tests: each creates a controller object named "level-i".</summary>
public static class Levels
{
    public static readonly Color PlayerColor = new(0.2f, 0.6f, 0.9f, 1f);

    public static FluidLevelObj Fluid(int i) => new()
    {
        name = $"fluid-{i}",
        levelTemplate = TestController.Template($"level-{i}"),
        levelData = new LevelData { playerColor = PlayerColor },
    };

    public static PuzzleLevelObj Puzzle(int i) => new()
    {
        name = $"puzzle-{i}",
        levelTemplate = TestController.Template($"level-{i}"),
        levelData = new PuzzleController.LevelData { areaIdsData = new IntGrid(), playersData = [] },
    };

    /// <summary>Another kind of level asset the game manager has no branch for.</summary>
    public sealed class OtherLevelObj : LevelObjBase;

    public static OtherLevelObj Other(int i) => new() { name = $"other-{i}", levelTemplate = TestController.Template($"level-{i}") };

    /// <summary>Alternating fill-colour and territory assets.</summary>
    public static List<LevelObjBase> Mixed(int count) =>
        Enumerable.Range(0, count).Select(i => i % 2 == 0 ? (LevelObjBase)Fluid(i) : Puzzle(i)).ToList();
}
