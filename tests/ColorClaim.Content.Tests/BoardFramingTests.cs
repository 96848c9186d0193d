using System.Numerics;
using ColorClaim.Engine;
using ColorClaim.Engine.Rendering;
using ColorClaim.Engine.UI;
using ColorClaim.Game.UI;

namespace ColorClaim.Content.Tests;

/// <summary>The level checker promises that a board it takes shows whole: for every width, the tallest board it
/// takes lies between the turn indicator under the progress bar and the buttons of the portrait view.</summary>
public class BoardFramingTests
{
    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    public void The_tallest_board_the_checker_takes_shows_between_the_turn_indicator_and_the_buttons(int columns)
    {
        int rows = PuzzleLevelFile.MaxRows(columns);
        using var files = new TempDataDirectory();
        Directory.CreateDirectory(Path.Combine(files.Root, "territory"));
        var grid = string.Join(", ", Enumerable.Range(0, rows).Select(r => "[" + string.Join(", ", Enumerable.Range(0, columns).Select(c => r * columns + c)) + "]"));
        File.WriteAllText(Path.Combine(files.Root, "territory", "tall.json"), $$"""
            { "name": "Tall", "levelTemplate": "PuzzleLevel",
              "cameraSettings": { "setCameraColor": false, "cameraBackColor": "#2B3A55", "setCameraDistToCenter": false, "distToCenter": 0, "Rotate90CameraPos": false },
              "levelData": { "areaIdsData": [{{grid}}],
                "playersData": [ { "isPlayer": true, "startAreaIndex": 0, "ballsMat": "#E53935" },
                                 { "isPlayer": false, "startAreaIndex": {{rows * columns - 1}}, "ballsMat": "#1E88E5" } ] } }
            """);
        File.WriteAllText(Path.Combine(files.Root, "levels.json"), """{ "levels": [ { "kind": "territory", "file": "territory/tall.json" } ] }""");
        var levels = LevelCatalog.Load(files.Root, ContentTemplates.Levels);

        using var data = new TempDataDirectory();
        var scene = new Scene(1, new MemoryLogSink(), storage: data.Storage);
        scene.Screen.Resize(540, 960);
        var objects = MainScene.Build(scene, levels);
        scene.Step(1f / 60f);
        objects.GameManager.RunLevelByIndex(0, true);
        for (int i = 0; i < 10; i++) scene.Step(1f / 60f);

        // The board's top corners, far edge and near edge, as the level camera shows it (y grows downwards): its
        // walls stand above the frame and the cells, so they make the far edge.
        var parts = scene.FindAll<MeshRenderer>().Where(m => m.SceneObject.Name is "Frame" or "Cell" or "Wall").Select(m => m.Bounds).ToList();
        var min = parts.Aggregate(parts[0].Min, (v, b) => Vector3.Min(v, b.Min));
        var max = parts.Aggregate(parts[0].Max, (v, b) => Vector3.Max(v, b.Max));
        var corners = new[] { min.X, max.X }.SelectMany(x => new[] { min.Z, max.Z }, (x, z) => objects.Camera.WorldToScreenPoint(new Vector3(x, max.Y, z)));
        float far = corners.Min(p => p.Y), near = corners.Max(p => p.Y);
        var screen = objects.UIManager.gameScreen!;
        var indicator = scene.FindAll<TurnIndicator>(includeInactive: true).Single();
        var pill = objects.Canvas.CanvasToScreen(indicator.GetComponent<LayoutRect>()!.Rect);
        var button = objects.Canvas.CanvasToScreen(screen.restartButton.GetComponent<LayoutRect>()!.Rect);
        Assert.True(far >= pill.Y + pill.Height, $"a {rows} x {columns} board reaches up to {far}, under the turn indicator ending at {pill.Y + pill.Height}");
        Assert.True(near <= button.Y, $"a {rows} x {columns} board reaches down to {near}, under the buttons starting at {button.Y}");
    }
}
