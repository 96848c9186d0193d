using System.Buffers;
using System.Reflection;

namespace ColorClaim.Engine;

/// <summary>
/// All ambient state of a running game: objects, routines, clocks, systems, input, log, storage and random numbers.
/// Static conveniences read <see cref="Current"/>, the scene last made current on this thread, so tests can run
/// scenes side by side.
/// </summary>
public sealed class Scene
{
    [ThreadStatic] private static Scene? current;

    private readonly List<SceneObject> roots = new();
    private readonly List<Component> frameComponents = new();
    private List<Component> pendingFirstFrame = new();
    // The other half of the first-frame queue: components still waiting are carried over without a new list.
    private List<Component> carriedFirstFrame = new();
    private readonly List<SceneObject> pendingDestroyObjects = new();
    private readonly List<Component> pendingDestroyComponents = new();
    private readonly List<SceneObject> deferredRoots = new();
    private readonly HashSet<SceneObject> deferredSet = new();
    private readonly HashSet<SceneObject> madeWhileDeferred = new();
    private readonly Dictionary<FramePhase, List<ISceneSystem>> systems = new();
    private readonly Dictionary<Type, object> services = new();
    private int deferDepth;
    private bool destroyedSinceCompaction;
    private bool stepping;

    /// <param name="storage">Where the scene's files and preferences go; memory when not given.</param>
    public Scene(int seed = 0, ILogSink? logSink = null, Storage? storage = null)
    {
        Log = logSink is null ? new Logger(new ConsoleLogSink()) : new Logger(logSink);
        Storage = storage ?? Storage.InMemory();
        Random = new UniformRandom(seed);
        Routines = new RoutineScheduler(this);
        MakeCurrent();
    }

    public static Scene? Current => current;

    public Clock Time { get; } = new();
    public Logger Log { get; }
    /// <summary>The data folder (or memory) with the preference store.</summary>
    public Storage Storage { get; }
    public UniformRandom Random { get; }
    public RoutineScheduler Routines { get; }
    public SingleInstanceRegistry SingleInstances { get; } = new();
    public Pointer Pointer { get; } = new();
    public ScreenInfo Screen { get; } = new();
    public IReadOnlyList<SceneObject> RootObjects => roots;

    public void MakeCurrent() => current = this;

    // ----- systems and services -----

    public void AddSystem(FramePhase phase, ISceneSystem system)
    {
        if (!systems.TryGetValue(phase, out var list)) systems[phase] = list = new List<ISceneSystem>();
        list.Add(system);
        services[system.GetType()] = system;
    }

    /// <summary>Registers a shared object (a physics world, a graphics device) under its type.</summary>
    public void SetService<T>(T service) where T : class => services[typeof(T)] = service;

    public T? GetService<T>() where T : class => services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public T GetOrAddService<T>(Func<Scene, T> create) where T : class
    {
        if (GetService<T>() is { } existing) return existing;
        var made = create(this);
        SetService(made);
        return made;
    }

    // ----- objects -----

    /// <summary>Creates an empty active object at the scene root (or under <paramref name="parent"/>).</summary>
    public SceneObject CreateObject(string name, Transform? parent = null)
    {
        if (parent is not null) Transform.RequireLiveParent(parent, name);
        var obj = new SceneObject(this, name);
        if (parent is null) roots.Add(obj);
        else obj.Transform.AttachNew(parent);
        if (deferDepth > 0)
        {
            if (deferredSet.Add(obj)) deferredRoots.Add(obj);
            madeWhileDeferred.Add(obj);
        }
        return obj;
    }

    /// <summary>Holds back creation callbacks of everything created inside until the returned scope ends.</summary>
    public IDisposable DeferCreation()
    {
        deferDepth++;
        return new DeferScope(this);
    }

    private sealed class DeferScope(Scene scene) : IDisposable
    {
        private bool done;
        public void Dispose()
        {
            if (done) return;
            done = true;
            scene.EndDefer();
        }
    }

