using ColorClaim.Engine;

namespace ColorClaim.Game.Territory;

/// <summary>An authored rectangular grid of ints, stored as rows.</summary>
public sealed class IntGrid
{
    private readonly int[][] rows;

    /// <summary>A 3 by 3 grid of zeros.</summary>
    public IntGrid() : this([new int[3], new int[3], new int[3]]) { }

    /// <summary>A grid from its rows; every row must have the same length.</summary>
    public IntGrid(int[][] rows)
    {
        ArgumentNullException.ThrowIfNull(rows);
        int columns = rows.Length == 0 ? 0 : rows[0]?.Length ?? 0;
        for (int y = 0; y < rows.Length; y++)
            if (rows[y] is null || rows[y].Length != columns)
                throw new ArgumentException($"row {y} of the grid has {rows[y]?.Length ?? 0} values, expected {columns}", nameof(rows));
        this.rows = rows.Select(r => (int[])r.Clone()).ToArray();
    }

    /// <summary>x: the number of columns, y: the number of rows.</summary>
    public Vector2Int GridSize => new(rows.Length == 0 ? 0 : rows[0].Length, rows.Length);

    /// <summary>The value in row <paramref name="y"/>, column <paramref name="x"/>.</summary>
    public int GetCell(int x, int y) => rows[y][x];

    /// <summary>A new array [rows, columns] whose element [r, c] is GetCell(c, r).</summary>
    public int[,] GetCells()
    {
        var size = GridSize;
        var cells = new int[size.y, size.x];
        for (int r = 0; r < size.y; r++)
            for (int c = 0; c < size.x; c++)
                cells[r, c] = GetCell(c, r);
        return cells;
    }
}
