namespace ColorClaim.Engine;

/// <summary>
/// Size in pixels of the view the scene is shown in, and whether the player is looking at it. Headless scenes keep
/// the portrait default and are always in focus.
/// </summary>
public sealed class ScreenInfo
{
    /// <summary>False while the window is minimised or has lost the focus to another window; the host sets it.</summary>
    public bool Focused { get; set; } = true;

    public int Width { get; private set; } = 1080;
    public int Height { get; private set; } = 1920;
    public float Aspect => Width / (float)Height;

    public void Resize(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"screen size {width}x{height} must be positive");
        Width = width;
        Height = height;
    }
}
