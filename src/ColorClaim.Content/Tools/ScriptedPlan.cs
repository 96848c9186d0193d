using System.Numerics;
using ColorClaim.Engine;
using ColorClaim.Engine.Rendering;
using ColorClaim.Game;

namespace ColorClaim.Content.Tools;

/// <summary>What the caller of a scripted play asks of it: the surface points to press on, in order, instead of
/// the kind's own choice (null for its own), for a random player, where its draws come from, and a survey of the
/// level's taps already made (null to make one where the kind needs it).</summary>
public sealed record ScriptedPlayRequest(IReadOnlyList<Vector2>? Taps, UniformRandom? Random, FluidTapSurvey.Result? Survey = null);

/// <summary>
/// A level kind's scripted play of one level, planned before the level's first frame: it makes the player once the
/// level's controller exists, and says what the planning found out that the autoplay line reports.
/// </summary>
public abstract class ScriptedPlan
{
    /// <summary>The player of <paramref name="controller"/>; null when the controller is not of the plan's kind or
    /// the kind never presses.</summary>
    public abstract IScriptedPlayer? Player(LevelControllerBase controller, Camera camera);

    /// <summary>The share of the presses the plan tried out beforehand that win (0..1); null when it tried none.</summary>
    public double? WinningShare { get; init; }

    /// <summary>How many presses the plan tried out beforehand.</summary>
    public int TriedPresses { get; init; }
}

/// <summary>A scripted plan whose player is made by <paramref name="player"/> for a controller of its kind.</summary>
public sealed class ScriptedPlan<TController>(Func<TController, Camera, IScriptedPlayer?> player) : ScriptedPlan
    where TController : LevelControllerBase
{
    public override IScriptedPlayer? Player(LevelControllerBase controller, Camera camera) =>
        controller is TController c ? player(c, camera) : null;
}

/// <summary>What the balance report shows of a level beside its name and template: the board's size or the
/// model, the sides, best play or the share of winning taps, and whether it pours balls.</summary>
public sealed record LevelFacts(string BoardOrModel, int Players, string BestPlayOrShare, bool PoursBalls)
{
    /// <summary>For a kind that says nothing of its levels.</summary>
    public static LevelFacts None { get; } = new("", 0, "", true);
}
