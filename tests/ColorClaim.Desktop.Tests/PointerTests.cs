/*
 * Clicks at points of the real window and checks which presses a scene's pointer reports, and at
 * what position. ClickAt makes a fresh scene with a recorder for each click, so presses never
 * carry over, while the window's size stays as the test last set it.
 */
using System.Numerics;
using ColorClaim.Engine;
using ColorClaim.Engine.Desktop;

namespace ColorClaim.Desktop.Tests;

[Collection(WindowCollection.Name)]
public sealed class PointerTests(WindowFixture fixture)
{
    /// <summary>
    /// Adds an entry only on the frame a press begins, so a button held over several frames still
    /// counts once.
    /// </summary>
    private sealed class PressRecorder : Component
    {
        public readonly List<Vector2> Presses = new();
        protected override void OnFrame()
        {
            if (Scene.Pointer.PressedThisFrame) Presses.Add(Scene.Pointer.Position);
        }
    }

    /// <summary>Clicks at a window point with real X events, holding the button over frames, and returns the presses the scene saw.</summary>
    private List<Vector2> ClickAt(Vector2 window)
    {
        var scene = new Scene(logSink: new MemoryLogSink());
        var rec = scene.CreateObject("recorder").AddComponent<PressRecorder>();
        fixture.Click(scene, window);
        return rec.Presses;
    }

    [DisplayFact]
    public void A_press_in_a_pillarboxed_window_reaches_the_view_pixel_under_it()
    {
        fixture.Resize(900, 900);
        var view = fixture.Window.View;
        // A height of 900 at 9:16 gives a width of 506, and (900 - 506) / 2 leaves 197 on each
        // side.
        Assert.Equal(new Letterbox(197, 0, 506, 900), view);
        var presses = ClickAt(new Vector2(view.X + 100, 300));
        Assert.Equal(new[] { new Vector2(100, 300) }, presses);
    }

    [DisplayFact]
    public void A_press_in_a_bar_is_no_press()
    {
        fixture.Resize(900, 900);
        Assert.Empty(ClickAt(new Vector2(50, 300)));
        Assert.Empty(ClickAt(new Vector2(880, 700)));
        Assert.Single(ClickAt(new Vector2(450, 700))); // the same clicks do arrive inside the view
        fixture.Resize(700, 1600);
        Assert.Equal(new Letterbox(0, 178, 700, 1244), fixture.Window.View);
        Assert.Empty(ClickAt(new Vector2(350, 100)));
        // The top bar is (1600 - 1244) / 2 = 178 high, so window row 200 is view row 22.
        Assert.Equal(new[] { new Vector2(350, 22) }, ClickAt(new Vector2(350, 200)));
    }
}
