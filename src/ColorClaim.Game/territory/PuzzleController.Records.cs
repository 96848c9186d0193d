using ColorClaim.Engine;
using ColorClaim.Engine.Rendering;
using ColorClaim.Game.UI;

namespace ColorClaim.Game.Territory;

public partial class PuzzleController
{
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
        /// <summary>Controlled by taps; otherwise a computer player.</summary>
        public bool isPlayer;
        /// <summary>The id of the start area: a value of the area-id grid, not a list position.</summary>
        public int startAreaIndex;
        /// <summary>The material of the player's balls; its colour is the player's colour on the bar.</summary>
        public Material ballsMat;
    }

    /// <summary>
    /// The run-time record of one player. A value: the controller works on its array element; a copy shares the
    /// list of owned areas.
    /// </summary>
    public struct Player
    {
        public int playerID;
        public bool canGetTurn;
        public PlayerData data;
        public List<PuzzleMapAreas.Area> areasList;
        /// <summary>The floor tint of the player's cells: the cell colour taken most of the way to the player's
        /// colour, so an owned area reads as the owner's even where few balls lie.</summary>
        public Material? ownedCellMaterial;

        /// <summary>Cells in the owned areas as of the last <see cref="CalculateScore"/>.</summary>
        public int Score { get; private set; }

        public void Init(int playerID, PlayerData data, PuzzleMapAreas.Area startArea)
        {
            this.data = data;
            canGetTurn = true;
            this.playerID = playerID;
            areasList = new List<PuzzleMapAreas.Area>();
            AddArea(startArea, null);
        }

        public void AddArea(PuzzleMapAreas.Area area, Action? endFillCallback)
        {
            area.playerID = playerID;
            area.HideWallsWithSamePlayer(playerID);
            areasList.Add(area);
            TintCells(area);
            var source = area.spawnSource!;
            source.SceneObject.SetActive(true);
            source.SetMaterial(data.ballsMat);
            EnableSpawnSources();
            // The list object is shared by every copy, so the handler sees areas claimed later too.
            var owned = areasList;
            source.SetEndSpawnCallback(() =>
            {
                foreach (var a in owned) a.spawnSource?.SetIsSimulateBalls(false);
                endFillCallback?.Invoke();
            });
        }

        /// <summary>How far a claimed cell's colour moves from the plain cell colour towards the owner's.</summary>
        public const float OwnedCellTint = 0.6f;

        private void TintCells(PuzzleMapAreas.Area area)
        {
            if (area.cellsList.Count == 0 || area.cellsList[0].defaultMaterial is not { } plain) return;
            ownedCellMaterial ??= new Material($"{data.ballsMat.Name} Cell", plain.ShaderName, OwnedColor(plain.Color, data.ballsMat.Color));
            foreach (var cell in area.cellsList) cell.SetDefaultMaterial(ownedCellMaterial);
        }

        /// <summary>The tint of a claimed cell for a cell colour and an owner's colour.</summary>
        public static Color OwnedColor(Color cell, Color owner) => Color.Lerp(cell, owner, OwnedCellTint) with { a = 1f };

        public readonly List<PuzzleMapAreas.Area> GetAvailableEmptyAreas()
        {
            var list = new List<PuzzleMapAreas.Area>();
            foreach (var owned in areasList)
                foreach (var area in owned.GetEmptyNeighborsAreas())
                    if (!list.Any(a => ReferenceEquals(a, area))) list.Add(area);
            return list;
        }

        public void CalculateScore()
        {
            int score = 0;
            foreach (var area in areasList) score += area.cellsList.Count;
            Score = score;
        }

        private readonly void EnableSpawnSources()
        {
            foreach (var area in areasList)
            {
                area.spawnSource!.SetEndSpawnCallback(null);
                area.spawnSource.SetIsSimulateBalls(true);
            }
        }
    }

    private void SetProgressColors(PlayerData[] playerDatas)
    {
        var colors = new Color[playerDatas.Length];
        for (int i = 0; i < playerDatas.Length; i++) colors[i] = playerDatas[i].ballsMat.Color;
        UIManager.Instance?.GameScreen.ProgressBar.Init(colors);
        progressColorsSet = true;
    }

    private void UpdateProgressBarProgress()
    {
        var scores = new int[players.Length];
        for (int i = 0; i < players.Length; i++)
        {
            players[i].CalculateScore();
            scores[i] = players[i].Score;
        }
        // Before this level's colours are set the bar still shows the previous level's segments, which need
        // not match our player count; the update right after the colours are set shows this claim anyway.
        if (!progressColorsSet) return;
        UIManager.Instance?.GameScreen.ProgressBar.UpdateValues(scores);
    }
}
