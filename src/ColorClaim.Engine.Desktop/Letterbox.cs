using System.Numerics;

namespace ColorClaim.Engine.Desktop;

/// <summary>
/// The largest rectangle of a fixed aspect that fits centred in a window, in whole pixels; the rest of the
/// window is bars. Window points map into view pixels (origin top-left, y down), or nowhere when they fall in
/// a bar.
/// </summary>
public readonly record struct Letterbox(int X, int Y, int Width, int Height)
{
    /// <summary>Portrait 9:16.</summary>
    public const float PortraitAspect = 9f / 16f;

    public static Letterbox Fit(int windowWidth, int windowHeight, float aspect = PortraitAspect)
    {
        windowWidth = Math.Max(1, windowWidth);
        windowHeight = Math.Max(1, windowHeight);
        int w = windowWidth, h = (int)MathF.Round(windowWidth / aspect);
        if (h > windowHeight)
        {
            h = windowHeight;
            w = (int)MathF.Round(windowHeight * aspect);
        }
        w = Math.Clamp(w, 1, windowWidth);
        h = Math.Clamp(h, 1, windowHeight);
        return new Letterbox((windowWidth - w) / 2, (windowHeight - h) / 2, w, h);
    }

    /// <summary>Whether the view is the whole window of this size, with no bar on any side.</summary>
    public bool Covers(int windowWidth, int windowHeight) =>
        X == 0 && Y == 0 && Width == windowWidth && Height == windowHeight;

    public bool Contains(Vector2 window) =>
        window.X >= X && window.Y >= Y && window.X < X + Width && window.Y < Y + Height;

    /// <summary>The view pixel under a window point, or null when the point is in a bar.</summary>
    public Vector2? ToView(Vector2 window) => Contains(window) ? new Vector2(window.X - X, window.Y - Y) : null;

    public Vector2 ToWindow(Vector2 view) => new(view.X + X, view.Y + Y);
}
