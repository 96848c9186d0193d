using System.Numerics;

namespace ColorClaim.Engine.Rendering;

/// <summary>What a lit shader needs for one frame: the travel direction of the light (unit), its colour times
/// intensity, and the ambient colour.</summary>
public readonly record struct Lighting(Vector3 Direction, Vector3 Color, Vector3 Ambient)
{
    /// <summary>Light from above, a little from the viewer's left and from behind the viewer.</summary>
    public static Lighting Default { get; } = new(Vector3.Normalize(new Vector3(0.35f, -1f, 0.55f)), new Vector3(0.75f), new Vector3(0.4f, 0.4f, 0.42f));

    public static Lighting Of(Scene scene)
    {
        if (Light.MainOf(scene) is not { } light) return Default;
        var d = light.Direction;
        d = d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : Default.Direction;
        var c = light.Color;
        var a = light.AmbientColor;
        return new Lighting(d, new Vector3(c.r, c.g, c.b) * MathF.Max(0f, light.Intensity), new Vector3(a.r, a.g, a.b));
    }
}
