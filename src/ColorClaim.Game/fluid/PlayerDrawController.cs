using ColorClaim.Engine;
using ColorClaim.Engine.Physics;
using ColorClaim.Engine.Rendering;

namespace ColorClaim.Game.Fluid;

/// <summary>
/// Turns a press on the drawable surface into a texture coordinate, reported through <see cref="OnHitTextureEvent"/>.
/// Presses count only while the game runs and the level has enabled drawing.
/// </summary>
public class PlayerDrawController : Component
{
    public const string DefaultDrawAllowedTag = "DrawAllowed";

    /// <summary>When false, hits are found but not reported.</summary>
    public bool sendEvent = true;
    /// <summary>Only a hit on an object with this tag is reported.</summary>
    public string drawAllowedTag = DefaultDrawAllowedTag;
    public Camera? mainCam;

    public event OnHitTexture? OnHitTextureEvent;
    /// <summary>A press while drawing is enabled that met no drawable surface.</summary>
    public event Action? OnMissEvent;

    public bool IsEnable { get; private set; }

    protected override void OnCreate() => mainCam = Camera.MainOf(Scene);

    protected override void OnFrame()
    {
        if (GameManager.Instance is not { IsRun: true } || !IsEnable) return;
        // A press taken by a button (restart) is not a dot on the surface behind it.
        if (Scene.Pointer.PressedThisFrame && !Scene.Pointer.ConsumedByInterface) Raycast();
    }

    public void SetIsEnable(bool isEnable) => IsEnable = isEnable;

    private void Raycast()
    {
        // The camera may be created after the level; take it when first needed.
        mainCam ??= Camera.MainOf(Scene);
        if (mainCam is null) return;
        var ray = mainCam.ScreenPointToRay(Scene.Pointer.Position);
        if (!Physics.Raycast(ray, out var hit) || hit.Tag != drawAllowedTag)
        {
            OnMissEvent?.Invoke();
            return;
        }
        if (!sendEvent) return;
        OnHitTextureEvent?.Invoke(hit.TextureCoord);
    }
}
