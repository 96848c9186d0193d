using ColorClaim.Engine;
using ColorClaim.Engine.Physics;
using ColorClaim.Engine.Rendering;

namespace ColorClaim.Game.Common;

/// <summary>
/// A level's input: a press on the 3D view, while enabled and not taken by the interface, becomes the ray under
/// the pointer through the main camera, which the kind's input follows to what it names.
/// </summary>
public abstract class PressInput : Component
{
    /// <summary>When false, presses are followed but not reported.</summary>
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
        if (PointerRay() is { } ray) OnPress(ray);
    }

    /// <summary>The ray under the pointer through the main camera; null while there is no camera.</summary>
    public Ray? PointerRay()
    {
        // The camera may be created after the level; take it when first needed.
        mainCam ??= Camera.MainOf(Scene);
        return mainCam?.ScreenPointToRay(Scene.Pointer.Position);
    }

    /// <summary>The first physics hit along <paramref name="ray"/>, if any.</summary>
    protected static bool FirstHit(Ray ray, out RaycastHit hit) => Physics.Raycast(ray, out hit);

    /// <summary>A press along <paramref name="ray"/>, to report as the kind's event.</summary>
    protected abstract void OnPress(Ray ray);
}
