using System.Numerics;
using ColorClaim.Engine;
using ColorClaim.Engine.Rendering;
using ColorClaim.Engine.UI;

namespace ColorClaim.Content.Tests;

/// <summary>The level checker promises that a board it takes shows whole: for every width, the tallest board it
/// takes lies between the progress bar and the buttons of the portrait view.</summary>
public class BoardFramingTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(5)]
    [InlineData(8)]
    public void The_tallest_board_the_checker_takes_shows_between_the_bar_and_the_buttons(int columns)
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

        // The top of the board's frame, far edge and near edge, as the level camera shows it (y grows downwards).
        var frame = scene.FindAll<MeshRenderer>().Single(m => m.SceneObject.Name == "Frame").Bounds;
        var corners = new[] { frame.Min.X, frame.Max.X }.SelectMany(x => new[] { frame.Min.Z, frame.Max.Z }, (x, z) => objects.Camera.WorldToScreenPoint(new Vector3(x, frame.Max.Y, z)));
        float far = corners.Min(p => p.Y), near = corners.Max(p => p.Y);
        var screen = objects.UIManager.gameScreen!;
        var bar = objects.Canvas.CanvasToScreen(screen.ProgressBar.contentTransform!.Rect);
        var button = objects.Canvas.CanvasToScreen(screen.restartButton.GetComponent<LayoutRect>()!.Rect);
        Assert.True(far >= bar.Y + bar.Height, $"a {rows} x {columns} board reaches up to {far}, under the bar ending at {bar.Y + bar.Height}");
        Assert.True(near <= button.Y, $"a {rows} x {columns} board reaches down to {near}, under the buttons starting at {button.Y}");
    }
}
