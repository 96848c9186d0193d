using System.Numerics;

namespace ColorClaim.Engine.UI;

/// <summary>A filled five-pointed star, point up, as large as fits its rectangle and scaled about its centre by
/// <see cref="Scale"/> (a star popping in grows from 0).</summary>
public sealed class StarImage : Graphic
{
    // Inner corners at this fraction of the points' radius: a full, friendly star.
    private const float InnerRatio = 0.48f;

    public float Scale { get; set; } = 1f;

    protected internal override void Describe(UIDrawList into, UIRect screenRect, Canvas canvas)
    {
        float radius = 0.5f * MathF.Min(screenRect.Width, screenRect.Height) * Scale;
        if (radius <= 0f || Color.a <= 0f) return;
        // The points' circle sits a little low, so the star looks centred between its top point and feet.
        var c = screenRect.Center + new Vector2(0f, radius * 0.09f);
        Span<Vector2> outer = stackalloc Vector2[5];
        Span<Vector2> inner = stackalloc Vector2[5];
        for (int k = 0; k < 5; k++)
        {
            float a = MathF.PI * (-0.5f + 0.4f * k);
            float b = a + MathF.PI * 0.2f;
            outer[k] = c + radius * new Vector2(MathF.Cos(a), MathF.Sin(a));
            inner[k] = c + radius * InnerRatio * new Vector2(MathF.Cos(b), MathF.Sin(b));
        }
        for (int k = 0; k < 5; k++)
        {
            into.Triangle(outer[k], inner[k], inner[(k + 4) % 5], Color);
            into.Triangle(c, inner[k], inner[(k + 1) % 5], Color);
        }
    }
}
