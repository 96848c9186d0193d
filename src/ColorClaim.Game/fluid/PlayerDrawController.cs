using ColorClaim.Engine.Physics;
using ColorClaim.Game.Common;

namespace ColorClaim.Game.Fluid;

/// <summary>
/// Turns a press on the drawable surface into a texture coordinate, reported through <see cref="OnHitTextureEvent"/>.
/// Presses count only while the game runs and the level has enabled drawing.
/// </summary>
public class PlayerDrawController : PressInput
{
    public const string DefaultDrawAllowedTag = "DrawAllowed";

    /// <summary>Only a hit on an object with this tag is reported.</summary>
    public string drawAllowedTag = DefaultDrawAllowedTag;

    public event OnHitTexture? OnHitTextureEvent;

    protected override bool TakesPresses => GameManager.Instance is { IsRun: true } && IsEnable;

    protected override void OnPress(RaycastHit hit)
    {
        if (hit.Tag != drawAllowedTag) return;
        OnHitTextureEvent?.Invoke(hit.TextureCoord);
    }
}
