/*
 * Measures where a fill level's model lands on a 540 x 960 screen when its camera distance,
 * stretch and offset sit at the limits the checker allows. Frame does the work: it edits a shipped
 * level, passes it through the checker, runs it in a scene and returns the screen edges of the
 * model, the progress bar and the buttons. One theory compares those edges for every combination
 * of limits it lists, the other checks the width of the smallest view of the model.
 */
using System.Globalization;
using System.Numerics;
using ColorClaim.Engine;
using ColorClaim.Engine.UI;

namespace ColorClaim.Content.Tests.Fluid;

/// <summary>
/// The level checker promises that a fill level it takes shows its model whole and large enough to tap: at the ends
/// of the camera distance, stretch and offset ranges, every model lies between the progress bar and the buttons of
/// the portrait view, and at the farthest camera it still spans a third of the view's width.
/// </summary>
public class FillFramingTests
{
    /// <summary>
    /// Has to match the width given to Screen.Resize in Frame, since the edges are compared in
    /// those pixels.
    /// </summary>
    private const float Width = 540f;

    /// <summary>
    /// The edges are screen pixels with y growing downwards, so top is the smallest y and bottom
    /// the largest. Each call uses its own content folder and its own folder for saved data, so no
    /// run sees the files of another.
    /// </summary>
    private static (float left, float right, float top, float bottom, float barBottom, float buttonsTop) Frame(string file, float dist, Vector3 offset, float yScale)
    {
        using var files = new TempDataDirectory();
        string shipped = LevelCatalog.DefaultDirectory;
        Directory.CreateDirectory(Path.Combine(files.Root, "images"));
        // The level's texture path is resolved against the levels folder, so the images have to be
        // copied beside the edited file.
        foreach (var f in Directory.GetFiles(Path.Combine(shipped, "images"))) File.Copy(f, Path.Combine(files.Root, "images", Path.GetFileName(f)));
        string json = File.ReadAllText(Path.Combine(shipped, "fill", file));
        // The invariant culture keeps the decimal point: a culture that writes 9,5 would turn the
        // value into broken JSON.
        json = LevelFileTests.Apply(json, string.Create(CultureInfo.InvariantCulture, $$"""{"op":"set","path":"cameraSettings.distToCenter","value":{{dist}}}"""));
        json = LevelFileTests.Apply(json, string.Create(CultureInfo.InvariantCulture, $$"""{"op":"set","path":"levelData.setupData.modelData.yScale","value":{{yScale}}}"""));
        json = LevelFileTests.Apply(json, string.Create(CultureInfo.InvariantCulture, $$"""{"op":"set","path":"levelData.setupData.modelData.offset","value":[{{offset.X}}, {{offset.Y}}, {{offset.Z}}]}"""));
        File.WriteAllText(Path.Combine(files.Root, "f.json"), json);
        File.WriteAllText(Path.Combine(files.Root, "levels.json"), """{ "levels": [ { "kind": "fill", "file": "f.json" } ] }""");
        var errors = LevelCatalog.Validate(new ContentFolder(files.Root), ContentTemplates.Levels, out var levels);
        // A refusal has to stop the test here, because the framing promise covers just the levels
        // the checker takes.
        Assert.Empty(errors);

        using var data = new TempDataDirectory();
        var scene = new Scene(1, new MemoryLogSink(), storage: data.Storage);
        scene.Screen.Resize(540, 960);
        var objects = MainScene.Build(scene, levels);
        scene.Step(1f / 60f);
        objects.GameManager.RunLevelByIndex(0, true);
        // Ten steps are a sixth of a second of game time, run before anything is measured.
        for (int i = 0; i < 10; i++) scene.Step(1f / 60f);
        var b = scene.FindAll<ColorClaim.Game.Fluid.FormModelConnector>().Single().modelRenderer!.Bounds;
        // All eight corners of the bounding box are projected, because which of them is outermost
        // on the screen depends on the perspective.
        var corners = new List<Vector3>();
        foreach (float x in new[] { b.Min.X, b.Max.X })
            foreach (float y in new[] { b.Min.Y, b.Max.Y })
                foreach (float z in new[] { b.Min.Z, b.Max.Z })
                    corners.Add(objects.Camera.WorldToScreenPoint(new Vector3(x, y, z)));
        var screen = objects.UIManager.gameScreen!;
        var bar = objects.Canvas.CanvasToScreen(screen.progressBar.GetComponent<LayoutRect>()!.Rect);
        var button = objects.Canvas.CanvasToScreen(screen.restartButton.GetComponent<LayoutRect>()!.Rect);
        return (corners.Min(p => p.X), corners.Max(p => p.X), corners.Min(p => p.Y), corners.Max(p => p.Y), bar.Y + bar.Height, button.Y);
    }

    // One shipped level for each model.
    public static TheoryData<string> OneLevelAModel => new()
    {
        "f01-heart-to-heart.json", "f02-lucky-star.json", "f03-cats-whiskers.json", "f04-home-sweet-home.json", "f06-apple-a-day.json", "f07-big-fish.json",
    };

    [Theory]
    [MemberData(nameof(OneLevelAModel))]
    public void At_the_ends_of_its_ranges_the_model_shows_whole_between_the_bar_and_the_buttons(string file)
    {
        const float m = FluidLevelFile.MaxOffset;
        // The offset moves along x or y, one axis at a time; z stays 0, the one value the checker
        // takes there. With two distances and two stretches this makes 2 x 2 x 5 = 20 runs a
        // model.
        Vector3[] offsets = [Vector3.Zero, new(m, 0, 0), new(-m, 0, 0), new(0, m, 0), new(0, -m, 0)];
        foreach (float dist in new[] { LevelKind.MinCameraDistance, LevelKind.MaxCameraDistance })
            foreach (float yScale in new[] { FluidLevelFile.MinYScale, FluidLevelFile.MaxYScale })
                foreach (var offset in offsets)
                {
                    var f = Frame(file, dist, offset, yScale);
                    string at = $"{file} at distance {dist}, y-scale {yScale}, offset {offset}: {f}";
                    Assert.True(f.left >= 0 && f.right <= Width, at);
                    Assert.True(f.top >= f.barBottom && f.bottom <= f.buttonsTop, at);
                }
    }

    [Theory]
    [MemberData(nameof(OneLevelAModel))]
    public void At_the_farthest_camera_the_flattest_model_spans_a_third_of_the_view(string file)
    {
        // Farthest camera and smallest stretch together; a third of the view is 540 / 3 = 180
        // pixels.
        var f = Frame(file, LevelKind.MaxCameraDistance, Vector3.Zero, FluidLevelFile.MinYScale);
        Assert.True(f.right - f.left >= Width / 3, $"{file}: {f}");
    }
}
