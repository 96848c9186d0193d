using System.Collections;
using System.Numerics;
using ColorClaim.Engine;
using ColorClaim.Engine.Rendering;
using ColorClaim.Game.Balls;
using ColorClaim.Game.Common;
using ColorClaim.Game.UI;

namespace ColorClaim.Game.Territory;

/// <summary>
/// The controller of a territory level: builds the board, creates the players on their start areas and plays
/// the turns until nobody can move; then the owner of the most cells wins (a tie at the top counts for the main
/// player).
/// </summary>
public partial class PuzzleController : LevelControllerBase
{
    [Wired] public PuzzleMap puzzleMap = null!;
    [Wired] public PuzzlePlayerController playerController = null!;
    public EndTurnMode endTurnMode = EndTurnMode.WaitTime;
    public float waitEndTurnTime;
    public bool enableSelectionTutor;
    public Color selectionColor;
    public Color darkSelectionColor;
    [Wired] public Material defaultCellMaterial = null!;
    [Wired] public Material selectionCellMaterial = null!;
    public float selectionAnimDuration;
    public float deselectionAnimDuration;
    public float clickDeselectionAnimDuration;
    public float waitAfterSelectedTime;
    public float waitAfterDeselectedTime;
    public RoutineHandle? cellColorsAnim;
    public RoutineHandle? changeColorAnim;
    /// <summary>
    /// Replaced by a new list on each collection, so a routine still holding the previous list is
    /// not disturbed.
    /// </summary>
    public List<PuzzleMapAreas.Area> availableTurnAreas = new();
    public int mainPlayerIndex;
    public int playerTurnIndex;
    /// <summary>
    /// A copy taken by CalcWinPlayer; later changes to the array element's Score do not reach it.
    /// </summary>
    public Player winPlayer;
    public Player[] players = [];

    // The game ends once per level: the last sweep may find the end once per claimed area.
    private bool levelEnded;
    // The bar holds the previous level's segments until this level's colours are set.
    private bool progressColorsSet;

    public enum EndTurnMode
    {
        /// <summary>
        /// The next turn starts waitEndTurnTime seconds after the claim, even if balls still pour.
        /// </summary>
        WaitTime = 0,
        /// <summary>
        /// The next turn starts when the claimed area's source reports the end of its pour.
        /// </summary>
        WaitingForEndFill = 1,
    }

    public override void Init(LevelObjBase data)
    {
        if (data is not PuzzleLevelObj level)
        {
            Scene.Log.Error("PuzzleController receive wrong or null startup data");
            return;
        }
        var levelData = level.LevelData;
        ClearLevel();
        ApplyPalette(levelData.playersData);
        levelEnded = false;
        progressColorsSet = false;
        puzzleMap.InitMap(levelData.areaIdsData.GetCells());
        Init(levelData.playersData);
        SetProgressColors(levelData.playersData);
        UpdateProgressBarProgress();
        CameraLevelPosition.Instance?.SetPositionByGridSize(puzzleMap.GridSize.y);
    }

    private void Init(PlayerData[] playerDatas)
    {
        players = new Player[playerDatas.Length];
        foreach (var area in puzzleMap.MapAreas.GetAreasDictionary().Values)
        {
            var pos = GetBallsSpawnSourcePos(area);
            area.spawnSource = puzzleMap.MapSpawner.SpawnBallsSource(pos);
            area.spawnSource.SceneObject.SetActive(false);
        }
        for (int i = 0; i < playerDatas.Length; i++)
        {
            players[i].Init(i, playerDatas[i], puzzleMap.MapAreas.GetAreaByID(playerDatas[i].startAreaIndex));
            if (playerDatas[i].isPlayer) mainPlayerIndex = i;
        }
        playerController.map = puzzleMap;
        playerController.OnTapCellEvent += OnPlayerSelectCell;
        playerController.SetIsEnable(false);
        StartTurn();
    }

