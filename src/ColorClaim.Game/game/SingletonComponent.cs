using ColorClaim.Engine;

namespace ColorClaim.Game;

/// <summary>
/// Base of the single-instance components, reached through <see cref="Instance"/>. The first live instance of a
/// scene registers; a later one destroys its own object. A destroyed instance counts as absent but is never
/// cleared, so <see cref="Instance"/> keeps returning it until another registers.
/// </summary>
public abstract class SingletonComponent<T> : Component where T : SingletonComponent<T>
{
    /// <summary>The registered instance of the current scene, or null.</summary>
    public static T? Instance => Scene.Current?.SingleInstances.Get<T>();

    /// <summary>Registers this instance; subclasses call it first.</summary>
    protected override void OnCreate()
    {
        if (!Scene.SingleInstances.TryRegister((T)this))
            Destroy(SceneObject);
    }
}
