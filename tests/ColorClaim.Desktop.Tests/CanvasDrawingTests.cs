/*
 * Renders small canvas scenes in a real window and checks the captured pixels, or the press count
 * of a button, against the positions the layout gives. A test sets the window size, builds a
 * camera and canvas, hangs rectangles on the canvas and captures a frame through the shared
 * fixture. InWindow turns a laid-out rectangle into window pixels, so the same path from canvas to
 * view to window tells where to sample and where to click. The window is shared state, and its
 * size must be set before anything is drawn or measured.
 */
using System.Numerics;
using ColorClaim.Engine;
using ColorClaim.Engine.Desktop;
using ColorClaim.Engine.Rendering;
using ColorClaim.Engine.UI;
using Xunit.Abstractions;

namespace ColorClaim.Desktop.Tests;

/// <summary>
/// Tests in one xunit collection do not run at the same time, so none of them can resize the shared
/// window while another draws.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class CanvasDrawingTests(WindowFixture fixture, ITestOutputHelper output)
{
    private static readonly Color Background = new(0.55f, 0.75f, 0.9f);
    private static readonly Color BarColor = new(0.1f, 0.7f, 0.2f);

    /// <summary>
    /// The camera carries the main-camera tag, through which the veil and shadow tests find it
    /// again to change its background.
    /// </summary>
    private static (Scene scene, Canvas canvas) CanvasScene()
    {
        var scene = new Scene(logSink: new MemoryLogSink());
        var cam = scene.CreateObject("Main Camera");
        cam.Tag = Camera.MainCameraTag;
        cam.AddComponent<Camera>().BackgroundColor = Background;
        var canvasObj = scene.CreateObject("Canvas");
        canvasObj.AddComponent<LayoutRect>();
        var canvas = canvasObj.AddComponent<Canvas>();
        return (scene, canvas);
    }

    /// <summary>
    /// The position is an offset from the anchor in canvas units: anchor (0.5, 0) with position (0,
    /// 300) lies 300 units from the middle of the edge where y is 0. Children are drawn in the
    /// order of these calls until a test reorders them.
    /// </summary>
    private static LayoutRect Child(Canvas canvas, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var obj = canvas.Scene.CreateObject(name, canvas.Transform);
        var r = obj.AddComponent<LayoutRect>();
        r.Anchor(anchor);
        r.AnchoredPosition = position;
        r.SizeDelta = size;
        return r;
    }

    private ScreenImage Draw(Scene scene, string name) => fixture.Capture(scene, name, output);

    /// <summary>A canvas rectangle in window pixels: canvas to view, view to window.</summary>
    private UIRect InWindow(Canvas canvas, LayoutRect r)
    {
        // Only the corner goes through ToWindow. The width and height are carried over from the
        // view, so the result holds as long as the letterbox shifts the view without scaling it.
        var s = canvas.CanvasToScreen(r.Rect);
        var p = fixture.Window.View.ToWindow(new Vector2(s.X, s.Y));
        return new UIRect(p.X, p.Y, s.Width, s.Height);
    }

    [DisplayTheory]
    [InlineData(540, 960, TextAlignment.Left)]
    [InlineData(540, 960, TextAlignment.Center)]
    [InlineData(900, 900, TextAlignment.Right)]
    public void Images_and_labels_are_drawn_where_the_layout_puts_them(int windowWidth, int windowHeight, TextAlignment alignment)
    {
        fixture.Resize(windowWidth, windowHeight);
        var (scene, canvas) = CanvasScene();
        var bar = Child(canvas, "Bar", new Vector2(0.5f, 0f), new Vector2(0, 300), new Vector2(800, 80));
        bar.SceneObject.AddComponent<Image>().Color = BarColor;
        var labelRect = Child(canvas, "Level", new Vector2(0.5f, 0.5f), new Vector2(0, 200), new Vector2(900, 200));
        var label = labelRect.SceneObject.AddComponent<Label>();
        label.Text = "Level 12";
        label.FontSize = 120;
        label.Color = Color.Black;
        label.Alignment = alignment;
        var img = Draw(scene, $"canvas-{windowWidth}x{windowHeight}-{alignment}");
        // The width limits further down are meant for the shipped font; a fallback face would make
        // them measure something else.
        Assert.False(fixture.Window.Fonts.UsingFallback);
        // The regular face is rasterised only when asked for, and then is the shipped one too.
        Assert.True(Raylib_cs.Raylib.IsFontValid(fixture.Window.Fonts.Regular));
        // Read again because loading the regular face on the line above could itself have ended in
        // the fallback.
        Assert.False(fixture.Window.Fonts.UsingFallback);

        var b = InWindow(canvas, bar);
        var barPx = Pixels.Of(BarColor);
        // Pulled in by 2 pixels on each side so that rounded or blended edge pixels are not
        // counted. The probes below sit 3 pixels outside, so together they pin each edge to within
        // a few pixels.
        int x0 = (int)b.X + 2, y0 = (int)b.Y + 2, x1 = (int)b.Right - 2, y1 = (int)b.Bottom - 2;
        int inside = Pixels.Count(img, x0, y0, x1, y1, c => Pixels.Distance(c, barPx) < 6);
        // Each pixel must match, so a gap or a blended row inside the bar fails. The product
        // counts x1 and y1 as exclusive ends.
        Assert.Equal((x1 - x0) * (y1 - y0), inside);
        var bg = Pixels.Of(Background);
        foreach (var (x, y) in new[] { (b.X - 3, b.Center.Y), (b.Right + 3, b.Center.Y), (b.Center.X, b.Y - 3), (b.Center.X, b.Bottom + 3) })
            Assert.True(Pixels.Distance(img[(int)x, (int)y], bg) < 6, $"({x}, {y}) outside the bar shows {img[(int)x, (int)y]}");

        // The text's dark pixels: all inside the label's rectangle, and placed by the alignment.
        var l = InWindow(canvas, labelRect);
        // The extremes start inverted so that the first dark pixel sets all four. With no dark
        // pixel they stay meaningless, but the check on the dark count fails before they are used.
        int minX = int.MaxValue, maxX = -1, minY = int.MaxValue, maxY = -1, dark = 0, darkOutside = 0;
        for (int y = 0; y < img.Height; y++)
            for (int x = 0; x < img.Width; x++)
            {
                var c = img[x, y];
                // The sum tells black text from the rest: the bar's channels add up to about 255
                // and the background's to about 561, both above 150, so neither is taken for text.
                if (c.r + c.g + c.b > 150) continue;
                if (!l.Contains(new Vector2(x, y))) { darkOutside++; continue; }
                dark++;
                minX = Math.Min(minX, x); maxX = Math.Max(maxX, x); minY = Math.Min(minY, y); maxY = Math.Max(maxY, y);
            }
        // The scan covers the whole capture, so text spilling out of the label is caught wherever
        // it lands.
        Assert.Equal(0, darkOutside);
        Assert.True(dark > 300, $"only {dark} text pixels");
        float textWidth = maxX - minX;
        // The upper limit keeps the alignments apart: text flush left and at most 95% wide leaves
        // at least 5% free on its right, more than the 4% slack, and so fails the check for Right.
        Assert.InRange(textWidth, l.Width * 0.3f, l.Width * 0.95f);
        float slack = 0.04f * l.Width;
        switch (alignment)
        {
            case TextAlignment.Left: Assert.InRange(minX - l.X, 0, slack); break;
            case TextAlignment.Right: Assert.InRange(l.Right - maxX, 0, slack); break;
            default: Assert.InRange((minX + maxX) * 0.5f - l.Center.X, -slack, slack); break;
        }
        // Looser than the horizontal check, because the ink of letters without descenders need not
        // be centred in its line.
        Assert.InRange((minY + maxY) * 0.5f - l.Center.Y, -0.15f * l.Height, 0.15f * l.Height);
    }

    [DisplayFact]
    public void Canvas_draws_in_child_order_later_children_on_top()
    {
        fixture.Resize(540, 960);
        var (scene, canvas) = CanvasScene();
        var under = Child(canvas, "Under", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 400));
        under.SceneObject.AddComponent<Image>().Color = Color.Red;
        var over = Child(canvas, "Over", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 200));
        over.SceneObject.AddComponent<Image>().Color = Color.Blue;
        var img = Draw(scene, "canvas-order");
        // Both squares share this centre, so the pixel shows whichever is drawn last. The same
        // point is read again after the swap.
        var c = InWindow(canvas, over).Center;
        Assert.Equal(Pixels.Of(Color.Blue), img[(int)c.X, (int)c.Y]);
        // Moving the blue square to the front of the child list draws it first, and the larger red
        // one then covers it completely.
        over.SceneObject.Transform.SetAsFirstSibling();
        img = Draw(scene, "canvas-order-swapped");
        Assert.Equal(Pixels.Of(Color.Red), img[(int)c.X, (int)c.Y]);
    }

    /// <summary>
    /// The ratios 1.0 and 0.45 lie on either side of the 0.5625 of a 540 by 960 window, so the
    /// letterbox offset is tried both across and down.
    /// </summary>
    [DisplayTheory]
    [InlineData(900, 900)]
    [InlineData(540, 1200)]
    public void A_click_through_a_letterboxed_window_presses_the_button_under_it(int windowWidth, int windowHeight)
    {
        fixture.Resize(windowWidth, windowHeight);
        var (scene, canvas) = CanvasScene();
        var rect = Child(canvas, "Restart", new Vector2(1f, 0f), new Vector2(-150, 150), new Vector2(160, 160));
        rect.SceneObject.AddComponent<Image>().Color = Color.White;
        var button = rect.SceneObject.AddComponent<Button>();
        var w = fixture.Window;
        w.Attach(scene);
        w.Frame(scene, 1f / 60f);
        var r = InWindow(canvas, rect);

        // The miss comes first: PressCount adds up, so 0 here and 1 after the second click show
        // that only the hit pressed the button, and only once.
        fixture.Click(scene, new Vector2(r.X - 8, r.Center.Y)); // just left of it
        Assert.Equal(0, button.PressCount);
        fixture.Click(scene, new Vector2(r.X + 8, r.Y + 8)); // just inside its corner
        Assert.Equal(1, button.PressCount);
    }

    [DisplayFact]
    public void A_translucent_veil_blends_with_the_scene_only_and_the_capture_is_opaque()
    {
        fixture.Resize(540, 960);
        var (scene, canvas) = CanvasScene();
        Camera.MainOf(scene)!.BackgroundColor = Color.Red;
        var veil = Child(canvas, "Veil", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1080, 1920));
        veil.SceneObject.AddComponent<Image>().Color = new Color(0f, 0f, 1f, 0.5f);
        var img = Draw(scene, "canvas-veil");
        var c = img[270, 480];
        // Half of blue over red gives 0.5 * 255, about 128, in both channels; the tolerance takes
        // up rounding.
        Assert.True(Pixels.Distance(c, new Color32(128, 0, 128)) < 6, $"veil over red shows {c}");
        // Blending alpha like the colours would leave 0.5 * 0.5 + 1 * 0.5 = 0.75, about 191, and a
        // see-through capture.
        Assert.Equal(255, c.a);
    }

    [DisplayFact]
    public void A_label_shadow_shows_light_text_on_a_light_background_and_no_shadow_draws_none()
    {
        fixture.Resize(540, 960);
        var (scene, canvas) = CanvasScene();
        Camera.MainOf(scene)!.BackgroundColor = Color.White;
        var rect = Child(canvas, "Text", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900, 120));
        var label = rect.SceneObject.AddComponent<Label>();
        label.Text = "white on white";
        label.FontSize = 80f;
        label.Color = Color.White;

        // Counts pixels at least about half covered by black within the label's rectangle. Red
        // alone is enough, since text, shadow and background are black, white or a grey between.
        int Dark(ScreenImage img)
        {
            var r = InWindow(canvas, rect);
            int n = 0;
            for (int y = (int)r.Y; y < (int)r.Bottom; y++)
                for (int x = (int)r.X; x < (int)r.Right; x++)
                    if (img[x, y].r < 128) n++;
            return n;
        }

        // The control: white on white must give no dark pixel, so all that the second count finds
        // comes from the shadow colour, the only thing changed.
        Assert.Equal(0, Dark(Draw(scene, "label-no-shadow")));
        label.ShadowColor = Color.Black;
        Assert.True(Dark(Draw(scene, "label-shadow")) > 200, "the shadow makes the text readable");
    }
}
