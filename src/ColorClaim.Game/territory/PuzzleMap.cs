using ColorClaim.Engine;

namespace ColorClaim.Game.Territory;

/// <summary>
/// The board of a territory level: a rectangle of cells carrying area ids, with one wall object on every border
/// edge and on every edge between two different ids.
/// </summary>
public class PuzzleMap : Component
{
    [Wired] public PuzzleMapAreas mapAreas = null!;
    [Wired] public PuzzleMapSpawner mapSpawner = null!;
    public Vector2Int gridSize;
    public PuzzleCell[,] cells = new PuzzleCell[0, 0];

    public Vector2Int GridSize => gridSize;
    public PuzzleCell[,] Cells => cells;
    public PuzzleMapAreas MapAreas => mapAreas!;
    public PuzzleMapSpawner MapSpawner => mapSpawner!;

    public void InitMap(int[,] rawAreasIDs)
    {
        DestroyAllObjects();
        gridSize = new Vector2Int(rawAreasIDs.GetLength(0), rawAreasIDs.GetLength(1));
        mapSpawner!.SetGridSize(gridSize);
        mapSpawner.DestroyAllObjects();
        GenerateCells(rawAreasIDs);
        GenerateWalls();
        mapAreas!.InitAreas(this);
    }

    public PuzzleCell? TryGetCell(int x, int y)
    {
        if (x < 0 || y < 0 || x >= gridSize.x || y >= gridSize.y) return null;
        return cells[x, y];
    }

    internal void GenerateCells(int[,] rawAreasIDs)
    {
        cells = new PuzzleCell[gridSize.x, gridSize.y];
        for (int x = 0; x < gridSize.x; x++)
            for (int y = 0; y < gridSize.y; y++)
            {
                var cell = mapSpawner!.SpawnCell(x, y);
                cell.areaID = rawAreasIDs[x, y];
                cell.cellPos = new Vector2Int(x, y);
                cells[x, y] = cell;
            }
    }

    internal void GenerateWalls()
    {
        for (int x = 0; x < gridSize.x; x++)
            for (int y = 0; y < gridSize.y; y++)
            {
                TrySetWall(SideEnum.Side.Up, x, y);
                TrySetWall(SideEnum.Side.Right, x, y);
                TrySetWall(SideEnum.Side.Down, x, y);
                TrySetWall(SideEnum.Side.Left, x, y);
            }
    }

    internal void TrySetWall(SideEnum.Side side, int x, int y)
    {
        var n = SideEnum.GetPosBySide(side, x, y);
        var neighbour = TryGetCell(n.x, n.y);
        var cell = cells[x, y];
        if (neighbour is null)
        {
            cell.walls[(int)side] = mapSpawner!.SpawnWall(x, y, side);
            return;
        }
        if (neighbour.areaID == cell.areaID) return;
        int facing = (int)SideEnum.InverseSide(side);
        if (neighbour.walls[facing] is null)
        {
            var wall = mapSpawner!.SpawnWall(x, y, side);
            cell.walls[(int)side] = wall;
            neighbour.walls[facing] = wall;
        }
        else
        {
            cell.walls[(int)side] = neighbour.walls[facing];
        }
    }

    /// <summary>Removes the ball sources of the current board, and their balls.</summary>
    internal void DestroyAllObjects()
    {
        if (mapAreas is null) return;
        foreach (var area in mapAreas.GetAreasDictionary().Values)
        {
            var source = area.spawnSource;
            if (source is null || !source.IsLive || !source.SceneObject.IsLive) continue;
            // Switched off first: its pour routine would otherwise run once more before the end of the frame and
            // leave a ball that no source owns.
            source.SceneObject.SetActive(false);
            source.DestroySpawnedBalls();
            Destroy(source.SceneObject);
        }
    }

    protected override void OnDestroyed() => DestroyAllObjects();
}
