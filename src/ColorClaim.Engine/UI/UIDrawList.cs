/*
 * Gathers a frame's interface as a flat sequence of shape commands. Build empties the sequence,
 * gets the scene's canvases in draw order and passes itself to each one's Describe; graphics then
 * call the shape methods, which append one command each. Depth is kept only as list position, so
 * callers must add back to front.
 */
using System.Numerics;

namespace ColorClaim.Engine.UI;

/// <summary>What the interface of a scene draws this frame, in draw order (first drawn first, so lowest).</summary>
public sealed class UIDrawList
{
    private readonly List<UIDrawCommand> commands = new();
    /// <summary>
    /// Reused between builds; Build doesn't clear it, relying on InDrawOrder to replace its
    /// contents.
    /// </summary>
    private readonly List<Canvas> canvases = new();

    /// <summary>
    /// A live view, not a snapshot: the next Build or Clear changes what a holder sees.
    /// </summary>
    public IReadOnlyList<UIDrawCommand> Commands => commands;

    /// <summary>Replaces the list with what the shown canvases of <paramref name="scene"/> draw now.</summary>
    public void Build(Scene scene)
    {
        commands.Clear();
        Canvas.InDrawOrder(scene, canvases);
        foreach (var canvas in canvases) canvas.Describe(this);
    }

    public void Clear() => commands.Clear();

    /// <summary>
    /// Text is set to "" since an unset string in a struct is null.
    /// </summary>
    public void Rectangle(UIRect rect, Color color) =>
        commands.Add(new UIDrawCommand { Kind = UIDrawKind.Rectangle, Rect = rect, Color = color, Text = "" });

    public void RoundedRectangle(UIRect rect, float roundness, Color color) =>
        commands.Add(new UIDrawCommand
        {
            Kind = UIDrawKind.RoundedRectangle, Rect = rect, Color = color, Roundness = Math.Clamp(roundness, 0f, 1f), Text = "",
        });

    public void Text(UIRect box, string text, float fontSize, TextAlignment alignment, bool wrap, Color color, Color shadowColor) =>
        commands.Add(new UIDrawCommand
        {
            Kind = UIDrawKind.Text, Rect = box, Text = text, FontSize = fontSize, Alignment = alignment, Wrap = wrap,
            Color = color, ShadowColor = shadowColor,
        });

    /// <summary>
    /// Converts centre to top-left: centre (100, 50) with size (20, 10) gives Rect (90, 45, 20,
    /// 10). The angle is only stored, so Rect isn't the turned quad's bounds.
    /// </summary>
    public void Quad(Vector2 center, Vector2 size, float angleDegrees, Color color) =>
        commands.Add(new UIDrawCommand
        {
            Kind = UIDrawKind.Quad, Rect = new UIRect(center.X - size.X * 0.5f, center.Y - size.Y * 0.5f, size.X, size.Y),
            AngleDegrees = angleDegrees, Color = color, Text = "",
        });

    public void Triangle(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        var min = Vector2.Min(a, Vector2.Min(b, c));
        var max = Vector2.Max(a, Vector2.Max(b, c));
        commands.Add(new UIDrawCommand
        {
            Kind = UIDrawKind.Triangle, Rect = new UIRect(min.X, min.Y, max.X - min.X, max.Y - min.Y), A = a, B = b, C = c,
            Color = color, Text = "",
        });
    }
}
