namespace ColorClaim.Engine.Physics;

/// <summary>
/// How a collider's surface behaves in contacts: how much it resists sliding and how much it bounces. A body
/// takes the material of its first solid collider that has one; contacts combine the two bodies' values.
/// </summary>
public sealed class PhysicsMaterial
{
    /// <summary>The values a collider without a material gets.</summary>
    public static readonly PhysicsMaterial Default = new("Default");

    private float friction = 0.2f, bounciness;

    public PhysicsMaterial(string name, float friction = 0.2f, float bounciness = 0f)
    {
        Name = name;
        Friction = friction;
        Bounciness = bounciness;
    }

    public string Name { get; }

    /// <summary>Zero or more; zero slides freely.</summary>
    public float Friction
    {
        get => friction;
        init
        {
            if (!(value >= 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), $"friction {value} of '{Name}' must be zero or more");
            friction = value;
        }
    }

    /// <summary>0 (no bounce) to 1 (a full bounce).</summary>
    public float Bounciness
    {
        get => bounciness;
        init
        {
            if (!(value >= 0f && value <= 1f)) throw new ArgumentOutOfRangeException(nameof(value), $"bounciness {value} of '{Name}' must be within 0..1");
            bounciness = value;
        }
    }
}
