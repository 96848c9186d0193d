using System.Collections;

namespace ColorClaim.Engine;

/// <summary>
/// Runs the routines of one scene. A routine runs at once up to its first wait and is then resumed by the
/// frame loop once its wait is over. Stopping a routine never stops routines that it started.
/// </summary>
public sealed class RoutineScheduler
{
    private readonly Scene scene;
    private readonly List<RoutineHandle> running = new();

    internal RoutineScheduler(Scene scene) => this.scene = scene;

    public int Count => running.Count;

    internal RoutineHandle Start(Component owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var handle = new RoutineHandle(owner, body);
        running.Add(handle);
        // Each component keeps its own routines, so stopping them all costs what it owns, not what the scene runs.
        var own = owner.OwnRoutines ??= new List<RoutineHandle>();
        if (own.Count >= 8) own.RemoveAll(static h => !h.IsRunning);
        own.Add(handle);
        Advance(handle);
        return handle;
    }

    internal void Stop(RoutineHandle? handle)
    {
        if (handle is null) return;
        handle.IsRunning = false;
    }

    internal void StopAll(Component owner)
    {
        if (owner.OwnRoutines is not { Count: > 0 } own) return;
        foreach (var h in own) h.IsRunning = false;
        own.Clear();
    }

    /// <summary>Resumes, in start order, every routine whose wait is over; routines started meanwhile wait for the next pass.</summary>
    internal void ResumeDue()
    {
        int count = running.Count;
        for (int i = 0; i < count; i++)
        {
            var h = running[i];
            if (h.IsRunning && IsDue(h)) Advance(h);
        }
        running.RemoveAll(static h => !h.IsRunning);
    }

    private bool IsDue(RoutineHandle h) => h.Waiting switch
    {
        WaitFrame => scene.Time.FrameCount > h.ResumeFrame,
        // A timed wait always lasts into a later frame, even when it is zero seconds long.
        WaitSeconds => scene.Time.FrameCount > h.ResumeFrame && scene.Time.GameTimeExact >= h.ResumeAt,
        WaitRealSeconds => scene.Time.FrameCount > h.ResumeFrame && scene.Time.RealTimeExact >= h.ResumeAt,
        RoutineHandle other => !other.IsRunning,
        _ => true,
    };

    // A routine waiting for another one goes on in the same pass in which that one ends.
    private void ResumeWaitersOf(RoutineHandle ended)
    {
        if (ended.Waiters is not { } waiters) return;
        ended.Waiters = null;
        foreach (var w in waiters)
            if (w.IsRunning && ReferenceEquals(w.Waiting, ended)) Advance(w);
    }

    private void Advance(RoutineHandle h)
    {
        while (true)
        {
            bool more;
            try
            {
                more = h.Body.MoveNext();
            }
            catch (Exception ex)
            {
                scene.Log.Error($"Routine of {h.Owner.DisplayName} failed: {ex}");
                Finish(h);
                return;
            }
            if (!h.IsRunning) return; // stopped itself while running
            if (!more)
            {
                Finish(h);
                return;
            }
            object? current = h.Body.Current;
            h.ResumeFrame = scene.Time.FrameCount;
            switch (current)
            {
                case WaitFrame:
                    break;
                case WaitSeconds s:
                    h.ResumeAt = scene.Time.GameTimeExact + s.Seconds;
                    break;
                case WaitRealSeconds r:
                    h.ResumeAt = scene.Time.RealTimeExact + r.Seconds;
                    break;
                case RoutineHandle other:
                    if (!other.IsRunning) continue; // already over: go straight on
                    (other.Waiters ??= new List<RoutineHandle>()).Add(h);
                    break;
                default:
                    scene.Log.Error($"Routine of {h.Owner.DisplayName} yielded '{current ?? "null"}', which is not a wait; it was stopped.");
                    h.IsRunning = false;
                    return;
            }
            h.Waiting = current;
            return;
        }
    }

    private void Finish(RoutineHandle h)
    {
        h.IsRunning = false;
        ResumeWaitersOf(h);
    }
}
