using System.Numerics;
using Jitter2.Collision.Shapes;

namespace ColorClaim.Engine.Physics;

/// <summary>A sphere; its world radius is <see cref="Radius"/> times the largest axis of the object's world scale.</summary>
public sealed class SphereCollider : Collider
{
    private float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), $"sphere radius {value} of '{Name}' must be positive and finite");
            radius = value;
            ShapeChanged();
        }
    }

    /// <summary>The radius in world units.</summary>
    public float WorldRadius => radius * MaxAbs(Transform.LossyScale);

    public override Bounds Bounds => new(Transform.TransformPoint(Center), new Vector3(WorldRadius));

    internal override void CreateShapes(Vector3 scale, bool solidOnDynamicBody, List<RigidBodyShape> into) =>
        into.Add(Offset(new SphereShape(radius * MaxAbs(scale)), scale));
}
