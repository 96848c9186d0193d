using ColorClaim.Engine;
using ColorClaim.Engine.Rendering;

namespace ColorClaim.Game.Territory;

/// <summary>The controller of a territory level. Only its level records are here so far; the turns come with the board.</summary>
public class PuzzleController : LevelControllerBase
{
    public override void Init(LevelObjBase data) =>
        Scene.Log.Error("PuzzleController cannot run a level yet: the territory board is not part of this build");

    /// <summary>The content of one territory level.</summary>
    public struct LevelData
    {
        /// <summary>One area id per board cell; cells with the same id form one area.</summary>
        public IntGrid areaIdsData;
        /// <summary>The players in turn order; index i becomes player i.</summary>
        public PlayerData[] playersData;
    }

    /// <summary>The authored data of one player.</summary>
    public struct PlayerData
    {
        public bool isPlayer;
        /// <summary>The id of the start area (a value of the area-id grid).</summary>
        public int startAreaIndex;
        public Material ballsMat;
    }
}
