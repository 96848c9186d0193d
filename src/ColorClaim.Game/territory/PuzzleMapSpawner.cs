/*
 * Turns grid coordinates into world positions and creates the scene objects there for PuzzleMap.
 * SetGridSize has to come first, because the centring offsets it stores feed GetCellPosition,
 * which places cells and walls alike. Created cells and walls are recorded in two lists, which
 * DestroyAllObjects empties before a new board is built and when the component is destroyed. Ball
 * sources are not recorded; PuzzleMap destroys those through its areas.
 */
using System.Numerics;
using ColorClaim.Engine;
using ColorClaim.Game.Balls;

namespace ColorClaim.Game.Territory;

/// <summary>
/// Places the board in space: cell and wall objects centred on the world origin, the floor and frame sized to the
/// board, and the ball source of an area. Cells and walls live at the scene root, so this builder destroys them.
/// </summary>
public class PuzzleMapSpawner : Component
{
    [Wired] public IObjectTemplate<BallSpawnSource> ballsSpawnerTemplate = null!;
    [Wired] public IObjectTemplate<PuzzleCell> cellTemplate = null!;
    [Wired] public IObjectTemplate<Component> wallTemplate = null!;
    public Transform? bottomPlaneTransform;
    public Transform? formTransform;
    public float cellsOffset = 0.04f;
    public float wallYOffset = 0.5f;
    public float ballSize = 0.4f;
    public float cellSize = 1.0f;
    public float wallScale = 1.0f;
    public Vector2Int gridSize;
    public Vector2 gridSizeCorrectCenter;
    public Vector2 lineSizeCorrectCenter;
    public List<SceneObject> cells = new();
    public List<SceneObject> walls = new();

    public void SetGridSize(Vector2Int g)
    {
        gridSize = g;
        // For 4 cells of size 1 with a 0.04 gap this gives -1.5, and the gap share below is 0.06,
        // so the cell centres run from -1.56 to 1.56.
        gridSizeCorrectCenter.X = cellSize * 0.5f - g.x * 0.5f;
        gridSizeCorrectCenter.Y = cellSize * 0.5f - g.y * 0.5f;
        lineSizeCorrectCenter.X = cellsOffset * (g.x - 1) * 0.5f;
        lineSizeCorrectCenter.Y = cellsOffset * (g.y - 1) * 0.5f;
        InitBottomPlane();
    }

    public PuzzleCell SpawnCell(int x, int y)
    {
        var cell = cellTemplate.Create(Scene, null, GetCellPosition(x, y), Quaternion.Identity);
        cells.Add(cell.SceneObject);
        return cell;
    }

    public Transform SpawnWall(int x, int y, SideEnum.Side side)
    {
        Vector2 v = SideEnum.GetVectorBySide(side);
        Vector3 c = GetCellPosition(x, y);
        // Half a step from the cell's centre, 0.52 with a 0.04 gap, puts the wall midway between
        // two neighbouring cells.
        var position = new Vector3(
            c.X + v.X * (cellsOffset + 1) * 0.5f,
            c.Y + wallYOffset,
            c.Z + v.Y * (cellsOffset + 1) * 0.5f);
        var template = wallTemplate;
        // The copy keeps the template's own rotation; only its position is ours.
        var wall = template.Create(Scene, null).Transform;
        wall.Position = position;
        var scale = wall.LocalScale;
        // Lengthened by one gap at each end, 1.08 times at the defaults, so walls reach across the
        // seams beside the cell.
        wall.LocalScale = new Vector3(scale.X * (wallScale + cellsOffset * 2), scale.Y, scale.Z);
        // The turn is about the wall's own z axis, applied after the template's rotation.
        wall.LocalRotation = wall.LocalRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, (int)side * 90f * MathUtil.Deg2Rad);
        walls.Add(wall.SceneObject);
        return wall;
    }

    public BallSpawnSource SpawnBallsSource(Vector3 pos)
    {
        // Half a cell plus half a ball, 0.7 at the defaults: from the height of the cell centres
        // this lifts the source to rest on their tops.
        float h = (cellSize + ballSize) * 0.5f;
        var source = ballsSpawnerTemplate.Create(Scene, null, pos + new Vector3(0, 1, 0) * h, Quaternion.Identity);
        source.Transform.LocalScale = new Vector3(ballSize, ballSize, ballSize);
        return source;
    }

    public void DestroyAllObjects()
    {
        foreach (var cell in cells) Destroy(cell);
        foreach (var wall in walls) Destroy(wall);
        // Emptied so that a second call does not destroy the same objects again.
        cells.Clear();
        walls.Clear();
    }

    /// <summary>
    /// The step between centres is 1 plus the gap and does not depend on cellSize.
    /// </summary>
    internal Vector3 GetCellPosition(int x, int y) => new(
        gridSizeCorrectCenter.X + (x + cellsOffset * x) - lineSizeCorrectCenter.X,
        0,
        (y + cellsOffset * y) + gridSizeCorrectCenter.Y - lineSizeCorrectCenter.Y);

    internal void InitBottomPlane()
    {
        if (bottomPlaneTransform is not null)
        {
            var p = bottomPlaneTransform.Position;
            // Just under the cells' tops: 0.495 against 0.5 for a cell of size 1.
            bottomPlaneTransform.Position = new Vector3(p.X, -0.005f + cellSize * 0.5f, p.Z);
            bottomPlaneTransform.LocalScale = new Vector3(
                (1f / 10f) * (lineSizeCorrectCenter.X * 2 + gridSize.x),
                1f / 10f,
                (1f / 10f) * (lineSizeCorrectCenter.Y * 2 + gridSize.y));
        }
        if (formTransform is not null)
            formTransform.LocalScale = new Vector3(gridSize.x, formTransform.LocalScale.Y, gridSize.y);
    }

    protected override void OnDestroyed() => DestroyAllObjects();
}
