using System.Numerics;

namespace ColorClaim.Engine.UI;

/// <summary>
/// One shape to draw, in screen pixels. Widgets describe themselves with these, so a renderer draws rectangles,
/// rounded rectangles, text and turned quads without knowing any widget, and a headless test reads what would be
/// drawn.
/// </summary>
public readonly record struct UIDrawCommand
{
    public UIDrawKind Kind { get; init; }

    /// <summary>Where: the rectangle, the text's box, or the quad's unturned rectangle (it turns about its centre).</summary>
    public UIRect Rect { get; init; }

    public Color Color { get; init; }

    /// <summary>Corner rounding of a rounded rectangle, from 0 (square) to 1 (fully round ends).</summary>
    public float Roundness { get; init; }

    /// <summary>Clockwise turn of a quad, in degrees.</summary>
    public float AngleDegrees { get; init; }

    /// <summary>The text of a text block; lines break at '\n' and, with <see cref="Wrap"/>, at spaces to fit.</summary>
    public string Text { get; init; }

    /// <summary>Height of one line of text, in pixels.</summary>
    public float FontSize { get; init; }

    public TextAlignment Alignment { get; init; }

    public bool Wrap { get; init; }

    /// <summary>Colour of the text's drop shadow; fully transparent draws none.</summary>
    public Color ShadowColor { get; init; }

    /// <summary>A triangle's corners, in either winding; its <see cref="Rect"/> is their bounds.</summary>
    public Vector2 A { get; init; }
    public Vector2 B { get; init; }
    public Vector2 C { get; init; }

    /// <summary>Centre of the rectangle (a quad's pivot).</summary>
    public Vector2 Center => Rect.Center;
}
