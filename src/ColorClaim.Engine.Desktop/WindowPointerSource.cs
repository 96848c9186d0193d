using System.Numerics;
using Raylib_cs;

namespace ColorClaim.Engine.Desktop;

/// <summary>
/// The pointer of a windowed scene: the left mouse button, its position mapped from the window into the
/// letterboxed view. A press in a bar is no press; the position then stays where the pointer last was in the view.
/// </summary>
/// <remarks>The window reads the mouse once a frame (<see cref="Latch"/>) while the scene may step several times
/// in that frame, or not at all: a press (and the wheel's turn) is handed to the next step that polls, once. A source nobody latches
/// reads the mouse at each poll.</remarks>
public sealed class WindowPointerSource : IPointerSource
{
    private readonly Func<Letterbox> view;
    private readonly Func<MouseReading> read;
    private Vector2 last;
    private bool latched, pressed, held;
    private float wheel;

    public WindowPointerSource(Func<Letterbox> view, Func<MouseReading>? read = null)
    {
        this.view = view;
        this.read = read ?? ReadMouse;
    }

    /// <summary>Reads the mouse for this window frame; a press stays pending until a step polls it.</summary>
    public void Latch()
    {
        latched = true;
        Read();
    }

    public PointerSample Poll()
    {
        if (!latched) Read();
        var sample = new PointerSample(pressed, held, last, wheel);
        pressed = false;
        wheel = 0f;
        return sample;
    }

    private void Read()
    {
        var m = read();
        var inView = view().ToView(m.WindowPosition);
        if (inView is { } p) last = p;
        pressed |= m.Pressed && inView is not null;
        held = m.Held && inView is not null;
        if (inView is not null) wheel += m.Wheel;
    }

    public static MouseReading ReadMouse() => new(
        Raylib.IsMouseButtonPressed(MouseButton.Left),
        Raylib.IsMouseButtonDown(MouseButton.Left),
        Raylib.GetMousePosition(),
        Raylib.GetMouseWheelMove());
}
