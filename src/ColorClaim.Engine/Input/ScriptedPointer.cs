using System.Numerics;

namespace ColorClaim.Engine;

/// <summary>A pointer driven by a script: each queued reading is seen in one frame, in order; a press is held for
/// its one frame and released in the next, and a hold keeps the button down from frame to frame until it is
/// released.</summary>
public sealed class ScriptedPointer : IPointerSource
{
    private readonly Queue<PointerSample> samples = new();
    private Vector2 position;
    private bool held;

    public int Pending => samples.Count;

    /// <summary>Queues a press at a screen position for the next frame.</summary>
    public void Press(Vector2 screenPosition) => samples.Enqueue(new PointerSample(true, true, screenPosition));
    public void Press(float x, float y) => Press(new Vector2(x, y));

    /// <summary>Queues a press at <paramref name="from"/>, the button held while the pointer moves to
    /// <paramref name="to"/> over <paramref name="frames"/> more frames, then the release there.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames)
    {
        Press(from);
        for (int i = 1; i <= frames; i++) samples.Enqueue(new PointerSample(false, true, Vector2.Lerp(from, to, i / (float)Math.Max(1, frames))));
    }

    /// <summary>Queues one frame in which the wheel turns <paramref name="notches"/> (positive away from the player).</summary>
    public void Scroll(float notches) => samples.Enqueue(new PointerSample(false, false, new Vector2(float.NaN), notches));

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
        if (samples.TryDequeue(out var s))
        {
            // A wheel turn stays where the pointer is.
            if (float.IsNaN(s.Position.X)) s = s with { Position = position };
            position = s.Position;
            return s;
        }
        return new PointerSample(false, held, position);
    }
}