    private void EndDefer()
    {
        if (--deferDepth > 0) return;
        var created = deferredRoots.ToArray();
        var set = new HashSet<SceneObject>(deferredSet);
        deferredRoots.Clear();
        deferredSet.Clear();
        madeWhileDeferred.Clear();
        foreach (var obj in created)
        {
            // Start from the top-most objects made in this scope; their subtrees follow depth first.
            var parent = obj.Transform.Parent?.SceneObject;
            bool underAnother = false;
            for (var p = parent; p is not null; p = p.Transform.Parent?.SceneObject)
                if (set.Contains(p)) { underAnother = true; break; }
            if (!underAnother && obj.IsLive && obj.ActiveInHierarchy) ActivateTree(obj);
        }
    }

    // Where a template copy starts among the held-back objects.
    internal int DeferredMark => deferredRoots.Count;

    // A template whose builder failed leaves nothing behind: the objects it made are dropped before any callback
    // could run on their half-wired fields.
    internal void DiscardDeferredSince(int mark)
    {
        for (int i = deferredRoots.Count - 1; i >= mark; i--)
        {
            var obj = deferredRoots[i];
            // An object from before keeps its place: what else was added to it is still created when the scope ends.
            if (!madeWhileDeferred.Remove(obj)) continue;
            deferredRoots.RemoveAt(i);
            deferredSet.Remove(obj);
            if (!obj.IsLive) continue;
            foreach (var d in obj.SelfAndDescendants())
            {
                foreach (var c in d.Components) c.IsLive = false;
                d.IsLive = false;
            }
            if (obj.Transform.Parent is { } p) p.RemoveDeadChildren();
            else roots.Remove(obj);
        }
    }

