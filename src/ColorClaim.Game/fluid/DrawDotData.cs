using System.Numerics;
using ColorClaim.Engine;

namespace ColorClaim.Game.Fluid;

/// <summary>One start dot of a computer opponent.</summary>
public struct DrawDotData
{
    /// <summary>Texture coordinate of the dot on the fluid texture (0..1 on each axis).</summary>
    public Vector2 position;
    public Color color;
}
