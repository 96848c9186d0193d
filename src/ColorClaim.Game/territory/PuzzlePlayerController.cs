using ColorClaim.Engine;
using ColorClaim.Engine.Physics;
using ColorClaim.Engine.Rendering;

namespace ColorClaim.Game.Territory;

/// <summary>Turns a press on a board cell into <see cref="OnTapCellEvent"/>. Disabled until the turn controller enables it for a human turn.</summary>
public class PuzzlePlayerController : Component
{
    public bool sendEvent = true;
    public Camera? mainCam;
    /// <summary>The board whose cells the presses name; set by the level when it builds the board.</summary>
    public PuzzleMap? map;

    public event OnTapCell? OnTapCellEvent;

    public bool IsEnable { get; private set; }

    protected override void OnCreate() => mainCam = Camera.MainOf(Scene);

    protected override void OnFrame()
    {
        // A press taken by a button (restart, next) is not a tap on the board behind it.
        if (IsEnable && Scene.Pointer.PressedThisFrame && !Scene.Pointer.ConsumedByInterface) Raycast();
    }

    public void SetIsEnable(bool isEnable) => IsEnable = isEnable;

    private void Raycast()
    {
        // The camera may be created after the level; take it when first needed.
        mainCam ??= Camera.MainOf(Scene);
        if (mainCam is null) return;
        var ray = mainCam.ScreenPointToRay(Scene.Pointer.Position);
        (PuzzleCell Cell, System.Numerics.Vector3 Point)? found = null;
        if (map is not null) found = map.CellAlong(ray);
        else if (Physics.Raycast(ray, out var hit) && hit.Collider.SceneObject.GetComponent<PuzzleCell>() is { } c) found = (c, hit.Point);
        if (!sendEvent || found is not { } f) return;
        OnTapCellEvent?.Invoke(f.Cell, f.Point);
    }
}
