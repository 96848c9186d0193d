using ColorClaim.Engine;
using ColorClaim.Game.Common;

namespace ColorClaim.Game.Territory;

/// <summary>Turns a press on a board cell into <see cref="OnTapCellEvent"/>. Disabled until the turn controller enables it for a human turn.</summary>
public class PuzzlePlayerController : PressInput
{
    /// <summary>The board whose cells the presses name; set by the level when it builds the board.</summary>
    public PuzzleMap? map;

    public event OnTapCell? OnTapCellEvent;

    protected override void OnPress(Ray ray)
    {
        (PuzzleCell Cell, System.Numerics.Vector3 Point)? found = null;
        if (map is not null) found = map.CellAlong(ray);
        else if (FirstHit(ray, out var hit) && hit.Collider.SceneObject.GetComponent<PuzzleCell>() is { } c) found = (c, hit.Point);
        if (!sendEvent || found is not { } f) return;
        OnTapCellEvent?.Invoke(f.Cell, f.Point);
    }
}
