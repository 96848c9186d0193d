using System.Numerics;

namespace ColorClaim.Engine.Physics;

/// <summary>The closest hit of a ray cast.</summary>
public readonly record struct RaycastHit(Collider Collider, Vector3 Point, Vector3 Normal, float Distance, Vector2 TextureCoord)
{
    /// <summary>The tag of the hit collider's object.</summary>
    public string Tag => Collider.SceneObject.Tag;
    public Transform Transform => Collider.Transform;
    public RigidBody? RigidBody => Collider.AttachedRigidBody;
}
