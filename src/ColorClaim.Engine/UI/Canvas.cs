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
        ComponentSet<Canvas>.Of(Scene).Add(this);
    }

    protected override void OnDestroyed() => ComponentSet<Canvas>.Of(Scene).Remove(this);

    private readonly List<Graphic> drawOrder = new();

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
        GetDrawOrder(list);
        return list;
    }

    /// <summary>Fills <paramref name="into"/> (cleared first) with the shown graphics in draw order.</summary>
    public void GetDrawOrder(List<Graphic> into)
    {
        into.Clear();
        SceneObject.GetComponentsInChildren(into);
        int w = 0;
        for (int i = 0; i < into.Count; i++)
            if (into[i].IsShown && into[i].Layout is not null) into[w++] = into[i];
        into.RemoveRange(w, into.Count - w);
    }

    /// <summary>Adds what this canvas draws now to <paramref name="into"/>: each shown graphic in draw order, and the
    /// press shade over a button that was just pressed.</summary>
    public void Describe(UIDrawList into)
    {
        // Drawn every frame: the list is kept, not made anew.
        GetDrawOrder(drawOrder);
        foreach (var g in drawOrder)
        {
            var rect = CanvasToScreen(g.Layout!.Rect);
            g.Describe(into, rect, this);
            if (g.GetComponent<Button>() is not { ShowsPressFeedback: true }) continue;
            // The shade takes the button's own shape: square corners on a rounded button read as a grey frame.
            if (g is Image { Roundness: > 0f } round) into.RoundedRectangle(rect, round.Roundness, Button.PressShade);
            else into.Rectangle(rect, Button.PressShade);
        }
    }

    private static bool HasEqualSortOrders(List<Canvas> cs)
    {
        for (int i = 0; i < cs.Count; i++)
            for (int j = i + 1; j < cs.Count; j++)
                if (cs[i].SortOrder == cs[j].SortOrder) return true;
        return false;
    }

    /// <summary>The topmost pressable button under a canvas point, or null.</summary>
    public Button? HitTest(Vector2 canvasPoint)
    {
        Button? hit = null;
        foreach (var b in SceneObject.GetComponentsInChildren<Button>())
            if (b.CanBePressed && b.GetComponent<LayoutRect>()!.Rect.Contains(canvasPoint)) hit = b;
        return hit;
    }

    /// <summary>Whether a shown <see cref="PressBlocker"/> of this canvas covers the canvas point.</summary>
    public bool Blocks(Vector2 canvasPoint)
    {
        foreach (var b in SceneObject.GetComponentsInChildren<PressBlocker>())
            if (b.Blocks(canvasPoint)) return true;
        return false;
    }

    /// <summary>The shown canvases of a scene in draw order (by sort order, then scene order).</summary>
    public static List<Canvas> InDrawOrder(Scene scene)
    {
        var list = new List<Canvas>();
        InDrawOrder(scene, list);
        return list;
    }

    /// <summary>Fills <paramref name="into"/> (cleared first) with the shown canvases, lowest sort order first and
    /// in tree order among equals.</summary>
    public static void InDrawOrder(Scene scene, List<Canvas> into)
    {
        into.Clear();
        var set = ComponentSet<Canvas>.Of(scene);
        for (int i = 0; i < set.Count; i++)
            if (set[i].IsActiveAndEnabled) into.Add(set[i]);
        if (into.Count < 2) return;
        // The kept set is not in tree order; among equal sort orders only the tree tells, so it is asked then.
        if (HasEqualSortOrders(into))
        {
            into.Clear();
            foreach (var c in scene.FindAll<Canvas>())
                if (c.IsActiveAndEnabled) into.Add(c);
        }
        // A stable insertion sort: there are few canvases.
        for (int i = 1; i < into.Count; i++)
        {
            var c = into[i];
            int j = i - 1;
            for (; j >= 0 && into[j].SortOrder > c.SortOrder; j--) into[j + 1] = into[j];
            into[j + 1] = c;
        }
    }
}
