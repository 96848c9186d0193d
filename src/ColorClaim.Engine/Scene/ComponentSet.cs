namespace ColorClaim.Engine;

/// <summary>
/// The created and not yet destroyed components of one kind in a scene, kept as they come and go, so that what
/// runs every frame (drawing, finding the main camera) walks them instead of searching the object tree. Removal
/// is O(1) and moves the last member into the gap, so the order is not creation order.
/// </summary>
public sealed class ComponentSet<T> where T : Component
{
    private readonly List<T> items = new();
    private readonly Dictionary<T, int> index = new(ReferenceEqualityComparer.Instance);

    /// <summary>The set of <paramref name="scene"/>, made on first use.</summary>
    public static ComponentSet<T> Of(Scene scene) => scene.GetOrAddService(static _ => new ComponentSet<T>());

    public int Count => items.Count;
    public T this[int i] => items[i];

    internal void Add(T c)
    {
        if (index.ContainsKey(c)) return;
        index[c] = items.Count;
        items.Add(c);
    }

    internal void Remove(T c)
    {
        if (!index.Remove(c, out int i)) return;
        int last = items.Count - 1;
        if (i != last)
        {
            items[i] = items[last];
            index[items[i]] = i;
        }
        items.RemoveAt(last);
    }
}
