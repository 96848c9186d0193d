using Raylib_cs;

namespace ColorClaim.Engine.Desktop;

/// <summary>The smallest thing that shows a frame: a raylib window of the game's size, one cleared frame, closed
/// again. The start-up benchmark measures the game's first frame against it.</summary>
public static class EmptyWindow
{
    public static void ShowOneFrame(int width = 540, int height = 960)
    {
        if (!Display.IsAvailable(out var reason)) throw new DisplayUnavailableException(reason);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(width, height, "empty");
        DrawEmptyFrame();
        Raylib.CloseWindow();
    }

    /// <summary>One cleared frame shown in whatever window is open: the least a frame can cost here.</summary>
    public static void DrawEmptyFrame()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        Raylib.EndDrawing();
    }
}
