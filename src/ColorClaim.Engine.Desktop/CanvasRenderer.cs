using System.Numerics;
using ColorClaim.Engine.UI;
using Raylib_cs;
using EngineImage = ColorClaim.Engine.UI.Image;

namespace ColorClaim.Engine.Desktop;

/// <summary>
/// Draws the scene's interface canvases over the 3D view: canvases by sort order, each one's graphics in child
/// order (images as filled, optionally rounded rectangles; labels in the shipped font; confetti pieces), and a
/// short darkening of a button that was just pressed.
/// </summary>
public sealed class CanvasRenderer : IDisposable
{
    /// <summary>How long a pressed button shows darker, in seconds of game time.</summary>
    public const float PressFeedbackSeconds = 0.12f;

    private readonly FontSet fonts;
    private readonly GpuTextureCache textures;
    private readonly List<string> lines = new();

    public CanvasRenderer(FontSet fonts, GpuTextureCache textures)
    {
        this.fonts = fonts;
        this.textures = textures;
    }

    public void Draw(Scene scene, int width, int height)
    {
        _ = (width, height, textures);
        foreach (var canvas in Canvas.InDrawOrder(scene))
            foreach (var g in canvas.GetDrawOrder())
            {
                var rect = canvas.CanvasToScreen(g.Layout!.Rect);
                switch (g)
                {
                    case EngineImage image:
                        DrawImage(image, rect);
                        break;
                    case Label label:
                        DrawLabel(label, rect, canvas.Scale);
                        break;
                    case ConfettiBurst confetti:
                        DrawConfetti(confetti, canvas);
                        break;
                }
                if (g.GetComponent<Button>() is { LastPressTime: >= 0f } b && scene.Time.GameTime - b.LastPressTime < PressFeedbackSeconds && b.CanBePressed)
                    Raylib.DrawRectangleRec(ToRect(rect), new Raylib_cs.Color(0, 0, 0, 60));
            }
    }

    private static Rectangle ToRect(UIRect r) => new(r.X, r.Y, r.Width, r.Height);

    private static void DrawImage(EngineImage image, UIRect rect)
    {
        if (rect.Width <= 0 || rect.Height <= 0 || image.Color.a <= 0f) return;
        var color = SceneRenderer.ToRl(image.Color);
        if (image.Roundness > 0f) Raylib.DrawRectangleRounded(ToRect(rect), Math.Clamp(image.Roundness, 0f, 1f), 12, color);
        else Raylib.DrawRectangleRec(ToRect(rect), color);
    }

    private static void DrawConfetti(ConfettiBurst burst, Canvas canvas)
    {
        float k = canvas.Scale;
        var tint = burst.Color;
        foreach (var p in burst.Particles)
        {
            float alpha = p.Alpha * p.Color.a * tint.a;
            if (alpha <= 0f) continue;
            var at = canvas.CanvasToScreen(p.Position);
            // The flutter turns the card edge-on and back: its drawn width follows |cos(phase)|.
            float w = MathF.Max(1f, p.Size.X * MathF.Abs(MathF.Cos(p.FlutterPhase)) * k), h = MathF.Max(1f, p.Size.Y * k);
            var c = new Color(p.Color.r * tint.r, p.Color.g * tint.g, p.Color.b * tint.b, alpha);
            Raylib.DrawRectanglePro(new Rectangle(at.X, at.Y, w, h), new Vector2(w * 0.5f, h * 0.5f), p.Angle, SceneRenderer.ToRl(c));
        }
    }

    private void DrawLabel(Label label, UIRect rect, float scale)
    {
        if (label.Text.Length == 0 || label.Color.a <= 0f) return;
        float size = MathF.Max(1f, label.FontSize * scale);
        var font = fonts.Bold;
        lines.Clear();
        foreach (var paragraph in label.Text.Split('\n'))
            if (label.Wrap) WrapInto(font, paragraph, size, rect.Width, lines);
            else lines.Add(paragraph);

        float blockHeight = lines.Count * size;
        float top = Vertical(label.Alignment) switch
        {
            0 => rect.Y,
            1 => rect.Y + (rect.Height - blockHeight) * 0.5f,
            _ => rect.Bottom - blockHeight,
        };
        var color = SceneRenderer.ToRl(label.Color);
        var shadow = SceneRenderer.ToRl(label.ShadowColor);
        float drop = MathF.Max(1f, MathF.Round(size * 0.06f));
        for (int i = 0; i < lines.Count; i++)
        {
            float w = Raylib.MeasureTextEx(font, lines[i], size, 0f).X;
            float x = Horizontal(label.Alignment) switch
            {
                0 => rect.X,
                1 => rect.X + (rect.Width - w) * 0.5f,
                _ => rect.Right - w,
            };
            // Whole pixels keep small text crisp.
            var at = new Vector2(MathF.Round(x), MathF.Round(top + i * size));
            if (label.ShadowColor.a > 0f) Raylib.DrawTextEx(font, lines[i], at + new Vector2(drop, drop), size, 0f, shadow);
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
