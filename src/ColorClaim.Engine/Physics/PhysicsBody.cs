using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace ColorClaim.Engine.Physics;

/// <summary>
/// What one scene object is in the physics world: its rigid body component (if any), its colliders, and the
/// library body that carries their shapes. Static without a rigid body component.
/// </summary>
internal sealed class PhysicsBody
{
    private readonly PhysicsWorld world;
    private readonly List<RigidBodyShape> shapes = new();
    private bool warnedHull;

    public PhysicsBody(PhysicsWorld world, SceneObject obj, int order)
    {
        this.world = world;
        SceneObject = obj;
        Order = order;
    }

    public SceneObject SceneObject { get; }
    /// <summary>Creation order in the world: bodies are visited in this order, which keeps steps repeatable.</summary>
    public int Order { get; }
    public RigidBody? RigidBody { get; set; }
    public List<Collider> Colliders { get; } = new();
    public JBody? JBody { get; private set; }
    public bool ShapesDirty { get; private set; } = true;
    public bool IsEmpty => RigidBody is null && Colliders.Count == 0;

    /// <summary>Where this body sits in the world's body list, for removal in O(1).</summary>
    public int Slot = -1;

    /// <summary>The transform chain's change stamp when the pose was last read or written: while it stays the
    /// same, nobody has moved or rescaled the object, and the body is not looked at.</summary>
    public long SeenStamp = -1;

    /// <summary>The transform pose last read or written; a difference means someone moved the object.</summary>
    public Vector3 LastPosition;
    public Quaternion LastRotation = Quaternion.Identity;

    // The library's default: a dynamic body must stay slow this long, with all it touches, before it sleeps.
    private static readonly TimeSpan DynamicSleepDelay = TimeSpan.FromSeconds(1);

    // A kinematic body woken at rest (moved by code, touched) sleeps again this long after it last moved. Shorter,
    // and balls lifted by code in short hops would be woken and put to sleep every step, which costs more than
    // keeping them awake (measured on the big board's end animation: 0, 0.25 and 1 second).
    private static readonly TimeSpan KinematicSleepDelay = TimeSpan.FromSeconds(0.25);

    public bool IsDynamic => RigidBody is { IsKinematic: false };
    public bool IsSleeping => JBody is { } b && !b.IsActive;

    public Vector3 Velocity => JBody is { } b ? b.Velocity : Vector3.Zero;
    public Vector3 AngularVelocity => JBody is { } b ? b.AngularVelocity : Vector3.Zero;

    public void MarkShapesDirty()
    {
        if (ShapesDirty) return;
        ShapesDirty = true;
        world.MarkDirty(this);
    }

    public void SetVelocity(Vector3 v)
    {
        if (JBody is { } b && b.MotionType != MotionType.Static)
        {
            b.Velocity = v;
            if (v != Vector3.Zero) b.SetActivationState(true);
        }
    }

    public void SetAngularVelocity(Vector3 v)
    {
        if (JBody is { } b && b.MotionType != MotionType.Static)
        {
            b.AngularVelocity = v;
            if (v != Vector3.Zero) b.SetActivationState(true);
        }
    }

    public void WakeUp()
    {
        if (JBody is { } b && b.MotionType == MotionType.Dynamic) b.SetActivationState(true);
    }

    /// <summary>Applies the rigid body's kinematic flag, detection mode and gravity to the library body.</summary>
    public void ApplyMotionSettings()
    {
        if (JBody is not { } b) return;
        var rb = RigidBody;
        var type = rb is null ? MotionType.Static : rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (b.MotionType != type)
        {
            // A frozen body must not drift on with the speed it had.
            if (b.MotionType != MotionType.Static)
            {
                b.Velocity = default;
                b.AngularVelocity = default;
            }
            b.MotionType = type;
            if (type == MotionType.Dynamic) b.SetActivationState(true);
            // A frozen body has stopped: it need not be stepped. Put to sleep before the next step, once every
            // body frozen this frame has been switched (each switch wakes the bodies it touches).
            else if (type == MotionType.Kinematic) world.SleepBeforeNextStep(this);
        }
        b.DeactivationTime = type == MotionType.Kinematic ? KinematicSleepDelay : DynamicSleepDelay;
        b.EnableCcd = type == MotionType.Dynamic && rb!.CollisionDetectionMode == CollisionDetectionMode.Continuous;
        b.AffectedByGravity = rb?.UseGravity ?? true;
        b.AllowedMotion = rb is { FreezeRotation: true } ? MotionAxes.Linear : MotionAxes.All;
    }

