using System.Numerics;
using ColorClaim.Content.Tools;
using ColorClaim.Engine;
using ColorClaim.Engine.Rendering;
using ColorClaim.Game.Territory;

namespace ColorClaim.Content;

/// <summary>The scripted player of a territory level: the biggest claimable area first (a random one for the random
/// player); when a ball or a wall takes a press, the next press tries another cell of it.</summary>
internal sealed class TerritoryScriptedPlayer(PuzzleController controller, Camera camera, UniformRandom? random) : IScriptedPlayer
{
    public Vector2? NextPress(int presses)
    {
        if (controller.availableTurnAreas.Count == 0) return null;
        var areas = controller.availableTurnAreas;
        var cells = random is not null
            ? areas[random.Next(areas.Count)].cellsList
            : areas.OrderByDescending(a => a.cellsList.Count).SelectMany(a => a.cellsList).ToList();
        return AutoplaySession.PressPoint(camera, cells[presses % cells.Count]);
    }
}
