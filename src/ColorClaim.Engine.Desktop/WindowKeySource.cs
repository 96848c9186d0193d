using Raylib_cs;

namespace ColorClaim.Engine.Desktop;

/// <summary>The window's keyboard as the scene's key source.</summary>
public sealed class WindowKeySource : IKeySource
{
    public bool WasPressed(Key key) => key switch
    {
        Key.Escape => Raylib.IsKeyPressed(KeyboardKey.Escape),
        _ => false,
    };
}
