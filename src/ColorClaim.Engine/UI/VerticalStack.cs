namespace ColorClaim.Engine.UI;

/// <summary>
/// Lays out the active children of its object top to bottom in child order, each as wide as this rectangle less
/// the padding and as tall as its own size delta height. Children ignore their own anchors and positions.
/// </summary>
public sealed class VerticalStack : Component
{
    public float Spacing { get; set; } = 16f;
    public float Padding { get; set; }

    /// <summary>The rectangle of one child of this object; a child that is not laid out here gets its own rectangle.</summary>
    internal UIRect ChildRect(LayoutRect child, UIRect own)
    {
        float y = own.Y + Padding;
        // Asked for every child of the stack every frame: by index, as an enumerator through the interface type allocates.
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var t = children[i];
            var rect = t.SceneObject.GetComponent<LayoutRect>();
            if (rect is null || !t.SceneObject.ActiveSelf) continue;
            float h = rect.SizeDelta.Y;
            if (ReferenceEquals(rect, child)) return new UIRect(own.X + Padding, y, own.Width - 2f * Padding, h);
            y += h + Spacing;
        }
        return new UIRect(own.X + Padding, y, own.Width - 2f * Padding, child.SizeDelta.Y);
    }
}
