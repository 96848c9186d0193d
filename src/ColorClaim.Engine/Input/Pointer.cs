using System.Numerics;

namespace ColorClaim.Engine;

/// <summary>The primary pointer of a scene: pressed this frame, held, and its screen position.</summary>
public sealed class Pointer
{
    private PointerSample sample;

    public IPointerSource Source { get; set; } = new ScriptedPointer();

    /// <summary>The scripted source, when the pointer is driven by one (headless scenes and tests).</summary>
    public ScriptedPointer? Script => Source as ScriptedPointer;

    public bool PressedThisFrame => sample.Pressed;
    public bool Held => sample.Held;
    public Vector2 Position => sample.Position;

    /// <summary>Wheel notches turned this frame, positive away from the player (to scroll up).</summary>
    public float Wheel => sample.Wheel;

    /// <summary>Set once a pointer press has been taken by a UI button this frame.</summary>
    public bool ConsumedByInterface { get; set; }

    internal void BeginFrame()
    {
        sample = Source.Poll();
        ConsumedByInterface = false;
    }
}
