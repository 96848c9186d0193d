/*
 * Creates scene objects that carry a LayoutRect and attaches images, labels and buttons to them.
 * Node and Stretch each create a new child object and return its rectangle, while Fill and Text
 * add a component to the object the rectangle already sits on. Button combines them into a filled
 * node with a stretched child for its caption.
 */
using System.Numerics;
using ColorClaim.Engine;
using ColorClaim.Engine.UI;

namespace ColorClaim.Content;

/// <summary>Small builders for interface objects, so the scene reads like the hierarchy an editor shows.</summary>
internal static class UiNodes
{
    /// <summary>
    /// Fractions of the parent's size, with y running downward: 0 is the top edge, 1 the bottom.
    /// </summary>
    public static readonly Vector2 TopCenter = new(0.5f, 0f);
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 BottomCenter = new(0.5f, 1f);
    public static readonly Vector2 TopLeft = new(0f, 0f);

    /// <summary>A rectangle anchored at one point of its parent, its pivot on the same point.</summary>
    public static LayoutRect Node(Scene scene, string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rect = scene.CreateObject(name, parent).AddComponent<LayoutRect>();
        rect.Anchor(anchor);
        // Matching the anchor keeps edge nodes inside the parent: with BottomCenter and a zero
        // position, the node's bottom middle meets the parent's bottom middle.
        rect.Pivot = anchor;
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return rect;
    }

    /// <summary>A rectangle covering its parent.</summary>
    public static LayoutRect Stretch(Scene scene, string name, Transform parent)
    {
        var rect = scene.CreateObject(name, parent).AddComponent<LayoutRect>();
        rect.StretchToParent();
        return rect;
    }

    /// <summary>
    /// Each call adds a new Image without looking for an existing one, so keep the returned one to
    /// recolour it later.
    /// </summary>
    public static Image Fill(this LayoutRect rect, Color color, float roundness = 0f)
    {
        var image = rect.SceneObject.AddComponent<Image>();
        image.Color = color;
        image.Roundness = roundness;
        return image;
    }

    public static Label Text(this LayoutRect rect, string text, float size, Color color, TextAlignment alignment = TextAlignment.Center)
    {
        var label = rect.SceneObject.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.Alignment = alignment;
        return label;
    }

    /// <summary>A rounded button with a centred caption.</summary>
    public static Button Button(Scene scene, string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size,
        Color color, string caption, float fontSize)
    {
        var rect = Node(scene, name, parent, anchor, position, size);
        rect.Fill(color, 1f);
        var button = rect.SceneObject.AddComponent<Button>();
        // The caption gets its own child covering the button, so Text's default centring applies
        // to the whole button area.
        Stretch(scene, "Caption", rect.Transform).Text(caption, fontSize, Palette.White);
        return button;
    }
}
