using System.Numerics;

namespace ColorClaim.Engine.UI;

/// <summary>
/// A layout rectangle placed inside its parent's rectangle (or the canvas). Coordinates are canvas units with the
/// origin at the top-left and y down. Anchors are fractions of the parent rectangle; when the two anchors differ
/// on an axis the rectangle stretches with the parent and <see cref="SizeDelta"/> is added to the stretched size.
/// The pivot is the point of the rectangle that sits at <see cref="AnchoredPosition"/> from the anchor point, so a
/// rectangle with pivot x 0 grows to the right when its width changes.
/// </summary>
public sealed class LayoutRect : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition { get; set; }
    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    /// <summary>Sets both anchors to one point of the parent.</summary>
    public void Anchor(Vector2 point)
    {
        AnchorMin = point;
        AnchorMax = point;
    }

    /// <summary>Stretches over the whole parent, inset by nothing.</summary>
    public void StretchToParent()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        AnchoredPosition = Vector2.Zero;
        SizeDelta = Vector2.Zero;
    }

    /// <summary>The rectangle in canvas units, resolved through the parents.</summary>
    public UIRect Rect
    {
        get
        {
            if (GetComponent<Canvas>() is { } canvas)
                return new UIRect(0f, 0f, canvas.ReferenceResolution.X, canvas.ReferenceResolution.Y);
            var parent = ParentRect();
            if (Transform.Parent?.SceneObject.GetComponent<VerticalStack>() is { } stack) return stack.ChildRect(this, parent);
            var pMin = parent.Position + parent.Size * AnchorMin;
            var pMax = parent.Position + parent.Size * AnchorMax;
            var size = pMax - pMin + SizeDelta;
            var pivotAt = pMin + (pMax - pMin) * Pivot + AnchoredPosition;
            var pos = pivotAt - size * Pivot;
            return new UIRect(pos.X, pos.Y, size.X, size.Y);
        }
    }

    private UIRect ParentRect()
    {
        for (var p = Transform.Parent; p is not null; p = p.Parent)
        {
            if (p.SceneObject.GetComponent<LayoutRect>() is { } rect) return rect.Rect;
            if (p.SceneObject.GetComponent<Canvas>() is { } canvas)
                return new UIRect(0f, 0f, canvas.ReferenceResolution.X, canvas.ReferenceResolution.Y);
        }
        var r = Canvas.DefaultReferenceResolution;
        return new UIRect(0f, 0f, r.X, r.Y);
    }
}
