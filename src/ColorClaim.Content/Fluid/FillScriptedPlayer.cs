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

    /// <summary>The taps asked for, or else the survey's (the one given, or one made now): winning taps first, the clearest first (the middle when
    /// none lands on the surface).</summary>
    public static ScriptedPlan Plan(LevelData level, ScriptedPlayRequest request)
    {
        if (request.Taps is { Count: > 0 } asked) return Playing(asked.ToList());
        var survey = request.Survey ?? FluidTapSurvey.Survey(level, AutoplaySession.SurveyGrid);
        var taps = survey.Taps.OrderByDescending(t => t.Wins).ThenByDescending(t => t.Margin).Select(t => t.Position).ToList();
        if (taps.Count == 0) taps.Add(new Vector2(0.5f, 0.5f));
        return Playing(taps, survey);
    }

    private static ScriptedPlan<FluidLevelController> Playing(List<Vector2> taps, FluidTapSurvey.Result? survey = null) =>
        new((controller, camera) => new FillScriptedPlayer(controller, camera, taps))
        {
            WinningShare = survey?.WinningShare,
            TriedPresses = survey?.Taps.Count ?? 0,
        };
}
