namespace ColorClaim.Engine;

/// <summary>
/// The bookkeeping of creation scopes: which objects were made or given components while creation callbacks are
/// held back, so they can be created together, depth first, when the outermost scope ends, or dropped when a
/// template's builder fails.
/// </summary>
internal sealed class DeferredCreation
{
    private readonly List<SceneObject> touched = new();
    private readonly HashSet<SceneObject> touchedSet = new();
    private readonly HashSet<SceneObject> madeInside = new();
    private int depth;

    public bool IsHolding => depth > 0;

    /// <summary>Where a template copy starts among the held-back objects.</summary>
    public int Mark => touched.Count;

    public void Enter() => depth++;

    /// <summary>Ends one scope. When it was the outermost, gives every object touched inside and the set of them,
    /// and forgets them.</summary>
    public bool Exit(out SceneObject[] objects, out HashSet<SceneObject> within)
    {
        objects = Array.Empty<SceneObject>();
        within = touchedSet;
        if (--depth > 0) return false;
        objects = touched.ToArray();
        within = new HashSet<SceneObject>(touchedSet);
        touched.Clear();
        touchedSet.Clear();
        madeInside.Clear();
        return true;
    }

    /// <summary>An object made inside a scope.</summary>
    public void Made(SceneObject obj)
    {
        Touched(obj);
        madeInside.Add(obj);
    }

    /// <summary>An object made before the scope that was given a component inside it.</summary>
    public void Touched(SceneObject obj)
    {
        if (touchedSet.Add(obj)) touched.Add(obj);
    }

    /// <summary>Takes back the objects made inside since <paramref name="mark"/>, latest first; an object from
    /// before keeps its place, as what else was added to it is still created when the scope ends.</summary>
    public List<SceneObject> TakeMadeSince(int mark)
    {
        var taken = new List<SceneObject>();
        for (int i = touched.Count - 1; i >= mark; i--)
        {
            var obj = touched[i];
            if (!madeInside.Remove(obj)) continue;
            touched.RemoveAt(i);
            touchedSet.Remove(obj);
            taken.Add(obj);
        }
        return taken;
    }

    /// <summary>True when an ancestor of <paramref name="obj"/> is in <paramref name="set"/>: its subtree is created
    /// from there.</summary>
    public static bool IsUnderAnother(SceneObject obj, HashSet<SceneObject> set)
    {
        for (var p = obj.Transform.Parent?.SceneObject; p is not null; p = p.Transform.Parent?.SceneObject)
            if (set.Contains(p)) return true;
        return false;
    }
}