    /// <summary>
    /// Places the source at the average of the area's cells, but pulls it towards the nearest cell
    /// when that average lies far from all of them, as in a bent or ring-shaped area.
    /// </summary>
    internal static Vector3 GetBallsSpawnSourcePos(PuzzleMapAreas.Area area)
    {
        Vector3 c = area.GetAverageCellsPos();
        float h = area.cellsList[0].Transform.Position.Y;
        var target = new Vector3(c.X, h, c.Z);
        float best = float.MaxValue;
        Vector3 nearest = default;
        foreach (var cell in area.cellsList)
        {
            var p = cell.Transform.Position;
            float d = Vector3.Distance(p, target);
            if (d < best)
            {
                best = d;
                nearest = p;
            }
        }
        float x = c.X, z = c.Z;
        if (best > 0.4f)
        {
            // Up to 0.4 from the nearest cell centre nothing moves, and from 0.8 on the source
            // sits on that centre. A distance of 0.6 gives t = 0.5, halfway, so there is no sudden
            // step between the two.
            float t = Math.Clamp((best - 0.4f) / 0.4f, 0f, 1f);
            x = c.X + (nearest.X - c.X) * t;
            z = c.Z + (nearest.Z - c.Z) * t;
        }
        return new Vector3(x, c.Y, z);
    }

    private void StartTurn()
    {
        // Areas are only ever taken: a player who can reach no empty area now never will again. Knowing it at once
        // lets the last one who can move take the rest now, not one claim later.
        for (int i = 0; i < players.Length; i++)
            if (players[i].canGetTurn && players[i].GetAvailableEmptyAreas().Count == 0) players[i].canGetTurn = false;
        CollectTurnAreas();
        if (availableTurnAreas.Count == 0)
        {
            players[playerTurnIndex].canGetTurn = false;
            if (CanContinueGame())
            {
                IncreaseTurnIndex();
                StartTurn();
            }
            else
            {
                Scene.Log.Info("Game is ended");
                if (!levelEnded)
                {
                    levelEnded = true;
                    StartRoutine(OnWinCo());
                }
            }
            return;
        }
        if (IsLastActivePlayer())
        {
            SayWalledIn(playerTurnIndex);
            foreach (var area in puzzleMap.MapAreas.GetEmptyAreas()) OnPlayerSelectArea(area);
            return;
        }
        if (players[playerTurnIndex].data.isPlayer)
        {
            lastTapTime = Scene.Time.GameTime;
            playerController.SetIsEnable(true);
            if (enableSelectionTutor && (GameManager.Instance?.IsFirtsLevelsCirce ?? false)) SelectAvailableCells();
            return;
        }
        int k = Scene.Random.Next(availableTurnAreas.Count);
        OnPlayerSelectArea(availableTurnAreas[k]);
    }

    private void CollectTurnAreas() => availableTurnAreas = players[playerTurnIndex].GetAvailableEmptyAreas();

    /// <summary>How far a ball source stays from the edges of the tapped cell, in world units.</summary>
    public const float SourceWallClearance = 0.3f;

    // Balls pour up to 0.1 off the source; pouring right against a wall pushes them through it into the next
    // area or off the board. The source therefore stays far enough inside the tapped cell.
    internal Vector3 KeepClearOfWalls(PuzzleCell cell, Vector3 hit)
    {
        var centre = cell.Transform.Position;
        // A cell size of 1 leaves 0.5 - 0.3 = 0.2 either side of the centre; at 0.6 or less the
        // range is zero and the source goes to the centre.
        float half = MathF.Max(0f, (puzzleMap?.MapSpawner.cellSize ?? 1f) * 0.5f - SourceWallClearance);
        return new Vector3(Math.Clamp(hit.X, centre.X - half, centre.X + half), hit.Y, Math.Clamp(hit.Z, centre.Z - half, centre.Z + half));
    }

    private void OnPlayerSelectCell(PuzzleCell puzzleCell, Vector3 hitPosition)
    {
        foreach (var area in availableTurnAreas)
        {
            if (area.ID != puzzleCell.areaID) continue;
            area.SetSpawnSourcePosXZ(KeepClearOfWalls(puzzleCell, hitPosition));
            OnPlayerSelectArea(area);
            return;
        }
        Refuse(puzzleCell, RefusalFor(puzzleCell));
    }

