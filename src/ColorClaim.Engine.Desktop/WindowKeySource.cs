using Raylib_cs;

namespace ColorClaim.Engine.Desktop;

/// <summary>The window's keyboard as the scene's key source.</summary>
/// <remarks>Read once a window frame (<see cref="Latch"/>); a press is handed to the next step that asks, once, so
/// a frame of several steps or of none neither repeats nor loses it.</remarks>
public sealed class WindowKeySource : IKeySource
{
    private bool latched, escape;

    public void Latch()
    {
        latched = true;
        escape |= Raylib.IsKeyPressed(KeyboardKey.Escape);
    }

    public bool WasPressed(Key key)
    {
        if (key != Key.Escape) return false;
        if (!latched) escape |= Raylib.IsKeyPressed(KeyboardKey.Escape);
        bool was = escape;
        escape = false;
        return was;
    }
}