    /// <summary>Gives the library body the material of the first solid collider that has one.</summary>
    public void ApplySurface()
    {
        if (JBody is not { } b) return;
        var m = Colliders.Find(static c => !c.IsTrigger && c.Material is not null)?.Material ?? PhysicsMaterial.Default;
        b.Friction = m.Friction;
        b.Restitution = m.Bounciness;
    }

    /// <summary>Rebuilds the library body from the components: shapes at the current world scale, mass, motion.</summary>
    public void Rebuild(ShapeOwners shapeOwners)
    {
        ShapesDirty = false;
        foreach (var s in shapes) shapeOwners.Remove(s);
        shapes.Clear();

        var solids = new List<(Collider c, int first, int count)>();
        bool dynamicCarrier = IsDynamic;
        foreach (var c in Colliders)
        {
            c.BuiltScale = c.Transform.LossyScale;
            if (c.IsTrigger)
            {
                var tmp = new List<RigidBodyShape>(1);
                c.CreateShapes(c.BuiltScale, true, tmp);
                c.TriggerShape = tmp.Count > 0 ? tmp[0] : null;
                continue;
            }
            c.TriggerShape = null;
            c.Inside.Clear();
            int first = shapes.Count;
            c.CreateShapes(c.BuiltScale, dynamicCarrier, shapes);
            if (dynamicCarrier && c is MeshCollider { Convex: false } && !warnedHull)
            {
                warnedHull = true;
                world.Scene.Log.Warning($"non-convex mesh collider on '{SceneObject.Name}' is simulated as its hull under a non-kinematic rigid body");
            }
            solids.Add((c, first, shapes.Count - first));
        }

        if (shapes.Count == 0 && RigidBody is null)
        {
            RemoveLibraryBody();
            return;
        }

        bool created = false;
        if (JBody is null)
        {
            JBody = world.JitterWorld.CreateRigidBody();
            JBody.Tag = this;
            created = true;
            // Pose first, so the shapes enter the broad phase where the object is.
            var t = SceneObject.Transform;
            LastPosition = t.Position;
            LastRotation = t.Rotation;
            JBody.Position = LastPosition;
            JBody.Orientation = LastRotation;
            ApplyMotionSettings();
        }
        var b = JBody;
        // Shapes are swapped on a resting body, so it keeps its pose and velocity.
        if (b.Shapes.Count > 0) b.ClearShapes(MassInertiaUpdateMode.Preserve);
        bool hasTriangles = shapes.Exists(s => s is TriangleShape);
        if (shapes.Count > 0) b.AddShapes(shapes, hasTriangles ? MassInertiaUpdateMode.Preserve : MassInertiaUpdateMode.Update);
        if (RigidBody is { } rb && !hasTriangles) b.SetMassInertia(rb.Mass);
        foreach (var (c, first, count) in solids)
            for (int i = first; i < first + count; i++) shapeOwners.Set(shapes[i], c);

        ApplyMotionSettings();
        ApplySurface();
        if (created)
        {
            if (RigidBody is { } r)
            {
                var (v, w) = r.TakePendingVelocity();
                SetVelocity(v);
                SetAngularVelocity(w);
            }
        }
        else
        {
            WakeUp();
        }
    }

    public void RemoveLibraryBody()
    {
        if (JBody is null) return;
        world.JitterWorld.Remove(JBody);
        JBody = null;
    }

    public void ForgetShapes(ShapeOwners shapeOwners)
    {
        foreach (var s in shapes) shapeOwners.Remove(s);
        shapes.Clear();
    }
}
