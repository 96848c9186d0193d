using ColorClaim.Engine;
using ColorClaim.Engine.Rendering;

namespace ColorClaim.Content;

/// <summary>The players' ball colours: bright, far apart in hue, and readable on the grey board.</summary>
public static class BallMaterials
{
    public static readonly Color Red = HexColor.Parse("#E53935");
    public static readonly Color Blue = HexColor.Parse("#1E88E5");
    public static readonly Color Green = HexColor.Parse("#43A047");
    public static readonly Color Yellow = HexColor.Parse("#FDD835");
    public static readonly Color Purple = HexColor.Parse("#8E24AA");
    public static readonly Color Orange = HexColor.Parse("#FB8C00");

    /// <summary>A ball material of its own for one player.</summary>
    public static Material Create(string name, Color color) => new(name, Material.DefaultShader, color);
}
