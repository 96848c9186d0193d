using ColorClaim.Engine.Physics;
using ColorClaim.Game.Common;

namespace ColorClaim.Game.Territory;

/// <summary>Turns a press on a board cell into <see cref="OnTapCellEvent"/>. Disabled until the turn controller enables it for a human turn.</summary>
public class PuzzlePlayerController : PressInput
{
    public event OnTapCell? OnTapCellEvent;

    protected override void OnPress(RaycastHit hit)
    {
        if (hit.Collider.SceneObject.GetComponent<PuzzleCell>() is not { } cell) return;
        OnTapCellEvent?.Invoke(cell, hit.Point);
    }
}
