using System.Numerics;
using ColorClaim.Engine;
using ColorClaim.Engine.Physics;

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
    public PuzzleMapAreas MapAreas => mapAreas;
    public PuzzleMapSpawner MapSpawner => mapSpawner;

    public void InitMap(int[,] rawAreasIDs)
    {
        DestroyAllObjects();
        gridSize = new Vector2Int(rawAreasIDs.GetLength(0), rawAreasIDs.GetLength(1));
        mapSpawner.SetGridSize(gridSize);
        mapSpawner.DestroyAllObjects();
        GenerateCells(rawAreasIDs);
        GenerateWalls();
        mapAreas.InitAreas(this);
    }

    public PuzzleCell? TryGetCell(int x, int y)
    {
        if (x < 0 || y < 0 || x >= gridSize.x || y >= gridSize.y) return null;
        return cells[x, y];
    }

    /// <summary>
    /// The cell a ray from the view points at, and where: the cell it hits, or else the cell under the point where
    /// it crosses the cells' tops when that point lies on the cell (a ball on it took the hit) or in the thin seam
    /// between two cells of one area. A wall, a seam between two areas and a point off the board are no cell.
    /// </summary>
    public (PuzzleCell Cell, Vector3 Point)? CellAlong(Ray ray)
    {
        if (gridSize.x == 0 || gridSize.y == 0) return null;
        if (Physics.Raycast(ray, out var hit))
        {
            if (hit.Collider.SceneObject.GetComponent<PuzzleCell>() is { } c) return (c, hit.Point);
            // Walls stand between areas: a press on one names neither.
            foreach (var wall in mapSpawner.walls)
                if (ReferenceEquals(wall, hit.Collider.SceneObject)) return null;
        }
        float size = mapSpawner.cellSize, pitch = size + mapSpawner.cellsOffset;
        var origin = cells[0, 0].Transform.Position;
        float top = origin.Y + size * 0.5f;
        if (MathF.Abs(ray.Direction.Y) < 1e-6f) return null;
        float t = (top - ray.Origin.Y) / ray.Direction.Y;
        if (t < 0f) return null;
        var p = ray.GetPoint(t);
        int ix = (int)MathF.Round((p.X - origin.X) / pitch), iy = (int)MathF.Round((p.Z - origin.Z) / pitch);
        if (TryGetCell(ix, iy) is not { } cell) return null;
        var centre = cell.Transform.Position;
        float dx = p.X - centre.X, dz = p.Z - centre.Z, half = size * 0.5f;
        if (MathF.Abs(dx) > half && TryGetCell(ix + Math.Sign(dx), iy)?.areaID != cell.areaID) return null;
        if (MathF.Abs(dz) > half && TryGetCell(ix, iy + Math.Sign(dz))?.areaID != cell.areaID) return null;
        return (cell, p);
    }

    internal void GenerateCells(int[,] rawAreasIDs)
    {
        cells = new PuzzleCell[gridSize.x, gridSize.y];
        for (int x = 0; x < gridSize.x; x++)
            for (int y = 0; y < gridSize.y; y++)
            {
                var cell = mapSpawner.SpawnCell(x, y);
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
            cell.walls[(int)side] = mapSpawner.SpawnWall(x, y, side);
            return;
        }
        if (neighbour.areaID == cell.areaID) return;
        int facing = (int)SideEnum.InverseSide(side);
        if (neighbour.walls[facing] is null)
        {
            var wall = mapSpawner.SpawnWall(x, y, side);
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
