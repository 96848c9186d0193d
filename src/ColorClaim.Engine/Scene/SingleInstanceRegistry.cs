namespace ColorClaim.Engine;

/// <summary>
/// One registered instance per type and scene. The first live instance wins; a destroyed one counts as absent
/// but stays recorded, so reads keep returning it until another registers.
/// </summary>
public sealed class SingleInstanceRegistry
{
    private readonly Dictionary<Type, Component> instances = new();

    /// <summary>Registers <paramref name="component"/> unless a live instance of <typeparamref name="T"/> exists.</summary>
    public bool TryRegister<T>(T component) where T : Component
    {
        if (instances.TryGetValue(typeof(T), out var existing) && existing.IsLive && !ReferenceEquals(existing, component))
            return false;
        instances[typeof(T)] = component;
        return true;
    }

    public T? Get<T>() where T : Component => instances.TryGetValue(typeof(T), out var c) ? (T)c : null;
}
