using System.Numerics;

namespace ColorClaim.Engine;

/// <summary>A pointer driven by a script: each queued press is seen in one frame, in order; a hold keeps the
/// button down from frame to frame until it is released.</summary>
public sealed class ScriptedPointer : IPointerSource
{
    private readonly Queue<Vector2> presses = new();
    private Vector2 position;
    private bool held;

    public int Pending => presses.Count;

    /// <summary>Queues a press at a screen position for the next frame.</summary>
    public void Press(Vector2 screenPosition) => presses.Enqueue(screenPosition);
    public void Press(float x, float y) => Press(new Vector2(x, y));

    public void MoveTo(Vector2 screenPosition) => position = screenPosition;

    /// <summary>True while the script holds the button down.</summary>
    public bool Holding => held;

    /// <summary>Presses at a screen position in the next frame and keeps the button down until <see cref="Release"/>.</summary>
    public void Hold(Vector2 screenPosition)
    {
        Press(screenPosition);
        held = true;
    }

    public void Release() => held = false;

    public PointerSample Poll()
    {
        if (presses.TryDequeue(out var p))
        {
            position = p;
            return new PointerSample(true, true, p);
        }
        return new PointerSample(false, held, position);
    }
}
