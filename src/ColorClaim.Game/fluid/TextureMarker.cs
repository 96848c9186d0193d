using ColorClaim.Engine;
using ColorClaim.Engine.Rendering;

namespace ColorClaim.Game.Fluid;

/// <summary>A coloured marker shown above an opponent's dot until the player's dot has taken.</summary>
public class TextureMarker : Component
{
    /// <summary>The visible mesh; its own material takes the marker's colour.</summary>
    [Wired] public MeshRenderer meshRenderer = null!;
    /// <summary>Local vertical scale of the marker.</summary>
    public float yScale = 1f;
    /// <summary>Share of the model's footprint the marker covers, per horizontal axis.</summary>
    public float sizeRelativeToPlatform = 0.1f;

    public MeshRenderer MeshRenderer => meshRenderer;
    public float YScale => yScale;
    public float SizeRelativeToPlatform => sizeRelativeToPlatform;
}
