using ColorClaim.Engine;

namespace ColorClaim.Game.Common;

/// <summary>Collects the components of one type in an object hierarchy, depth first, in pre-order.</summary>
public static class ObjectsUtils
{
    /// <summary>Appends the first <typeparamref name="T"/> of the root and of every object below it; the list is not emptied.</summary>
    public static void CollectObjects<T>(Transform root, ref List<T> list) where T : class
    {
        ArgumentNullException.ThrowIfNull(root);
        list ??= new List<T>();
        if (!root.SceneObject.ActiveInHierarchy)
            throw new InvalidOperationException($"cannot collect under '{root.SceneObject.Name}': the object is inactive");
        Collect(root, list);
    }

    /// <summary>Empties the list and collects; the root's own component is left out unless asked for.</summary>
    public static void ClearAndCollectObjects<T>(Transform root, ref List<T> list, bool includeSelf) where T : class
    {
        list ??= new List<T>();
        list.Clear();
        CollectObjects(root, ref list);
        if (!includeSelf && list.Count > 0 && root.SceneObject.GetComponent<T>() is not null) list.RemoveAt(0);
    }

    private static void Collect<T>(Transform node, List<T> list) where T : class
    {
        if (node.SceneObject.GetComponent<T>() is { } own) list.Add(own);
        // Inactive objects below the root are outside its active hierarchy, and so is everything under them.
        foreach (var child in node.Children)
            if (child.SceneObject.ActiveSelf) Collect(child, list);
    }
}
