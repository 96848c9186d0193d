namespace ColorClaim.Engine;

/// <summary>Components created but not yet given their first-frame callback. Two lists take turns, so those
/// still waiting are carried over without a new list every frame.</summary>
internal sealed class FirstFrameQueue
{
    private List<Component> pending = new();
    private List<Component> carried = new();

    public void Add(Component c) => pending.Add(c);

    public void RemoveDestroyed() => pending.RemoveAll(static c => !c.IsLive);

    /// <summary>Starts every waiting component that is active and enabled now; one whose destruction is already
    /// asked for never starts, one disabled waits. Components created meanwhile start next frame.</summary>
    public void StartDue(Action<Component> start)
    {
        if (pending.Count == 0) return;
        var batch = pending;
        pending = carried;
        foreach (var c in batch)
        {
            if (!c.IsLive || c.DestroyPending) continue;
            if (!c.IsActiveAndEnabled)
            {
                pending.Add(c);
                continue;
            }
            c.Started = true;
            start(c);
        }
        batch.Clear();
        carried = batch;
    }
}
