/*
 * Draws the main scene in a real window and checks the captured pixels against the places that the
 * layout and the camera compute. Both tests begin with ShownBoxLevel, which sizes the shared
 * window, builds the scene around a one-box level and runs three frames. They then change the UI,
 * run one plain frame and capture the next. Expected points start as screen coordinates from the
 * canvas or camera and must pass through the window's view before they index the image.
 */
using System.Numerics;
using ColorClaim.Content;
using ColorClaim.Engine;
using ColorClaim.Engine.Rendering;
using ColorClaim.Engine.UI;
using ColorClaim.Game;
using Xunit.Abstractions;

namespace ColorClaim.Desktop.Tests;

[Collection(WindowCollection.Name)]
public sealed class MainSceneDrawingTests(WindowFixture fixture, ITestOutputHelper output)
{
    /// <summary>
    /// Red far above blue (about 230 against 51 as bytes): the drawing test recognises box pixels
    /// by red exceeding blue by more than 40.
    /// </summary>
    private static readonly Color BoxColor = new(0.9f, 0.45f, 0.2f);

    /// <summary>A level whose controller only puts a box at the board centre.</summary>
    private sealed class BoxLevelController : LevelControllerBase
    {
        /// <summary>
        /// Nothing to set up: the template below has already placed the box, so the level data is
        /// ignored.
        /// </summary>
        public override void Init(LevelObjBase data) { }
    }

    private static readonly ObjectTemplate<BoxLevelController> BoxLevel = new("BoxLevel", scene =>
    {
        var root = scene.CreateObject("BoxLevel");
        var box = scene.CreateObject("Box", root.Transform);
        // The drawing test projects this same point, (0, 1, 0), to find the box on screen; move
        // both together.
        box.Transform.LocalPosition = new Vector3(0, 1f, 0);
        box.Transform.LocalEulerAngles = new Vector3(0, 35, 0);
        var r = box.AddComponent<MeshRenderer>();
        r.Mesh = MeshBuilder.Box(2f);
        r.SharedMaterial = new Material("box", Material.DefaultShader, BoxColor);
        return root.AddComponent<BoxLevelController>();
    });

    // The main scene on the box level, storing into dir, attached to the window and three frames in.
    private (Scene Scene, MainSceneObjects Objects) ShownBoxLevel(string dir)
    {
        fixture.Resize(540, 960);
        var scene = new Scene(logSink: new MemoryLogSink(), storage: Storage.InFolder(dir));
        var objects = MainScene.Build(scene, new LevelObjBase[] { new PuzzleLevelObj { name = "box", levelTemplate = BoxLevel } });
        fixture.Window.Attach(scene);
        for (int i = 0; i < 3; i++) fixture.Window.Frame(scene, 1f / 60f);
        return (scene, objects);
    }

    [DisplayFact]
    public void A_pause_menu_toggle_pressed_keeps_its_round_corners_on_the_card()
    {
        using var folder = new TempFolder("colorclaim-pause-");
        var (scene, objects) = ShownBoxLevel(folder.Path);
        var w = fixture.Window;
        var menu = Game.UI.PauseMenu.Instance!;
        menu.Open();
        menu.soundButton!.Press();
        w.Frame(scene, 1f / 60f);
        var img = w.Frame(scene, 1f / 60f, capture: true)!;
        // Saved before the assertions, so the picture is there to look at whether or not they
        // pass.
        output.WriteLine($"capture: {Pixels.Keep(img, "pause-menu-pressed")}");
        var rect = objects.Canvas.CanvasToScreen(menu.soundButton.GetComponent<LayoutRect>()!.Rect);
        var view = w.View;
        // Takes screen coordinates, converts them to window coordinates and cuts the fraction off
        // to pick one pixel.
        Color32 At(float x, float y)
        {
            var p = view.ToWindow(new Vector2(x, y));
            return img[(int)p.X, (int)p.Y];
        }
        // Just inside the button's rectangle at its corners lies the card, not a grey square.
        var card = At(rect.X - 6f, rect.Y + rect.Height * 0.5f);
        // Points 1.5 units inside each corner fall outside a rounded shape but inside a square
        // one. The distance adds up three channel differences, so 24 allows about 8 per channel.
        foreach (var (x, y) in new[] { (rect.X + 1.5f, rect.Y + 1.5f), (rect.Right - 1.5f, rect.Y + 1.5f), (rect.X + 1.5f, rect.Bottom - 1.5f), (rect.Right - 1.5f, rect.Bottom - 1.5f) })
            Assert.True(Pixels.Distance(At(x, y), card) < 24, $"corner {x},{y} shows {At(x, y)}, the card {card}");
    }

