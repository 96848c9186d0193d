using ColorClaim.Engine;

namespace ColorClaim.Game.Fluid;

/// <summary>Drives the fluid simulation of a fill-colour level.</summary>
public partial class FluidTexture : Component
{
}
