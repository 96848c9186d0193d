/*
 * Presses the scripted pointer and checks which button's Click runs. UiFixture's buttons add their
 * name to a shared list, so its contents show both who was clicked and in what order. A press
 * becomes a click only when a frame runs: PressCanvas does both, while a direct call on the script
 * must be followed by Step. The pointer also records whether the interface took the press, so that
 * the game can leave it alone.
 */
using ColorClaim.Engine.UI;

namespace ColorClaim.Engine.Tests.UI;

public class PointerDispatchTests
{
    [Fact]
    public void Press_goes_to_the_topmost_button_only_and_is_marked_as_taken()
    {
        var f = new UiFixture();
        var clicks = new List<string>();
        f.Button("below", 100f, 100f, 400f, 400f, clicks);
        f.Button("above", 200f, 200f, 400f, 400f, clicks);
        // The point lies inside both buttons. "above" was created later, so it is the later
        // sibling and lies on top.
        f.PressCanvas(300f, 300f);
        Assert.Equal(["above"], clicks);
        Assert.True(f.Scene.Pointer.ConsumedByInterface);
        f.PressCanvas(150f, 150f);
        Assert.Equal(["above", "below"], clicks);
    }

    [Fact]
    public void Press_outside_every_button_is_left_to_the_game()
    {
        var f = new UiFixture();
        var clicks = new List<string>();
        f.Button("b", 100f, 100f, 100f, 100f, clicks);
        f.PressCanvas(500f, 500f);
        Assert.Empty(clicks);
        Assert.False(f.Scene.Pointer.ConsumedByInterface);
        // A further frame without a new press must not turn the flag on either.
        f.Test.Step();
        Assert.False(f.Scene.Pointer.ConsumedByInterface);
    }

    [Fact]
    public void Hidden_disabled_and_non_interactable_buttons_let_the_press_through_to_the_one_below()
    {
        var f = new UiFixture();
        var clicks = new List<string>();
        f.Button("below", 0f, 0f, 500f, 500f, clicks);
        var inactive = f.Button("inactive", 0f, 0f, 500f, 500f, clicks);
        var parentHidden = f.Rect("panel", 0f, 0f, 500f, 500f);
        // This button stays active itself; only its parent is switched off, which must be enough
        // to take it out.
        f.Button("child", 0f, 0f, 500f, 500f, clicks, parentHidden.Transform);
        var disabled = f.Button("disabled", 0f, 0f, 500f, 500f, clicks);
        var locked = f.Button("locked", 0f, 0f, 500f, 500f, clicks);
        // Four different ways to be out of play, each on a button lying over "below". If one of
        // them still took the press, its name would appear in the list.
        inactive.SceneObject.SetActive(false);
        parentHidden.SceneObject.SetActive(false);
        disabled.Enabled = false;
        locked.Interactable = false;
        f.PressCanvas(250f, 250f);
        Assert.Equal(["below"], clicks);
    }

    [Fact]
    public void Click_is_multicast_and_an_unsubscribed_handler_is_not_called()
    {
        var f = new UiFixture();
        var clicks = new List<string>();
        var b = f.Button("b", 0f, 0f, 100f, 100f, clicks);
        Action second = () => clicks.Add("second");
        b.Click += second;
        f.PressCanvas(50f, 50f);
        // Removal has to match the delegate that was added, so it is kept in a variable; a second
        // lambda with the same body need not be equal.
        b.Click -= second;
        f.PressCanvas(50f, 50f);
        Assert.Equal(["b", "second", "b"], clicks);
        // Counts presses, not handler calls: two presses led to three calls.
        Assert.Equal(2, b.PressCount);
    }

    [Fact]
    public void Letterboxed_window_press_lands_on_the_same_canvas_point()
    {
        // A wide window: the canvas is centred with bars left and right.
        var f = new UiFixture(2000, 1920);
        var clicks = new List<string>();
        f.Button("b", 0f, 0f, 100f, 100f, clicks);
        // The bar is 460 pixels wide, so pixel 20 maps to canvas X -440.
        f.Scene.Pointer.Script!.Press(20f, 20f); // in the left bar, not on the canvas
        f.Test.Step();
        Assert.Empty(clicks);
        f.Scene.Pointer.Script!.Press(470f, 20f); // canvas (10, 20)
        f.Test.Step();
        Assert.Equal(["b"], clicks);
    }

    [Fact]
    public void Canvas_with_the_higher_sort_order_takes_the_press()
    {
        var f = new UiFixture();
        var clicks = new List<string>();
        var overlayRoot = f.Scene.CreateObject("overlay");
        var overlay = overlayRoot.AddComponent<Canvas>();
        overlay.SortOrder = 5;
        f.Button("on-overlay", 0f, 0f, 200f, 200f, clicks, overlayRoot.Transform);
        // Created last, so creation order alone would favour this button. Only the sort order can
        // give the press to the overlay.
        f.Button("on-main", 0f, 0f, 200f, 200f, clicks);
        f.PressCanvas(100f, 100f);
        Assert.Equal(["on-overlay"], clicks);
    }

    [Fact]
    public void Handler_that_hides_its_own_button_does_not_pass_the_press_on()
    {
        var f = new UiFixture();
        var clicks = new List<string>();
        f.Button("below", 0f, 0f, 200f, 200f, clicks);
        var top = f.Button("top", 0f, 0f, 200f, 200f, clicks);
        // The button vanishes while its own press is being handled. The press is already used up,
        // so "below" must wait for the next one.
        top.Click += () => top.SceneObject.SetActive(false);
        f.PressCanvas(100f, 100f);
        Assert.Equal(["top"], clicks);
        f.PressCanvas(100f, 100f);
        Assert.Equal(["top", "below"], clicks);
    }
}