    [DisplayFact]
    public void Main_scene_frame_shows_the_shaded_box_the_level_label_and_the_bar_where_the_layout_puts_them()
    {
        using var folder = new TempFolder("colorclaim-main-");
        var (scene, objects) = ShownBoxLevel(folder.Path);
        var w = fixture.Window;
        var gameScreen = objects.UIManager.gameScreen!;
        Assert.True(gameScreen.IsActiveAndEnabled);
        Color red = new(0.9f, 0.1f, 0.1f), blue = new(0.1f, 0.2f, 0.9f);
        gameScreen.ProgressBar.Init([red, blue]);
        // The values add up to 100, so the colours should meet at 30 % of the bar's width.
        gameScreen.ProgressBar.UpdateValues([30, 70]);
        w.Frame(scene, 1f / 60f);
        var img = w.Frame(scene, 1f / 60f, capture: true)!;
        output.WriteLine($"capture: {Pixels.Keep(img, "main-scene")}");
        var view = w.View;
        var camera = objects.Camera;
        var bg = Pixels.Of(camera.BackgroundColor);

        // The box: where the camera projects it, and shaded, not one flat colour.
        var s = camera.WorldToScreenPoint(new Vector3(0, 1f, 0));
        var c = view.ToWindow(new Vector2(s.X, s.Y));
        var centre = img[(int)c.X, (int)c.Y];
        Assert.True(Pixels.Distance(centre, bg) > 40 && centre.r > centre.b + 40, $"the box centre {c} shows {centre}");
        var lum = new List<int>();
        // Scans a square of 180 x 180 pixels, 32400 in all, around the projected centre. Only
        // pixels that pass the box's colour test are kept, so the background cannot widen the
        // brightness range.
        for (int y = (int)c.Y - 90; y < (int)c.Y + 90; y++)
            for (int x = (int)c.X - 90; x < (int)c.X + 90; x++)
            {
                var p = img[x, y];
                if (Pixels.Distance(p, bg) > 40 && p.r > p.b + 40) lum.Add(p.r + p.g + p.b);
            }
        // Comes before the next check because Max and Min throw on an empty list.
        Assert.True(lum.Count > 5000, $"only {lum.Count} box pixels around its centre");
        Assert.True(lum.Max() - lum.Min() > 40, $"the box looks flat: {lum.Min()}..{lum.Max()}");

        var canvas = objects.Canvas;
        // Only the corner goes through the view; the size stays as the canvas gives it, which
        // relies on the view not scaling.
        UIRect InWindow(LayoutRect r)
        {
            var q = canvas.CanvasToScreen(r.Rect);
            var at = view.ToWindow(q.Position);
            return new UIRect(at.X, at.Y, q.Width, q.Height);
        }

        // The bar: the first colour over its 30 %, the second over the rest.
        var track = InWindow(gameScreen.ProgressBar.contentTransform!);
        var redPx = Pixels.Of(red);
        var bluePx = Pixels.Of(blue);
        int y0 = (int)track.Center.Y;
        // The probes at 27 % and 33 % lie 3 % either side of the expected boundary, so a boundary
        // shifted further than that fails one of them.
        foreach (float f in new[] { 0.05f, 0.15f, 0.27f })
            Assert.True(Pixels.Distance(img[(int)(track.X + f * track.Width), y0], redPx) < 8, $"bar at {f:P0}: {img[(int)(track.X + f * track.Width), y0]}");
        foreach (float f in new[] { 0.33f, 0.6f, 0.95f })
            Assert.True(Pixels.Distance(img[(int)(track.X + f * track.Width), y0], bluePx) < 8, $"bar at {f:P0}: {img[(int)(track.X + f * track.Width), y0]}");

        // The level label: "Level 1" in its colour, inside its rectangle and centred in it.
        var label = gameScreen.levelText!;
        Assert.Equal("Level 1", label.Text);
        var l = InWindow(label.Layout!);
        var ink = Pixels.Of(label.Color);
        // The starting extremes give way to the first matching pixel. The count is asserted before
        // they are used, so the midpoint is not worked out from them.
        int minX = int.MaxValue, maxX = -1, count = 0;
        for (int y = (int)l.Y; y < (int)l.Bottom; y++)
            for (int x = (int)l.X; x < (int)l.Right; x++)
                if (Pixels.Distance(img[x, y], ink) < 30) { count++; minX = Math.Min(minX, x); maxX = Math.Max(maxX, x); }
        Assert.True(count > 150, $"only {count} text pixels in the level label");
        // The middle of the inked columns may miss the label's centre by 6 % of its width: 12
        // pixels for a label 200 wide.
        Assert.InRange((minX + maxX) * 0.5f - l.Center.X, -0.06f * l.Width, 0.06f * l.Width);
    }
}
