using ColorClaim.Engine;

namespace ColorClaim.Game.Territory;

/// <summary>An authoring helper that holds a board preview's references; it does nothing while the game runs.</summary>
public class InitMap : Component
{
    public PuzzleMap? puzzleMap;
    public PuzzleController? puzzleController;
    public PuzzleController.LevelData levelData;

    protected override void OnCreate() { }

    public void InitMapEditor() { }
}
