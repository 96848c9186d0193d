using System.Numerics;
using Jitter2.Collision.Shapes;

namespace ColorClaim.Engine.Physics;

/// <summary>A box of <see cref="Size"/> (full size per axis, in the object's local units).</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 size = Vector3.One;

    public Vector3 Size
    {
        get => size;
        set
        {
            if (!(value.X > 0f && value.Y > 0f && value.Z > 0f) || !float.IsFinite(value.X + value.Y + value.Z))
                throw new ArgumentOutOfRangeException(nameof(value), $"box size {value} of '{Name}' must be positive and finite");
            size = value;
            ShapeChanged();
        }
    }

    public override Bounds Bounds => new Bounds(Center, size * 0.5f).Transformed(Transform.LocalToWorld);

    internal override void CreateShapes(Vector3 scale, bool solidOnDynamicBody, List<RigidBodyShape> into)
    {
        var s = Vector3.Abs(size * scale);
        // The physics library rejects flat boxes; a thin slab behaves the same for contacts and rays.
        s = Vector3.Max(s, new Vector3(1e-4f));
        into.Add(Offset(new BoxShape(s.X, s.Y, s.Z), scale));
    }
}
