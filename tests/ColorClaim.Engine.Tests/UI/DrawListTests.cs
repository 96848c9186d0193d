/*
 * Compares the draw commands built from a scene with the values expected on screen. Each test
 * makes a 540 by 960 UiFixture, places graphics in the units of a 1080 by 1920 canvas, presses or
 * steps where time matters, and reads the commands through DrawnNow. Positions, sizes and font
 * sizes are therefore halved, while roundness and angles are not. The order of commands matters
 * too, as a later one is painted over an earlier one.
 */
using System.Numerics;
using ColorClaim.Engine.UI;

namespace ColorClaim.Engine.Tests.UI;

/// <summary>What the canvases ask the renderer to draw, read without a window. The screen is half the reference
/// size, so every shape shows whether it was converted to screen pixels.</summary>
public class DrawListTests
{
    private static readonly Color Blue = new(0.2f, 0.4f, 0.9f);

    /// <summary>
    /// Builds a new list on each call, so a test can look again after stepping without commands
    /// left from the first look.
    /// </summary>
    private static IReadOnlyList<UIDrawCommand> DrawnNow(UiFixture f)
    {
        var list = new UIDrawList();
        list.Build(f.Scene);
        return list.Commands;
    }

    [Theory]
    // frames after the press frame, still interactable, shade expected
    [InlineData(0, true, true)]
    [InlineData(6, true, true)]
    [InlineData(8, true, false)]
    [InlineData(0, false, false)]
    public void A_pressed_button_is_shaded_for_a_moment_after_its_graphic(int framesAfter, bool interactable, bool shaded)
    {
        var f = new UiFixture(540, 960);
        var clicks = new List<string>();
        var button = f.Button("play", 100f, 200f, 400f, 100f, clicks);
        button.SceneObject.AddComponent<Image>().Color = Blue;
        f.PressCanvas(150f, 250f);
        Assert.Equal(["play"], clicks);
        f.Test.Step(framesAfter);
        // Switched off only after the press, so the row with 0 frames shows that a disabled button
        // loses its shade at once, although the time for it is not over.
        button.Interactable = interactable;

        // The button's canvas rectangle of 100, 200, 400, 100 halved. The press at 150, 250 lies
        // inside the canvas one.
        var onScreen = new UIRect(50f, 100f, 200f, 50f);
        var drawn = DrawnNow(f);
        Assert.Equal((UIDrawKind.Rectangle, onScreen, Blue), (drawn[0].Kind, drawn[0].Rect, drawn[0].Color));
        if (shaded)
        {
            Assert.Equal(2, drawn.Count);
            Assert.Equal((UIDrawKind.Rectangle, onScreen, Button.PressShade), (drawn[1].Kind, drawn[1].Rect, drawn[1].Color));
        }
        else Assert.Single(drawn);
    }

    [Fact]
    public void A_rounded_button_pressed_while_the_scene_is_paused_is_shaded_in_its_own_shape_and_only_briefly()
    {
        // A pause menu's buttons are pressed while the game time stands still.
        var f = new UiFixture(540, 960);
        var button = f.Button("sound", 100f, 200f, 400f, 100f, new List<string>());
        var image = button.SceneObject.AddComponent<Image>();
        image.Roundness = 1f;
        f.Scene.Paused = true;
        f.PressCanvas(150f, 250f);

        var drawn = DrawnNow(f);
        Assert.Equal(2, drawn.Count);
        Assert.Equal((UIDrawKind.RoundedRectangle, 1f, Button.PressShade), (drawn[1].Kind, drawn[1].Roundness, drawn[1].Color));
        // The scene is still paused, so the shade can end only if its time does not depend on the
        // halted game time.
        f.Test.Step(30);
        Assert.Single(DrawnNow(f));
    }

