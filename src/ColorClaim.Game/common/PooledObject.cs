using ColorClaim.Engine;

namespace ColorClaim.Game.Common;

/// <summary>Marks an object that belongs to a pool.</summary>
public class PooledObject : Component
{
    /// <summary>Returns the object to its pool: it is deactivated and stays in the scene.</summary>
    public void ReturnToPool() => SceneObject.SetActive(false);
}
