using ColorClaim.Engine;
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
    /// <summary>A press while drawing is enabled that met no drawable surface.</summary>
    public event Action? OnMissEvent;

    protected override bool TakesPresses => GameManager.Instance is { IsRun: true } && IsEnable;

    protected override void OnPress(Ray ray)
    {
        if (!FirstHit(ray, out var hit) || hit.Tag != drawAllowedTag)
        {
            OnMissEvent?.Invoke();
            return;
        }
        if (!sendEvent) return;
        OnHitTextureEvent?.Invoke(hit.TextureCoord);
    }
}
