namespace ColorClaim.Engine;

/// <summary>Where a component is in its life. It only moves forward, except between created and enabled.</summary>
internal enum LifecycleState : byte
{
    /// <summary>On an object that has not been active yet (or inside a creation scope): no callback has run.</summary>
    NotCreated,

    /// <summary>Its creation callback has run; it is not enabled (disabled, or its object inactive).</summary>
    Created,

    /// <summary>Its enable callback has run and its disable callback not since.</summary>
    Enabled,

    /// <summary>Its destroy callbacks have run or are running; it stays findable until its whole tree has had them.</summary>
    Destroying,

    /// <summary>Gone: no callback runs again, lookups skip it.</summary>
    Destroyed,
}

/// <summary>
/// The transitions of a component's life, in one place. The scene decides when each happens and runs the callback
/// that goes with it; a transition that does not apply is refused, so no callback runs twice or out of order.
/// Beside the state a component carries two marks that are not stages: destruction was asked for (it still runs
/// until the end of the frame) and its first-frame callback has run.
/// </summary>
internal static class Lifecycle
{
    public static bool IsLive(this LifecycleState s) => s < LifecycleState.Destroyed;

    /// <summary>Created and not on its way out: enabling and disabling apply.</summary>
    public static bool IsInService(this LifecycleState s) => s is LifecycleState.Created or LifecycleState.Enabled;

    /// <summary>Not created yet; one whose destruction was asked for before that never is.</summary>
    public static bool TryCreate(Component c)
    {
        if (c.State != LifecycleState.NotCreated) return false;
        c.State = LifecycleState.Created;
        return true;
    }

    /// <summary>Created, not enabled, and enabled on an active object.</summary>
    public static bool TryEnable(Component c)
    {
        if (c.State != LifecycleState.Created || !c.Enabled || !c.SceneObject.ActiveInHierarchy) return false;
        c.State = LifecycleState.Enabled;
        return true;
    }

    public static bool TryDisable(Component c)
    {
        if (c.State != LifecycleState.Enabled) return false;
        c.State = LifecycleState.Created;
        return true;
    }

    /// <summary>Starts the destroy callbacks; gives the state before, which says which of them run.</summary>
    public static bool TryBeginDestroying(Component c, out LifecycleState before)
    {
        before = c.State;
        if (before >= LifecycleState.Destroying) return false;
        c.State = LifecycleState.Destroying;
        return true;
    }

    public static void MarkDestroyed(Component c) => c.State = LifecycleState.Destroyed;
}
