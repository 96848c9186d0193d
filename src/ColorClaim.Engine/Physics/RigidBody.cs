using System.Numerics;

namespace ColorClaim.Engine.Physics;

/// <summary>
/// Makes the colliders on its object one simulated body. A dynamic body is moved by the physics step and writes
/// its pose to the transform; a kinematic body follows its transform and pushes dynamic bodies but is not pushed.
/// </summary>
public sealed class RigidBody : Component
{
    private bool isKinematic;
    private CollisionDetectionMode collisionDetectionMode = CollisionDetectionMode.Discrete;
    private float mass = 1f;
    private bool useGravity = true;
    private bool freezeRotation;
    private float maxLinearVelocity = float.PositiveInfinity;
    private Vector3 pendingVelocity, pendingAngularVelocity;

    internal PhysicsBody? Body { get; set; }

    /// <summary>Kinematic bodies are not moved by forces or contacts. Can be switched at any time; switching to
    /// kinematic stops the body.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value) return;
            isKinematic = value;
            WarnIfContinuousKinematic();
            Body?.ApplyMotionSettings();
            // A triangle surface cannot be simulated: a released body swaps it for its hull, a frozen one back.
            if (Body is { } b && b.Colliders.Exists(c => c is MeshCollider { Convex: false })) b.MarkShapesDirty();
        }
    }

    public CollisionDetectionMode CollisionDetectionMode
    {
        get => collisionDetectionMode;
        set
        {
            if (collisionDetectionMode == value) return;
            collisionDetectionMode = value;
            WarnIfContinuousKinematic();
            Body?.ApplyMotionSettings();
        }
    }

    public float Mass
    {
        get => mass;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), $"mass {value} of '{Name}' must be positive and finite");
            mass = value;
            Body?.MarkShapesDirty();
        }
    }

    public bool UseGravity
    {
        get => useGravity;
        set
        {
            useGravity = value;
            Body?.ApplyMotionSettings();
        }
    }

    /// <summary>Linear velocity in world units per second.</summary>
    public Vector3 Velocity
    {
        get => Body?.Velocity ?? pendingVelocity;
        set
        {
            pendingVelocity = value;
            Body?.SetVelocity(value);
        }
    }

    /// <summary>Angular velocity in radians per second, about world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => Body?.AngularVelocity ?? pendingAngularVelocity;
        set
        {
            pendingAngularVelocity = value;
            Body?.SetAngularVelocity(value);
        }
    }

    /// <summary>Speed above which the body is slowed down after each step (infinite: no limit). Keeps bodies
    /// pushed apart from a deep overlap from being thrown through walls.</summary>
    public float MaxLinearVelocity
    {
        get => maxLinearVelocity;
        set
        {
            if (!(value > 0f)) throw new ArgumentOutOfRangeException(nameof(value), $"speed limit {value} of '{Name}' must be positive");
            maxLinearVelocity = value;
            Body?.MarkShapesDirty();
        }
    }

    /// <summary>A body that never turns: contacts move it but do not spin it, so what it carries keeps its
    /// orientation (a counting volume above a rolling ball stays above it).</summary>
    public bool FreezeRotation
    {
        get => freezeRotation;
        set
        {
            freezeRotation = value;
            Body?.ApplyMotionSettings();
        }
    }

    /// <summary>True when the physics engine has put the body to rest.</summary>
    public bool IsSleeping => Body?.IsSleeping ?? false;

    public void WakeUp() => Body?.WakeUp();

    // Sweeping only applies to bodies the solver moves: a kinematic body with continuous detection gets none, which
    // usually means two switches were made in the wrong order.
    private void WarnIfContinuousKinematic()
    {
        if (isKinematic && collisionDetectionMode == CollisionDetectionMode.Continuous)
            Scene.Log.Warning($"continuous collision detection has no effect on kinematic body '{Name}'");
    }

    internal (Vector3 linear, Vector3 angular) TakePendingVelocity()
    {
        var v = (pendingVelocity, pendingAngularVelocity);
        pendingVelocity = pendingAngularVelocity = Vector3.Zero;
        return v;
    }

    protected override void OnEnabled() => PhysicsWorld.Of(Scene).Register(this);
    protected override void OnDisabled() => PhysicsWorld.Of(Scene).Unregister(this);
}
