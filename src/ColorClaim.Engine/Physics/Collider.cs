using System.Numerics;
using Jitter2.Collision.Shapes;

namespace ColorClaim.Engine.Physics;

/// <summary>
/// A collision shape on a scene object. With a <see cref="RigidBody"/> on the same object it is part of that
/// body; without one it is static. A trigger collider does not collide: it reports the colliders that overlap it
/// to the <see cref="ITriggerListener"/> components on its object, and queries do not see it.
/// </summary>
public abstract class Collider : Component
{
    private bool isTrigger;
    private Vector3 center;
    private PhysicsMaterial? material;

    /// <summary>Given by the world on first registration; orders trigger events and query results.</summary>
    internal int Id { get; set; }
    internal PhysicsBody? Body { get; set; }
    /// <summary>The world scale the current shapes were built for.</summary>
    internal Vector3 BuiltScale { get; set; }
    /// <summary>For triggers: the colliders inside after the last step, ordered by id.</summary>
    internal List<Collider> Inside { get; } = new();
    /// <summary>For triggers: the shape in the object's frame, scaled to its world size.</summary>
    internal RigidBodyShape? TriggerShape { get; set; }
    internal int QueryStamp;

    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value) return;
            isTrigger = value;
            ShapeChanged();
        }
    }

    /// <summary>Offset of the shape from the object's origin, in the object's local units.</summary>
    public Vector3 Center
    {
        get => center;
        set
        {
            center = value;
            ShapeChanged();
        }
    }

    /// <summary>The surface in contacts; none behaves as <see cref="PhysicsMaterial.Default"/>.</summary>
    public PhysicsMaterial? Material
    {
        get => material;
        set
        {
            material = value;
            Body?.ApplySurface();
        }
    }

    /// <summary>The rigid body this collider belongs to, if any.</summary>
    public RigidBody? AttachedRigidBody => Body?.RigidBody ?? SceneObject.GetComponent<RigidBody>();

    /// <summary>World-space box around the collider at its transform's pose.</summary>
    public abstract Bounds Bounds { get; }

    /// <summary>The shapes of this collider in its object's frame, sized for <paramref name="scale"/>.
    /// <paramref name="solidOnDynamicBody"/> asks for shapes a dynamic body can carry.</summary>
    internal abstract void CreateShapes(Vector3 scale, bool solidOnDynamicBody, List<RigidBodyShape> into);

    /// <summary>Wraps a shape built around the origin so it sits at <see cref="Center"/>.</summary>
    private protected RigidBodyShape Offset(RigidBodyShape shape, Vector3 scale) =>
        center == Vector3.Zero ? shape : new TransformedShape(shape, center * scale);

    private protected void ShapeChanged() => Body?.MarkShapesDirty();


    protected override void OnEnabled() => PhysicsWorld.Of(Scene).Register(this);
    protected override void OnDisabled() => PhysicsWorld.Of(Scene).Unregister(this);

    internal static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));

}
