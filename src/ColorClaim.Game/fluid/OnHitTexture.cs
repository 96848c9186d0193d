using System.Numerics;

namespace ColorClaim.Game.Fluid;

/// <summary>The texture coordinate of a pointer-ray hit on the drawable surface.</summary>
public delegate void OnHitTexture(Vector2 texCoord);
