using System.Numerics;
using ColorClaim.Engine.UI;
using Raylib_cs;

namespace ColorClaim.Engine.Desktop;

/// <summary>
/// Draws the scene's interface over the 3D view from the shapes its canvases describe (rectangles, rounded
/// rectangles, text blocks in the shipped font, turned quads, triangles), in their order. It knows no widget.
/// </summary>
public sealed unsafe class CanvasRenderer : IDisposable
{
    // Segments per rounded corner: smooth at the sizes the interface uses.
    private const int RoundedCornerSegments = 12;

    // The drop shadow sits this fraction of the font size below and right of the text (at least a pixel).
    private const float ShadowOffsetPerFontSize = 0.06f;

    private readonly FontSet fonts;
    private readonly List<string> lines = new();

    // Laid-out text blocks, kept between frames: the lines of a block as the native library's UTF-8, and their
    // widths, so a label that does not change costs no splitting, measuring or converting frame after frame.
    private readonly Dictionary<(string text, float size, float width, bool wrap), TextBlock> blocks = new();
    private const int MaxKeptBlocks = 512;

    private sealed record TextBlock(byte[][] Lines, float[] Widths);

    public CanvasRenderer(FontSet fonts) => this.fonts = fonts;

    /// <summary>Draws the plan's interface layers, in order.</summary>
    public void Draw(FramePlan plan)
    {
        var commands = plan.Commands;
        for (int i = plan.FirstLayer; i < commands.Count; i++)
        {
            var command = commands[i];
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
                case UIDrawKind.Triangle:
                    DrawTriangle(command.A, command.B, command.C, color);
                    break;
            }
        }
    }

    private static Rectangle ToRect(UIRect r) => new(r.X, r.Y, r.Width, r.Height);

    // The library fills only counter-clockwise triangles as seen on the screen (y down); either winding may come.
    private static void DrawTriangle(Vector2 a, Vector2 b, Vector2 c, Raylib_cs.Color color)
    {
        float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross > 0f) (b, c) = (c, b);
        Raylib.DrawTriangle(a, b, c, color);
    }

    private void DrawText(in UIDrawCommand text)
    {
        float size = text.FontSize;
        var rect = text.Rect;
        var font = fonts.Bold;
        var block = Layout(font, text.Text, size, rect.Width, text.Wrap);

        float blockHeight = block.Lines.Length * size;
        float top = Vertical(text.Alignment) switch
        {
            0 => rect.Y,
            1 => rect.Y + (rect.Height - blockHeight) * 0.5f,
            _ => rect.Bottom - blockHeight,
        };
        var color = SceneRenderer.ToRl(text.Color);
        var shadow = SceneRenderer.ToRl(text.ShadowColor);
        float drop = MathF.Max(1f, MathF.Round(size * ShadowOffsetPerFontSize));
        for (int i = 0; i < block.Lines.Length; i++)
        {
            float w = block.Widths[i];
            float x = Horizontal(text.Alignment) switch
            {
                0 => rect.X,
                1 => rect.X + (rect.Width - w) * 0.5f,
                _ => rect.Right - w,
            };
            // Whole pixels keep small text crisp.
            var at = new Vector2(MathF.Round(x), MathF.Round(top + i * size));
            fixed (byte* line = block.Lines[i])
            {
                if (text.ShadowColor.a > 0f) Raylib.DrawTextEx(font, (sbyte*)line, at + new Vector2(drop, drop), size, 0f, shadow);
                Raylib.DrawTextEx(font, (sbyte*)line, at, size, 0f, color);
            }
        }
    }

    private TextBlock Layout(Font font, string text, float size, float width, bool wrap)
    {
        var key = (text, size, wrap ? width : 0f, wrap);
        if (blocks.TryGetValue(key, out var block)) return block;
        lines.Clear();
        foreach (var paragraph in text.Split('\n'))
            if (wrap) WrapInto(font, paragraph, size, width, lines);
            else lines.Add(paragraph);
        var utf8 = new byte[lines.Count][];
        var widths = new float[lines.Count];
        for (int i = 0; i < lines.Count; i++)
        {
            int n = System.Text.Encoding.UTF8.GetByteCount(lines[i]);
            utf8[i] = new byte[n + 1];
            System.Text.Encoding.UTF8.GetBytes(lines[i], utf8[i]);
            fixed (byte* p = utf8[i]) widths[i] = Raylib.MeasureTextEx(font, (sbyte*)p, size, 0f).X;
        }
        // Texts that change every frame (a counter) would fill the store: it starts afresh when full.
        if (blocks.Count >= MaxKeptBlocks) blocks.Clear();
        block = new TextBlock(utf8, widths);
        blocks[key] = block;
        return block;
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