    private void OnPlayerSelectArea(PuzzleMapAreas.Area area)
    {
        playerController.SetIsEnable(false);
        SetHovered(null);
        // The rest of a walled-in board is claimed area by area in one frame: it is heard as one claim.
        if (claimHeardFrame != Scene.Time.FrameCount) Scene.Audio.Play(SoundCues.Claim);
        claimHeardFrame = Scene.Time.FrameCount;
        if (playerTurnIndex == mainPlayerIndex) DeselectAvailableCells();
        if (endTurnMode == EndTurnMode.WaitingForEndFill)
        {
            players[playerTurnIndex].AddArea(area, EndTurn);
        }
        else
        {
            players[playerTurnIndex].AddArea(area, null);
            StartRoutine(WaitNextTurn());
        }
        UpdateProgressBarProgress();
        LandClaim(area, players[playerTurnIndex]);
    }

    private int claimHeardFrame = -1;

    private IEnumerator WaitNextTurn()
    {
        yield return Wait.Seconds(waitEndTurnTime);
        EndTurn();
    }

    private void EndTurn()
    {
        // A fill of a replaced level may still report its end before the old board goes; that level plays no more.
        if (!IsActiveAndEnabled) return;
        // Collected again because the claim changed which areas are empty. Clearing the flag now
        // lets the next StartTurn see at once that its player is the last one able to move.
        CollectTurnAreas();
        if (availableTurnAreas.Count == 0) players[playerTurnIndex].canGetTurn = false;
        IncreaseTurnIndex();
        StartTurn();
    }

    /// <summary>
    /// Wraps round: with three players, 2 is followed by 0. Stuck players are not skipped here but
    /// in StartTurn.
    /// </summary>
    private void IncreaseTurnIndex() => playerTurnIndex = (playerTurnIndex + 1) % players.Length;

    private bool CanContinueGame()
    {
        foreach (var player in players)
            if (player.canGetTurn) return true;
        return false;
    }

    private bool IsLastActivePlayer()
    {
        for (int i = 0; i < players.Length; i++)
            if (i != playerTurnIndex && players[i].canGetTurn) return false;
        return true;
    }

    private void CalculatePlayersScore()
    {
        for (int i = 0; i < players.Length; i++) players[i].CalculateScore();
    }

    internal void CalcWinPlayer()
    {
        CalculatePlayersScore();
        // Tested first, so a tie at the top that includes the main player goes to that player.
        if (IsMainPlayerWin())
        {
            winPlayer = players[mainPlayerIndex];
            return;
        }
        int best = int.MinValue, idx = -1;
        for (int i = 0; i < players.Length; i++)
            if (players[i].Score > best)
            {
                best = players[i].Score;
                idx = i;
            }
        winPlayer = players[idx];
    }

    internal bool IsMainPlayerWin()
    {
        CalculatePlayersScore();
        int m = players[mainPlayerIndex].Score;
        for (int i = 1; i < players.Length; i++)
        {
            if (players[i].Score == m) Scene.Log.Info("Draw Result, but handeled as win");
            if (players[i].Score > m) return false;
        }
        return true;
    }

    private IEnumerator OnWinCo()
    {
        // Gathered once, as no claims follow the end of the level; the same list serves the wait
        // and the end animation.
        var sources = new List<BallSpawnSource>();
        foreach (var player in players)
            foreach (var area in player.areasList)
                if (area.spawnSource is not null) sources.Add(area.spawnSource);
        while (sources.Any(s => s.IsSimulating)) yield return Wait.Frame;
        // Must precede the animation, which paints the sources in the winner's material.
        CalcWinPlayer();
        UIManager.Instance?.GameScreen.HideRestartButton();
        CameraLevelPosition.Instance?.ChangeCameraDistSmooth(2, 1);
        foreach (var source in sources) source.RunEndAnim(winPlayer.data.ballsMat);
        InvokeOnEndLevel(IsMainPlayerWin());
    }

    private void ClearLevel()
    {
        // Without this a second Init would subscribe again and handle each tap twice. Removing a
        // handler that was not added does nothing, so the first Init may call it too.
        if (playerController is not null) playerController.OnTapCellEvent -= OnPlayerSelectCell;
    }

    protected override void OnDestroyed() => ClearLevel();
}
