using ColorClaim.Game.Territory;

namespace ColorClaim.Game;

/// <summary>The asset of a territory level.</summary>
public class PuzzleLevelObj : LevelObjBase
{
    public PuzzleController.LevelData levelData;

    /// <summary>A copy of the record; the grid and player array inside it are shared, not copied.</summary>
    public PuzzleController.LevelData LevelData => levelData;
}
