using System.Numerics;
using ColorClaim.Engine.UI;

namespace ColorClaim.Engine.Tests.UI;

/// <summary>A scene with one canvas and helpers to place rectangles and press the pointer on them.</summary>
public sealed class UiFixture
{
    public readonly TestScene Test = new();
    public readonly Canvas Canvas;

    public UiFixture(int screenWidth = 1080, int screenHeight = 1920)
    {
        Scene.Screen.Resize(screenWidth, screenHeight);
        var root = Scene.CreateObject("canvas");
        Canvas = root.AddComponent<Canvas>();
        root.AddComponent<LayoutRect>();
    }

    public Scene Scene => Test.Scene;

    /// <summary>A rectangle anchored and pivoted at the parent's top-left corner.</summary>
    public LayoutRect Rect(string name, float x, float y, float w, float h, Transform? parent = null)
    {
        var r = Scene.CreateObject(name, parent ?? Canvas.Transform).AddComponent<LayoutRect>();
        r.Anchor(Vector2.Zero);
        r.Pivot = Vector2.Zero;
        r.AnchoredPosition = new Vector2(x, y);
        r.SizeDelta = new Vector2(w, h);
        return r;
    }

    public Button Button(string name, float x, float y, float w, float h, List<string> clicks, Transform? parent = null)
    {
        var b = Rect(name, x, y, w, h, parent).SceneObject.AddComponent<Button>();
        b.Click += () => clicks.Add(name);
        return b;
    }

    /// <summary>Presses the pointer at a canvas point, converted to screen pixels, and runs one frame.</summary>
    public void PressCanvas(float x, float y)
    {
        var screen = Canvas.CanvasToScreen(new Vector2(x, y));
        Scene.Pointer.Script!.Press(screen);
        Test.Step();
    }
}
