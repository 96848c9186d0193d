namespace ColorClaim.Engine.Physics;

/// <summary>How a moving body is kept from passing through thin colliders.</summary>
public enum CollisionDetectionMode
{
    /// <summary>Contacts are found at the step's end positions (with the solver's speculative margin).</summary>
    Discrete,
    /// <summary>Fast motion is swept, so the body cannot tunnel through thin colliders. Costs more per step.</summary>
    Continuous,
}
