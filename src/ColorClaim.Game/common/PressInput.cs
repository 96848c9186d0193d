using ColorClaim.Engine;
using ColorClaim.Engine.Physics;
using ColorClaim.Engine.Rendering;

namespace ColorClaim.Game.Common;

/// <summary>
/// A level's input: a press on the 3D view, while enabled and not taken by the interface, becomes the physics hit
/// under it through the main camera, which the kind's input turns into its own event.
/// </summary>
public abstract class PressInput : Component
{
    /// <summary>When false, hits are found but not reported.</summary>
    public bool sendEvent = true;
    public Camera? mainCam;

    public bool IsEnable { get; private set; }

    public void SetIsEnable(bool isEnable) => IsEnable = isEnable;

    protected override void OnCreate() => mainCam = Camera.MainOf(Scene);

    /// <summary>Whether presses count now; by default while enabled.</summary>
    protected virtual bool TakesPresses => IsEnable;

    protected override void OnFrame()
    {
        // A press taken by a button (restart, next) is not a press on the board behind it.
        if (!TakesPresses || !Scene.Pointer.PressedThisFrame || Scene.Pointer.ConsumedByInterface) return;
        if (HitUnderPointer(out var hit) && sendEvent) OnPress(hit);
    }

    /// <summary>The physics hit under the pointer through the main camera, if any.</summary>
    public bool HitUnderPointer(out RaycastHit hit)
    {
        hit = default;
        // The camera may be created after the level; take it when first needed.
        mainCam ??= Camera.MainOf(Scene);
        return mainCam is not null && Physics.Raycast(mainCam.ScreenPointToRay(Scene.Pointer.Position), out hit);
    }

    /// <summary>A press that hit <paramref name="hit"/>, to report as the kind's event.</summary>
    protected abstract void OnPress(RaycastHit hit);
}
