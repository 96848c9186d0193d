using System.Numerics;

namespace ColorClaim.Engine;

/// <summary>An authored object hierarchy whose copies carry a <typeparamref name="T"/> on their root.</summary>
public interface IObjectTemplate<out T> where T : Component
{
    string Name { get; }

    /// <summary>Creates a copy under <paramref name="parent"/> (null: the scene root) with the template's local pose.</summary>
    T Create(Scene scene, Transform? parent = null);

    /// <summary>Creates a copy under <paramref name="parent"/> (null: the scene root) at a world pose.</summary>
    T Create(Scene scene, Transform? parent, System.Numerics.Vector3 position, Quaternion rotation);
}
