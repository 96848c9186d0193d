using System.Numerics;
using ColorClaim.Engine.UI;
using Raylib_cs;

namespace ColorClaim.Engine.Desktop;

/// <summary>
/// Draws the scene's interface over the 3D view from the shapes its canvases describe (rectangles, rounded
/// rectangles, text blocks in the shipped font, turned quads), in their order. It knows no widget.
/// </summary>
public sealed class CanvasRenderer : IDisposable
{
    // Segments per rounded corner: smooth at the sizes the interface uses.
    private const int RoundedCornerSegments = 12;

    // The drop shadow sits this fraction of the font size below and right of the text (at least a pixel).
    private const float ShadowOffsetPerFontSize = 0.06f;

    private readonly FontSet fonts;
    private readonly UIDrawList drawList = new();
    private readonly List<string> lines = new();

    public CanvasRenderer(FontSet fonts) => this.fonts = fonts;

    public void Draw(Scene scene)
    {
        drawList.Build(scene);
        foreach (var command in drawList.Commands)
        {
            var rect = ToRect(command.Rect);
            var color = SceneRenderer.ToRl(command.Color);
            switch (command.Kind)
            {
                case UIDrawKind.Rectangle:
                    Raylib.DrawRectangleRec(rect, color);
                    break;
                case UIDrawKind.RoundedRectangle:
                    Raylib.DrawRectangleRounded(rect, command.Roundness, RoundedCornerSegments, color);
                    break;
                case UIDrawKind.Quad:
                    var c = command.Center;
                    Raylib.DrawRectanglePro(new Rectangle(c.X, c.Y, rect.Width, rect.Height),
                        new Vector2(rect.Width * 0.5f, rect.Height * 0.5f), command.AngleDegrees, color);
                    break;
                case UIDrawKind.Text:
                    DrawText(command);
                    break;
            }
        }
    }

    private static Rectangle ToRect(UIRect r) => new(r.X, r.Y, r.Width, r.Height);

    private void DrawText(in UIDrawCommand text)
    {
        float size = text.FontSize;
        var rect = text.Rect;
        var font = fonts.Bold;
        lines.Clear();
        foreach (var paragraph in text.Text.Split('\n'))
            if (text.Wrap) WrapInto(font, paragraph, size, rect.Width, lines);
            else lines.Add(paragraph);

        float blockHeight = lines.Count * size;
        float top = Vertical(text.Alignment) switch
        {
            0 => rect.Y,
            1 => rect.Y + (rect.Height - blockHeight) * 0.5f,
            _ => rect.Bottom - blockHeight,
        };
        var color = SceneRenderer.ToRl(text.Color);
        var shadow = SceneRenderer.ToRl(text.ShadowColor);
        float drop = MathF.Max(1f, MathF.Round(size * ShadowOffsetPerFontSize));
        for (int i = 0; i < lines.Count; i++)
        {
            float w = Raylib.MeasureTextEx(font, lines[i], size, 0f).X;
            float x = Horizontal(text.Alignment) switch
            {
                0 => rect.X,
                1 => rect.X + (rect.Width - w) * 0.5f,
                _ => rect.Right - w,
            };
            // Whole pixels keep small text crisp.
            var at = new Vector2(MathF.Round(x), MathF.Round(top + i * size));
            if (text.ShadowColor.a > 0f) Raylib.DrawTextEx(font, lines[i], at + new Vector2(drop, drop), size, 0f, shadow);
            Raylib.DrawTextEx(font, lines[i], at, size, 0f, color);
        }
    }

    /// <summary>Breaks a paragraph at spaces so each line fits the width; a word longer than the width stands alone.</summary>
    public static void WrapInto(Font font, string paragraph, float size, float width, List<string> into)
    {
        var words = paragraph.Split(' ');
        string line = "";
        foreach (var word in words)
        {
            var candidate = line.Length == 0 ? word : line + " " + word;
            if (line.Length > 0 && Raylib.MeasureTextEx(font, candidate, size, 0f).X > width)
            {
                into.Add(line);
                line = word;
            }
            else line = candidate;
        }
        into.Add(line);
    }

    private static int Horizontal(TextAlignment a) => a switch
    {
        TextAlignment.TopLeft or TextAlignment.Left or TextAlignment.BottomLeft => 0,
        TextAlignment.Top or TextAlignment.Center or TextAlignment.Bottom => 1,
        _ => 2,
    };

    private static int Vertical(TextAlignment a) => a switch
    {
        TextAlignment.TopLeft or TextAlignment.Top or TextAlignment.TopRight => 0,
        TextAlignment.Left or TextAlignment.Center or TextAlignment.Right => 1,
        _ => 2,
    };

    public void Dispose() { }
}
