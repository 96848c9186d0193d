using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace ColorClaim.Engine;

/// <summary>
/// A behaviour on a scene object. Callbacks, in lifecycle order: <see cref="OnCreate"/> (once, when the object is
/// first active), <see cref="OnEnabled"/>, <see cref="OnFirstFrame"/> (before the first <see cref="OnFrame"/>),
/// <see cref="OnFrame"/> every frame, <see cref="OnDisabled"/>, <see cref="OnDestroyed"/>.
/// Each callback runs isolated: an exception is logged with the object's name and the frame goes on.
/// </summary>
// The scene looks up which callbacks a component overrides, and the wiring check reads its fields, by reflection:
// the annotation keeps those members on every component class in a trimmed, ahead-of-time compiled build.
[DynamicallyAccessedMembers(Members)]
public abstract class Component
{
    internal const DynamicallyAccessedMemberTypes Members =
        DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods |
        DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.NonPublicFields;

    private bool enabled = true;

    public SceneObject SceneObject { get; internal set; } = null!;
    public Transform Transform => SceneObject.Transform;
    public Scene Scene => SceneObject.Scene;
    public string Name => SceneObject.Name;
    internal string DisplayName => SceneObject is null ? GetType().Name : $"'{SceneObject.Name}' ({GetType().Name})";

    // What has happened to it so far; changed only through Lifecycle's transitions.
    internal LifecycleState State;
    // Its first-frame callback has run, so it gets every-frame callbacks.
    internal bool Started;
    // Destruction was asked for this component itself; it takes effect at the end of the frame.
    internal bool DestroyRequested;
    internal List<RoutineHandle>? OwnRoutines;

    // Destruction asked for this component, its object or an ancestor, to take effect at the end of the frame.
    internal bool DestroyPending
    {
        get
        {
            if (DestroyRequested) return true;
            for (var t = SceneObject.Transform; t is not null; t = t.Parent)
                if (t.SceneObject.DestroyRequested) return true;
            return false;
        }
    }

    /// <summary>False once the component or its object has been destroyed (at the end of the frame it was asked for).</summary>
    public bool IsLive => State.IsLive();

    /// <summary>Enabled and on an object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => enabled && IsLive && SceneObject.ActiveInHierarchy;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (!State.IsInService() || !SceneObject.ActiveInHierarchy) return;
            if (value) Scene.CallEnabled(this);
            else Scene.CallDisabled(this);
        }
    }

    /// <summary>A component whose every-frame callback still runs while the scene is paused (a pause menu that
    /// must see the key that closes it). Everything else stands still.</summary>
    protected virtual bool RunsWhilePaused => false;

    internal bool KeepsRunningWhilePaused => RunsWhilePaused;

    protected virtual void OnCreate() { }
    protected virtual void OnEnabled() { }
    protected virtual void OnFirstFrame() { }
    protected virtual void OnFrame() { }
    protected virtual void OnDisabled() { }
    protected virtual void OnDestroyed() { }

    internal void RunOnCreate() => OnCreate();
    internal void RunOnEnabled() => OnEnabled();
    internal void RunOnFirstFrame() => OnFirstFrame();
    internal void RunOnFrame() => OnFrame();
    internal void RunOnDisabled() => OnDisabled();
    internal void RunOnDestroyed() => OnDestroyed();

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentInChildren<T>(includeInactive);

    /// <summary>Starts a routine; it runs at once up to its first wait.</summary>
    public RoutineHandle StartRoutine(IEnumerator routine)
    {
        if (!IsLive || !SceneObject.ActiveInHierarchy)
        {
            Scene.Log.Error($"Routine cannot start on {DisplayName}: the object is inactive or destroyed.");
            return RoutineHandle.Ended(this);
        }
        return Scene.Routines.Start(this, routine);
    }

    public void StopRoutine(RoutineHandle? routine)
    {
        if (routine is not null && ReferenceEquals(routine.Owner, this)) Scene.Routines.Stop(routine);
    }

    public void StopAllRoutines() => Scene.Routines.StopAll(this);

    /// <summary>Destroys a scene object at the end of the frame.</summary>
    public static void Destroy(SceneObject? obj) => obj?.Scene.Destroy(obj);

    /// <summary>Destroys a component at the end of the frame.</summary>
    public static void Destroy(Component? component) => component?.Scene.Destroy(component);

    /// <summary>Creates a copy of a template at the scene root with a world pose.</summary>
    public T Create<T>(IObjectTemplate<T> template, Vector3 position, Quaternion rotation, Transform? parent = null)
        where T : Component => template.Create(Scene, parent, position, rotation);

    /// <summary>Creates a copy of a template under a parent (or the root), keeping the template's local pose.</summary>
    public T Create<T>(IObjectTemplate<T> template, Transform? parent = null) where T : Component =>
        template.Create(Scene, parent);

    public override string ToString() => DisplayName;
}
