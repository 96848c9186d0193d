namespace ColorClaim.Engine;

// Destruction asked for during a frame and applied at its end.
public sealed partial class Scene
{
    /// <summary>Asks for an object and everything under it to be destroyed at the end of this frame.</summary>
    public void Destroy(SceneObject obj)
    {
        if (!obj.IsLive || obj.DestroyRequested) return;
        obj.DestroyRequested = true;
        destruction.Add(obj);
    }

    /// <summary>Asks for a component to be destroyed at the end of this frame.</summary>
    public void Destroy(Component c)
    {
        if (!c.IsLive || c.DestroyRequested) return;
        c.DestroyRequested = true;
        destruction.Add(c);
    }

    /// <summary>Applies every destruction asked for so far; the frame loop calls it at the end of each frame.</summary>
    public void ApplyDestruction()
    {
        while (!destruction.IsEmpty)
        {
            foreach (var c in destruction.TakeComponents()) DestroyNow(c);

            var objs = destruction.TakeObjects();
            bool rootsDied = false;
            List<Transform>? parents = null;
            foreach (var o in objs)
            {
                if (!o.IsLive) continue;
                DestroyTree(o);
                if (o.Transform.Parent is { } p) (parents ??= new()).Add(p);
                else rootsDied = true;
            }
            // One sweep per list, so destroying many siblings at once stays linear.
            if (rootsDied) roots.RemoveAll(static o => !o.IsLive);
            if (parents is not null)
                foreach (var p in parents.Distinct()) p.RemoveDeadChildren();
        }
        if (!destroyedSinceCompaction) return;
        destroyedSinceCompaction = false;
        frameComponents.RemoveAll(static c => !c.IsLive);
        firstFrames.RemoveDestroyed();
    }

    // Every component of the tree gets its destroy callbacks while all of them can still be found; then all go.
    // The callbacks may add components or children under the dying object, or move children out of it: whatever
    // is under it once they are done goes with it, whatever left it stays.
    private void DestroyTree(SceneObject top)
    {
        var doomed = new List<Component>();
        bool again = true;
        while (again)
        {
            again = false;
            foreach (var d in top.SelfAndDescendants().ToArray())
            {
                if (!IsWithin(d, top)) continue;
                d.DestroyRequested = true;
                foreach (var c in d.Components.ToArray())
                {
                    if (!RunDestroyCallbacks(c)) continue;
                    doomed.Add(c);
                    again = true;
                }
            }
        }
        foreach (var c in doomed)
        {
            MarkDestroyed(c);
            if (!IsWithin(c.SceneObject, top)) c.SceneObject.RemoveComponent(c);
        }
        foreach (var d in top.SelfAndDescendants()) d.IsLive = false;
    }

    private static bool IsWithin(SceneObject obj, SceneObject top)
    {
        for (var t = obj.Transform; t is not null; t = t.Parent)
            if (ReferenceEquals(t.SceneObject, top)) return true;
        return false;
    }

    private void DestroyNow(Component c)
    {
        if (!RunDestroyCallbacks(c)) return;
        MarkDestroyed(c);
        if (c.SceneObject.IsLive && !c.SceneObject.DestroyRequested) c.SceneObject.RemoveComponent(c);
    }

    // False when they have run (or are running) already.
    private bool RunDestroyCallbacks(Component c)
    {
        if (!Lifecycle.TryBeginDestroying(c, out var before)) return false;
        if (before == LifecycleState.Enabled) Invoke(c, static x => x.RunOnDisabled(), "OnDisabled");
        Routines.StopAll(c);
        if (before != LifecycleState.NotCreated) Invoke(c, static x => x.RunOnDestroyed(), "OnDestroyed");
        return true;
    }

    // Routines started by the destroy callbacks end here too.
    private void MarkDestroyed(Component c)
    {
        Lifecycle.MarkDestroyed(c);
        destroyedSinceCompaction = true;
        Routines.StopAll(c);
    }
}
