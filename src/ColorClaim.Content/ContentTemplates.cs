using ColorClaim.Content.Balls;
using ColorClaim.Content.Fluid;
using ColorClaim.Engine;
using ColorClaim.Game.Balls;
using ColorClaim.Game.Territory;

namespace ColorClaim.Content;

/// <summary>The named templates that content files refer to.</summary>
public static class ContentTemplates
{
    /// <summary>Territory level with the selection tutor: the first levels teach where a claim can go.</summary>
    public const string PuzzleLevelTutor = "PuzzleLevelTutor";
    /// <summary>Territory level, next turn after a fixed wait.</summary>
    public const string PuzzleLevel = "PuzzleLevel";
    /// <summary>Territory level, next turn once the claimed area is full.</summary>
    public const string PuzzleLevelFill = "PuzzleLevelFill";
    /// <summary>Fill-colour level: the opponents' dots, one tap of the player, then the paint spreads.</summary>
    public const string FluidLevel = "FluidLevel";

    /// <summary>The ball source every territory area gets; its balls take the owner's material.</summary>
    public static IObjectTemplate<BallSpawnSource> BallsSpawner { get; } = BallTemplates.Source(BallTemplates.Ball());

    /// <summary>The controller templates level files may name.</summary>
    public static LevelTemplateSet Levels { get; } = new LevelTemplateSet()
        .Add(PuzzleLevelTutor, TerritoryTemplates.Controller(new(PuzzleLevelTutor, PuzzleController.EndTurnMode.WaitTime, 0.8f, true, BallsSpawner)))
        .Add(PuzzleLevel, TerritoryTemplates.Controller(new(PuzzleLevel, PuzzleController.EndTurnMode.WaitTime, 0.8f, false, BallsSpawner)))
        .Add(PuzzleLevelFill, TerritoryTemplates.Controller(new(PuzzleLevelFill, PuzzleController.EndTurnMode.WaitingForEndFill, 0f, false, BallsSpawner)))
        .Add(FluidLevel, FluidTemplates.Controller(FluidLevel));
}
