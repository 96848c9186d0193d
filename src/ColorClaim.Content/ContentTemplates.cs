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

    /// <summary>The controller templates level files may name.</summary>
    public static LevelTemplateSet Levels { get; } = new LevelTemplateSet()
        .Add(PuzzleLevelTutor, TerritoryTemplates.Controller(new(PuzzleLevelTutor, PuzzleController.EndTurnMode.WaitTime, 0.8f, true, BallTemplates.SpawnSource)))
        .Add(PuzzleLevel, TerritoryTemplates.Controller(new(PuzzleLevel, PuzzleController.EndTurnMode.WaitTime, 0.8f, false, BallTemplates.SpawnSource)))
        .Add(PuzzleLevelFill, TerritoryTemplates.Controller(new(PuzzleLevelFill, PuzzleController.EndTurnMode.WaitingForEndFill, 0f, false, BallTemplates.SpawnSource)));
}
