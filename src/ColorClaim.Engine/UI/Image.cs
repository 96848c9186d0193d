namespace ColorClaim.Engine.UI;

/// <summary>A filled rectangle of one colour.</summary>
public sealed class Image : Graphic
{
    /// <summary>Corner rounding as a fraction of the shorter side's half (0: square corners, 1: fully round ends).</summary>
    public float Roundness { get; set; }
}