    [Fact]
    public void A_button_never_pressed_is_not_shaded()
    {
        var f = new UiFixture(540, 960);
        f.Button("play", 100f, 200f, 400f, 100f, new List<string>()).SceneObject.AddComponent<Image>();
        Assert.Single(DrawnNow(f));
    }

    [Theory]
    // roundness, alpha -> kind drawn (null: nothing), roundness drawn
    [InlineData(0f, 1f, UIDrawKind.Rectangle, 0f)]
    [InlineData(0.4f, 1f, UIDrawKind.RoundedRectangle, 0.4f)]
    [InlineData(3f, 1f, UIDrawKind.RoundedRectangle, 1f)]
    [InlineData(0.4f, 0f, null, 0f)]
    public void An_image_is_a_rectangle_rounded_by_its_roundness_and_a_clear_one_is_not_drawn(
        float roundness, float alpha, UIDrawKind? kind, float drawnRoundness)
    {
        var f = new UiFixture(540, 960);
        var image = f.Rect("panel", 0f, 0f, 200f, 100f).SceneObject.AddComponent<Image>();
        // Roundness is limited to 1, so 3 is drawn as 1. It is a share rather than a length and is
        // not scaled with the screen.
        image.Roundness = roundness;
        image.Color = Blue with { a = alpha };
        var drawn = DrawnNow(f);
        if (kind is null)
        {
            Assert.Empty(drawn);
            return;
        }
        var only = Assert.Single(drawn);
        Assert.Equal((kind.Value, new UIRect(0f, 0f, 100f, 50f), drawnRoundness), (only.Kind, only.Rect, only.Roundness));
    }

    [Theory]
    [InlineData("Level 3", true)]
    [InlineData("", false)]
    public void A_label_is_a_text_block_in_its_screen_rectangle_with_the_font_scaled(string text, bool drawn)
    {
        var f = new UiFixture(540, 960);
        var label = f.Rect("title", 100f, 100f, 600f, 200f).SceneObject.AddComponent<Label>();
        label.Text = text;
        label.FontSize = 80f;
        label.Alignment = TextAlignment.Right;
        label.Wrap = true;
        label.ShadowColor = Color.Black;
        var commands = DrawnNow(f);
        if (!drawn)
        {
            Assert.Empty(commands);
            return;
        }
        var only = Assert.Single(commands);
        // The rectangle 100, 100, 600, 200 and the font size 80 are both halved. A label with no
        // text gives no command at all, even with a shadow colour set.
        Assert.Equal((UIDrawKind.Text, new UIRect(50f, 50f, 300f, 100f), text, 40f), (only.Kind, only.Rect, only.Text, only.FontSize));
        Assert.Equal((TextAlignment.Right, true, Color.Black), (only.Alignment, only.Wrap, only.ShadowColor));
    }

    [Fact]
    public void Confetti_is_one_turned_quad_per_piece_centred_on_it_on_the_screen()
    {
        var f = new UiFixture(540, 960);
        var burst = f.Rect("confetti", 0f, 0f, 1080f, 1920f).SceneObject.AddComponent<ConfettiBurst>();
        burst.Count = 6;
        f.Test.Step(10);
        var drawn = DrawnNow(f);
        // Commands come in the order of the particles, so the same index can be used for both
        // below.
        Assert.Equal(burst.Particles.Count, drawn.Count);
        for (int i = 0; i < drawn.Count; i++)
        {
            var piece = burst.Particles[i];
            Assert.Equal(UIDrawKind.Quad, drawn[i].Kind);
            Assert.Equal(piece.Angle, drawn[i].AngleDegrees);
            Assert.True(Vector2.Distance(f.Canvas.CanvasToScreen(piece.Position), drawn[i].Center) < 1e-3f);
            // The height is halved like other sizes but never drops below one pixel: 20 gives 10,
            // while 1.5 would give 0.75 and is drawn as 1.
            Assert.Equal(MathF.Max(1f, piece.Size.Y * 0.5f), drawn[i].Rect.Height, 3);
        }
    }
}
