using System.Numerics;

namespace ColorClaim.Engine.UI;

/// <summary>One piece of confetti, in canvas units (y down): a small card that spins in the plane and flutters.</summary>
public struct ConfettiParticle
{
    public Vector2 Position;
    /// <summary>Canvas units per second.</summary>
    public Vector2 Velocity;
    /// <summary>Width and height of the card.</summary>
    public Vector2 Size;
    /// <summary>Rotation in the canvas plane, degrees.</summary>
    public float Angle;
    /// <summary>Degrees per second.</summary>
    public float Spin;
    /// <summary>Phase of the flutter in radians: the drawn width is <see cref="Size"/>.X times |cos(phase)|.</summary>
    public float FlutterPhase;
    /// <summary>Radians per second.</summary>
    public float FlutterSpeed;
    public Color Color;
    /// <summary>Seconds since the particle was emitted.</summary>
    public float Age;
    /// <summary>Seconds the particle lives.</summary>
    public float Lifetime;

    /// <summary>Opacity: full for most of the life, fading out over its last quarter.</summary>
    public readonly float Alpha => Lifetime <= 0f ? 0f : Math.Clamp((Lifetime - Age) / (Lifetime * 0.25f), 0f, 1f);
}
