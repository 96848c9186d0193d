/*
 * Checks the rectangles that LayoutRect, VerticalStack and Canvas work out, and the order in which
 * graphics are drawn. A rectangle comes from the parent's rectangle through anchors, pivot, offset
 * and size delta, with Y growing downwards from the top-left corner. A stack replaces part of that
 * for its children, and the canvas maps the result to screen pixels. Rect is read right after a
 * property is set, without stepping the scene, so the layout must be current on every such read.
 */
using System.Numerics;
using ColorClaim.Engine.UI;

namespace ColorClaim.Engine.Tests.UI;

public class LayoutRectTests
{
    [Fact]
    public void Segment_anchored_at_the_left_edge_grows_to_the_right_and_takes_the_parent_height()
    {
        var f = new UiFixture();
        var content = f.Rect("content", 100f, 200f, 800f, 40f);
        var seg = f.Scene.CreateObject("seg", content.Transform).AddComponent<LayoutRect>();
        // The anchors meet in X, so the width is SizeDelta.X alone. In Y they span the parent, so
        // the height is 40 plus a delta of 0.
        seg.AnchorMin = new Vector2(0f, 0f);
        seg.AnchorMax = new Vector2(0f, 1f);
        seg.Pivot = new Vector2(0f, 0.5f);
        seg.SizeDelta = new Vector2(100f, 0f);
        Assert.Equal(new UIRect(100f, 200f, 100f, 40f), seg.Rect);
        // With the pivot at X = 0 the left edge stays at 100 while the width grows.
        seg.SizeDelta = new Vector2(600f, 0f);
        Assert.Equal(new UIRect(100f, 200f, 600f, 40f), seg.Rect);
    }

    /// <summary>
    /// First row: the anchor is at (540, 310), and half the size taken off gives (440, 260). Last
    /// row in X: 1040 - 10 - 200 = 830, as the pivot is the right edge.
    /// </summary>
    [Theory]
    // anchor, pivot, position, size -> rect inside a 1000 x 500 parent at (40, 60)
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 200f, 100f, 440f, 260f, 200f, 100f)]
    [InlineData(0.5f, 0f, 0.5f, 0f, 0f, 30f, 200f, 100f, 440f, 90f, 200f, 100f)]
    [InlineData(0.5f, 1f, 0.5f, 1f, 0f, -30f, 200f, 100f, 440f, 430f, 200f, 100f)]
    [InlineData(1f, 0.5f, 1f, 0.5f, -10f, 0f, 200f, 100f, 830f, 260f, 200f, 100f)]
    public void Point_anchors_place_the_pivot_at_the_anchor_plus_the_offset(
        float ax, float ay, float px, float py, float x, float y, float w, float h,
        float ex, float ey, float ew, float eh)
    {
        var f = new UiFixture();
        var parent = f.Rect("parent", 40f, 60f, 1000f, 500f);
        var r = f.Scene.CreateObject("r", parent.Transform).AddComponent<LayoutRect>();
        r.Anchor(new Vector2(ax, ay));
        r.Pivot = new Vector2(px, py);
        r.AnchoredPosition = new Vector2(x, y);
        r.SizeDelta = new Vector2(w, h);
        Assert.Equal(new UIRect(ex, ey, ew, eh), r.Rect);
    }

    [Fact]
    public void Stretched_rectangle_follows_the_parent_and_adds_its_size_delta()
    {
        var f = new UiFixture();
        var parent = f.Rect("parent", 40f, 60f, 1000f, 500f);
        var r = f.Scene.CreateObject("r", parent.Transform).AddComponent<LayoutRect>();
        r.StretchToParent();
        Assert.Equal(new UIRect(40f, 60f, 1000f, 500f), r.Rect);
        r.SizeDelta = new Vector2(-100f, -50f);
        // The delta is added to the parent's size, 1000 - 100 and 500 - 50. The pivot is central,
        // so each side gives up half: 40 + 50 = 90 and 60 + 25 = 85.
        Assert.Equal(new UIRect(90f, 85f, 900f, 450f), r.Rect);
        // The canvas has no parent rectangle; its own is the full reference size.
        Assert.Equal(new UIRect(0f, 0f, 1080f, 1920f), f.Canvas.GetComponent<LayoutRect>()!.Rect);
    }

    [Fact]
    public void Vertical_stack_places_active_children_top_down_at_full_width()
    {
        var f = new UiFixture();
        var panel = f.Rect("panel", 100f, 100f, 600f, 800f);
        var stack = panel.SceneObject.AddComponent<VerticalStack>();
        stack.Spacing = 10f;
        stack.Padding = 20f;
        // Width 0 shows that the stack sets the width itself: 600 less a padding of 20 on both
        // sides is 560. The height of 50 is kept.
        var a = f.Rect("a", 0f, 0f, 0f, 50f, panel.Transform);
        var hidden = f.Rect("hidden", 0f, 0f, 0f, 70f, panel.Transform);
        var b = f.Rect("b", 0f, 0f, 0f, 60f, panel.Transform);
        hidden.SceneObject.SetActive(false);
        Assert.Equal(new UIRect(120f, 120f, 560f, 50f), a.Rect);
        // 120 + 50 + 10 = 180, so the hidden row takes up neither its height nor a gap.
        Assert.Equal(new UIRect(120f, 180f, 560f, 60f), b.Rect);
    }

    [Theory]
    [InlineData(1080, 1920, 1f, 0f, 0f)]
    [InlineData(540, 960, 0.5f, 0f, 0f)]
    [InlineData(1080, 2160, 1f, 0f, 120f)]
    [InlineData(2000, 1920, 1f, 460f, 0f)]
    public void Canvas_keeps_its_shape_and_letterboxes_into_the_screen(int w, int h, float scale, float ox, float oy)
    {
        // The scale is the smaller of w / 1080 and h / 1920, and the space left over is split
        // evenly. For 2000 x 1920 that is a scale of 1 and (2000 - 1080) / 2 = 460 on each side.
        var f = new UiFixture(w, h);
        Assert.Equal(scale, f.Canvas.Scale, 5);
        Assert.Equal(new Vector2(ox, oy), f.Canvas.ScreenOffset);
        var screen = f.Canvas.CanvasToScreen(new Vector2(540f, 960f));
        Assert.Equal(new Vector2(w / 2f, h / 2f), screen);
        Assert.Equal(new Vector2(540f, 960f), f.Canvas.ScreenToCanvas(screen));
    }

    [Fact]
    public void Draw_order_is_depth_first_child_order_and_skips_hidden_graphics()
    {
        var f = new UiFixture();
        var back = f.Rect("back", 0f, 0f, 10f, 10f);
        back.SceneObject.AddComponent<Image>();
        var inner = f.Rect("inner", 0f, 0f, 10f, 10f, back.Transform);
        inner.SceneObject.AddComponent<Label>();
        var front = f.Rect("front", 0f, 0f, 10f, 10f);
        front.SceneObject.AddComponent<Image>();
        var gone = f.Rect("gone", 0f, 0f, 10f, 10f);
        gone.SceneObject.AddComponent<Image>();
        gone.SceneObject.SetActive(false);
        // Moves "front" ahead of "back" among the canvas's children. "inner" is nested, so it
        // still comes right after "back".
        front.Transform.SetAsFirstSibling();
        Assert.Equal(["front", "back", "inner"], f.Canvas.GetDrawOrder().Select(g => g.Name));
    }
}
