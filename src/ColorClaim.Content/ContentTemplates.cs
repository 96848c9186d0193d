using ColorClaim.Content.Balls;
using ColorClaim.Engine;
using ColorClaim.Game.Balls;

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

    /// <summary>The controller templates level files may name: those the registered level kinds bring.</summary>
    public static LevelTemplateSet Levels => LevelCatalog.Templates;
}
