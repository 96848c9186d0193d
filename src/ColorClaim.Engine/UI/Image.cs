namespace ColorClaim.Engine.UI;

/// <summary>A filled rectangle of one colour.</summary>
public sealed class Image : Graphic
{
    /// <summary>Corner rounding as a fraction of the shorter side's half (0: square corners, 1: fully round ends).</summary>
    public float Roundness { get; set; }

    protected internal override void Describe(UIDrawList into, UIRect screenRect, Canvas canvas)
    {
        if (screenRect.Width <= 0 || screenRect.Height <= 0 || Color.a <= 0f) return;
        if (Roundness > 0f) into.RoundedRectangle(screenRect, Roundness, Color);
        else into.Rectangle(screenRect, Color);
    }
}
