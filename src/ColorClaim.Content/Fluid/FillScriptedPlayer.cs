using System.Numerics;
using ColorClaim.Content.Tools;
using ColorClaim.Engine.Rendering;
using ColorClaim.Game.Fluid;

namespace ColorClaim.Content.Fluid;

/// <summary>The scripted player of a fill-colour level: presses on screen over the planned texels in turn; the
/// game's own camera ray and plane hit take it from there, and a press the level does not take moves on to the
/// next texel.</summary>
internal sealed class FillScriptedPlayer(FluidLevelController controller, Camera camera, IReadOnlyList<Vector2> taps) : IScriptedPlayer
{
    public Vector2? NextPress(int presses)
    {
        if (controller.topRaycastPlane is not { } plane || taps.Count == 0) return null;
        var p = camera.WorldToScreenPoint(AutoplaySession.PointOnPlane(plane, taps[presses % taps.Count]));
        return new Vector2(p.X, p.Y);
    }
}
