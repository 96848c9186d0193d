using System.Numerics;
using Raylib_cs;

namespace ColorClaim.Engine.Desktop;

/// <summary>
/// The pointer of a windowed scene: the left mouse button, its position mapped from the window into the
/// letterboxed view. A press in a bar is no press; the position then stays where the pointer last was in the view.
/// </summary>
public sealed class WindowPointerSource : IPointerSource
{
    private readonly Func<Letterbox> view;
    private readonly Func<MouseReading> read;
    private Vector2 last;

    public WindowPointerSource(Func<Letterbox> view, Func<MouseReading>? read = null)
    {
        this.view = view;
        this.read = read ?? ReadMouse;
    }

    public PointerSample Poll()
    {
        var m = read();
        var inView = view().ToView(m.WindowPosition);
        if (inView is { } p) last = p;
        return new PointerSample(m.Pressed && inView is not null, m.Held && inView is not null, last, inView is not null ? m.Wheel : 0f);
    }

    public static MouseReading ReadMouse() => new(
        Raylib.IsMouseButtonPressed(MouseButton.Left),
        Raylib.IsMouseButtonDown(MouseButton.Left),
        Raylib.GetMousePosition(),
        Raylib.GetMouseWheelMove());
}
