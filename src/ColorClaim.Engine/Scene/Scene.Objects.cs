namespace ColorClaim.Engine;

// Making, finding and holding back the creation of objects.
public sealed partial class Scene
{
    /// <summary>Creates an empty active object at the scene root (or under <paramref name="parent"/>).</summary>
    public SceneObject CreateObject(string name, Transform? parent = null)
    {
        if (parent is not null) Transform.RequireLiveParent(parent, name);
        var obj = new SceneObject(this, name);
        if (parent is null) roots.Add(obj);
        else obj.Transform.AttachNew(parent);
        if (deferred.IsHolding) deferred.Made(obj);
        return obj;
    }

    /// <summary>Holds back creation callbacks of everything created inside until the returned scope ends.</summary>
    public IDisposable DeferCreation()
    {
        deferred.Enter();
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
        if (!deferred.Exit(out var touched, out var within)) return;
        // Start from the top-most objects touched in the scope; their subtrees follow depth first.
        foreach (var obj in touched)
            if (!DeferredCreation.IsUnderAnother(obj, within) && obj.IsLive && obj.ActiveInHierarchy) ActivateTree(obj);
    }

    // Where a template copy starts among the held-back objects.
    internal int DeferredMark => deferred.Mark;

    // A template whose builder failed leaves nothing behind: the objects it made are dropped before any callback
    // could run on their half-wired fields.
    internal void DiscardDeferredSince(int mark)
    {
        foreach (var obj in deferred.TakeMadeSince(mark))
        {
            if (!obj.IsLive) continue;
            foreach (var d in obj.SelfAndDescendants())
            {
                foreach (var c in d.Components) Lifecycle.MarkDestroyed(c);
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
        if (deferred.IsHolding)
        {
            // An object made before the scope still needs its new component created when the scope ends.
            deferred.Touched(c.SceneObject);
            return;
        }
        if (!c.SceneObject.ActiveInHierarchy) return;
        CreateComponent(c);
        CallEnabled(c);
    }
}
