using System.Numerics;

namespace ColorClaim.Engine.UI;

/// <summary>
/// The root of a user interface. Its children are laid out in a reference resolution (portrait 1080 x 1920 by
/// default) that is scaled uniformly into the screen and centred, so the canvas keeps its shape and the rest is
/// letterboxed. Children are drawn in child order, depth first: the first child is drawn first, so it is lowest.
/// </summary>
public sealed class Canvas : Component
{
    public static readonly Vector2 DefaultReferenceResolution = new(1080f, 1920f);

    public Vector2 ReferenceResolution { get; set; } = DefaultReferenceResolution;

    /// <summary>Canvases with a higher order are drawn later and take pointer presses first.</summary>
    public int SortOrder { get; set; }

    protected override void OnCreate()
    {
        // Every scene with an interface gets the pointer dispatch, headless or in a window.
        if (Scene.GetService<UIPointerDispatch>() is null) Scene.AddSystem(FramePhase.Input, new UIPointerDispatch());
    }

    /// <summary>Canvas units to screen pixels.</summary>
    public float Scale
    {
        get
        {
            var s = Scene.Screen;
            return MathF.Min(s.Width / ReferenceResolution.X, s.Height / ReferenceResolution.Y);
        }
    }

    /// <summary>Screen pixel of the canvas origin (the letterbox offset).</summary>
    public Vector2 ScreenOffset
    {
        get
        {
            var s = Scene.Screen;
            float k = Scale;
            return new Vector2((s.Width - ReferenceResolution.X * k) * 0.5f, (s.Height - ReferenceResolution.Y * k) * 0.5f);
        }
    }

    public Vector2 ScreenToCanvas(Vector2 screen) => (screen - ScreenOffset) / Scale;

    public Vector2 CanvasToScreen(Vector2 canvas) => canvas * Scale + ScreenOffset;

    public UIRect CanvasToScreen(UIRect rect)
    {
        float k = Scale;
        var p = CanvasToScreen(rect.Position);
        return new UIRect(p.X, p.Y, rect.Width * k, rect.Height * k);
    }

    /// <summary>The shown graphics of this canvas in draw order (first drawn first).</summary>
    public List<Graphic> GetDrawOrder()
    {
        var list = new List<Graphic>();
        foreach (var g in SceneObject.GetComponentsInChildren<Graphic>())
            if (g.IsShown && g.Layout is not null) list.Add(g);
        return list;
    }

    /// <summary>Adds what this canvas draws now to <paramref name="into"/>: each shown graphic in draw order, and the
    /// press shade over a button that was just pressed.</summary>
    public void Describe(UIDrawList into)
    {
        foreach (var g in GetDrawOrder())
        {
            var rect = CanvasToScreen(g.Layout!.Rect);
            g.Describe(into, rect, this);
            if (g.GetComponent<Button>() is { ShowsPressFeedback: true }) into.Rectangle(rect, Button.PressShade);
        }
    }

    /// <summary>The topmost pressable button under a canvas point, or null.</summary>
    public Button? HitTest(Vector2 canvasPoint)
    {
        Button? hit = null;
        foreach (var b in SceneObject.GetComponentsInChildren<Button>())
            if (b.CanBePressed && b.GetComponent<LayoutRect>()!.Rect.Contains(canvasPoint)) hit = b;
        return hit;
    }

    /// <summary>The shown canvases of a scene in draw order (by sort order, then scene order).</summary>
    public static List<Canvas> InDrawOrder(Scene scene) =>
        scene.FindAll<Canvas>().Where(c => c.IsActiveAndEnabled).OrderBy(c => c.SortOrder).ToList();
}
