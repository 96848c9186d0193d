using System.Collections;

namespace ColorClaim.Engine;

/// <summary>A running routine. Yield it from another routine to wait for its end.</summary>
public sealed class RoutineHandle
{
    internal RoutineHandle(Component owner, IEnumerator body)
    {
        Owner = owner;
        Body = body;
    }

    internal static RoutineHandle Ended(Component owner) =>
        new(owner, Array.Empty<object>().GetEnumerator()) { IsRunning = false };

    public Component Owner { get; }
    internal IEnumerator Body { get; }
    public bool IsRunning { get; internal set; } = true;

    // What the routine waits for now.
    internal object? Waiting;
    internal double ResumeAt;
    internal int ResumeFrame;
    // Routines waiting for this one's end, woken the moment it finishes.
    internal List<RoutineHandle>? Waiters;
}