    public T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        foreach (var r in roots)
            if (r.GetComponentInChildren<T>(includeInactive) is { } found) return found;
        return null;
    }

    public List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var r in roots) list.AddRange(r.GetComponentsInChildren<T>(includeInactive));
        return list;
    }

    public SceneObject? FindObject(string name) =>
        roots.SelectMany(r => r.SelfAndDescendants()).FirstOrDefault(o => o.IsLive && o.Name == name);

    internal void AddRoot(SceneObject obj) => roots.Add(obj);
    internal void RemoveRoot(SceneObject obj) => roots.Remove(obj);
    internal int RootIndexOf(SceneObject obj) => roots.IndexOf(obj);

    internal void MoveRoot(SceneObject obj, int index)
    {
        roots.Remove(obj);
        roots.Insert(Math.Clamp(index, 0, roots.Count), obj);
    }

    internal void OnComponentAdded(Component c)
    {
        if (deferDepth > 0)
        {
            // An object made before the scope still needs its new component created when the scope ends.
            if (deferredSet.Add(c.SceneObject)) deferredRoots.Add(c.SceneObject);
            return;
        }
        if (!c.SceneObject.ActiveInHierarchy) return;
        CreateComponent(c);
        CallEnabled(c);
    }

    // Runs creation and enable callbacks for everything now active under obj, depth first.
    internal void ActivateTree(SceneObject obj)
    {
        if (deferDepth > 0 || !obj.IsLive || !obj.ActiveInHierarchy) return;
        foreach (var c in obj.Components.ToArray())
        {
            // A callback may have turned the object off again: the rest waits for the next activation.
            if (!obj.IsLive || !obj.ActiveInHierarchy) return;
            if (!c.IsLive || c.DestroyCalled || c.DestroyRequested && !c.Created) continue;
            if (!c.Created) CreateComponent(c);
            CallEnabled(c);
        }
        foreach (var child in obj.Transform.Children.ToArray())
        {
            if (!obj.IsLive || !obj.ActiveInHierarchy) return;
            if (child.SceneObject.ActiveSelf) ActivateTree(child.SceneObject);
        }
    }

    internal void DeactivateTree(SceneObject obj)
    {
        foreach (var c in obj.Components.ToArray())
        {
            // A callback may have turned the object on again: what is still enabled stays so, routines included.
            if (obj.ActiveInHierarchy) return;
            CallDisabled(c);
            if (obj.ActiveInHierarchy) return;
            Routines.StopAll(c);
        }
        foreach (var child in obj.Transform.Children.ToArray())
        {
            if (obj.ActiveInHierarchy) return;
            if (child.SceneObject.ActiveSelf) DeactivateTree(child.SceneObject);
        }
    }

    private void CreateComponent(Component c)
    {
        c.Created = true;
        if (HasOverride(c.GetType(), "OnFrame")) frameComponents.Add(c);
        pendingFirstFrame.Add(c);
        Invoke(c, static x => x.RunOnCreate(), "OnCreate");
    }

    internal void CallEnabled(Component c)
    {
        if (c.EnabledCalled || !c.IsLive || c.DestroyCalled || !c.Enabled || !c.SceneObject.ActiveInHierarchy) return;
        c.EnabledCalled = true;
        Invoke(c, static x => x.RunOnEnabled(), "OnEnabled");
    }

    internal void CallDisabled(Component c)
    {
        if (!c.EnabledCalled) return;
        c.EnabledCalled = false;
        Invoke(c, static x => x.RunOnDisabled(), "OnDisabled");
    }

    private void Invoke(Component c, Action<Component> callback, string what)
    {
        try
        {
            callback(c);
        }
        catch (Exception ex)
        {
            Log.Error($"{what} of {c.DisplayName} failed: {ex}");
        }
    }

    private static readonly Dictionary<(Type, string), bool> OverrideCache = new();

    private static bool HasOverride(Type type, string method)
    {
        lock (OverrideCache)
        {
            if (OverrideCache.TryGetValue((type, method), out bool has)) return has;
            var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
            has = m is not null && m.DeclaringType != typeof(Component);
            OverrideCache[(type, method)] = has;
            return has;
        }
    }

    // ----- destruction -----

    /// <summary>Asks for an object and everything under it to be destroyed at the end of this frame.</summary>
    public void Destroy(SceneObject obj)
    {
        if (!obj.IsLive || obj.DestroyRequested) return;
        obj.DestroyRequested = true;
        pendingDestroyObjects.Add(obj);
    }

    /// <summary>Asks for a component to be destroyed at the end of this frame.</summary>
    public void Destroy(Component c)
    {
        if (!c.IsLive || c.DestroyRequested) return;
        c.DestroyRequested = true;
        pendingDestroyComponents.Add(c);
    }

    /// <summary>Applies every destruction asked for so far; the frame loop calls it at the end of each frame.</summary>
    public void ApplyDestruction()
    {
        while (pendingDestroyObjects.Count > 0 || pendingDestroyComponents.Count > 0)
        {
            var comps = pendingDestroyComponents.ToArray();
            pendingDestroyComponents.Clear();
            foreach (var c in comps) DestroyNow(c);

            var objs = pendingDestroyObjects.ToArray();
            pendingDestroyObjects.Clear();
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
        pendingFirstFrame.RemoveAll(static c => !c.IsLive);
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
                    if (!c.IsLive || c.DestroyCalled) continue;
                    RunDestroyCallbacks(c);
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
        if (!c.IsLive || c.DestroyCalled) return;
        RunDestroyCallbacks(c);
        MarkDestroyed(c);
        if (c.SceneObject.IsLive && !c.SceneObject.DestroyRequested) c.SceneObject.RemoveComponent(c);
    }

    private void RunDestroyCallbacks(Component c)
    {
        c.DestroyCalled = true;
        if (c.EnabledCalled) CallDisabled(c);
        Routines.StopAll(c);
        if (c.Created) Invoke(c, static x => x.RunOnDestroyed(), "OnDestroyed");
    }

    // Routines started by the destroy callbacks end here too.
    private void MarkDestroyed(Component c)
    {
        c.IsLive = false;
        destroyedSinceCompaction = true;
        Routines.StopAll(c);
    }

    // ----- the frame loop -----

    /// <summary>
    /// One pass of the frame loop, in this order:
    /// 1. clocks advance by <paramref name="dt"/> (game time scaled, real time not);
    /// 2. the pointer is read, then Input systems run (pointer dispatch to buttons);
    /// 3. first-frame callbacks of components that have not had one and are active;
    /// 4. Physics systems (fixed steps, trigger enter and leave);
    /// 5. every-frame callbacks;
    /// 6. routines whose waits are over resume, in start order;
    /// 7. Late systems (render-texture passes, kernels);
    /// 8. destruction asked for during the frame takes effect.
    /// </summary>
    public void Step(float dt)
    {
        if (!(dt >= 0f) || float.IsInfinity(dt)) throw new ArgumentOutOfRangeException(nameof(dt), $"frame step {dt} must be finite and not negative");
        if (stepping) throw new InvalidOperationException("Scene.Step was called from inside a frame of the same scene");
        stepping = true;
        try
        {
            MakeCurrent();
            Time.Advance(dt);
            Pointer.BeginFrame();
            RunSystems(FramePhase.Input);
            RunFirstFrames();
            RunSystems(FramePhase.Physics);
            RunFrameCallbacks();
            Routines.ResumeDue();
            RunSystems(FramePhase.Late);
            ApplyDestruction();
        }
        finally
        {
            stepping = false;
        }
    }

    /// <summary>Steps until <paramref name="seconds"/> of real time have passed, in steps of <paramref name="dt"/>.</summary>
    public void RunFor(float seconds, float dt = 1f / 60f)
    {
        int frames = (int)MathF.Ceiling(seconds / dt - 1e-4f);
        for (int i = 0; i < frames; i++) Step(dt);
    }

    /// <summary>Steps until <paramref name="condition"/> holds or <paramref name="maxSeconds"/> pass; true if it held.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds, float dt = 1f / 60f)
    {
        float end = Time.RealTime + maxSeconds;
        while (!condition())
        {
            if (Time.RealTime >= end) return false;
            Step(dt);
        }
        return true;
    }

    private void RunSystems(FramePhase phase)
    {
        if (!systems.TryGetValue(phase, out var list)) return;
        // Systems are only ever added; one added by a system starts with the next frame.
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            var s = list[i];
            try
            {
                s.Run(this);
            }
            catch (Exception ex)
            {
                Log.Error($"{s.GetType().Name} failed: {ex}");
            }
        }
    }

    private void RunFirstFrames()
    {
        if (pendingFirstFrame.Count == 0) return;
        // Components created during these callbacks go to the fresh queue and start next frame.
        var batch = pendingFirstFrame;
        pendingFirstFrame = carriedFirstFrame;
        foreach (var c in batch)
        {
            // One whose destruction is already asked for never starts (a duplicate single instance, say).
            if (!c.IsLive || c.DestroyPending) continue;
            if (!c.IsActiveAndEnabled) { pendingFirstFrame.Add(c); continue; }
            c.Started = true;
            Invoke(c, static x => x.RunOnFirstFrame(), "OnFirstFrame");
        }
        batch.Clear();
        carriedFirstFrame = batch;
    }

    private void RunFrameCallbacks()
    {
        int count = frameComponents.Count;
        if (count == 0) return;
        // A pooled snapshot: callbacks may add components, and nothing is allocated frame after frame.
        var batch = ArrayPool<Component>.Shared.Rent(count);
        try
        {
            frameComponents.CopyTo(0, batch, 0, count);
            for (int i = 0; i < count; i++)
            {
                var c = batch[i];
                if (c.Started && c.IsActiveAndEnabled)
                    Invoke(c, static x => x.RunOnFrame(), "OnFrame");
            }
        }
        finally
        {
            ArrayPool<Component>.Shared.Return(batch, clearArray: true);
        }
    }
}
