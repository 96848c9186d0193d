using System.Numerics;
using ColorClaim.Engine;

namespace ColorClaim.Game.Territory;

/// <summary>The four edge directions of a board cell and their neighbour arithmetic.</summary>
public static class SideEnum
{
    /// <summary>A cell edge; the value indexes <see cref="PuzzleCell.walls"/>.</summary>
    public enum Side
    {
        Up = 0,
        Right = 1,
        Down = 2,
        Left = 3,
    }

    public static Side InverseSide(Side side) => (Side)(((int)side + 2) % 4);

    public static Vector2 GetVectorBySide(Side side) => side switch
    {
        Side.Up => new Vector2(0, 1),
        Side.Right => new Vector2(1, 0),
        Side.Down => new Vector2(0, -1),
        Side.Left => new Vector2(-1, 0),
        _ => Vector2.Zero,
    };

    public static Vector2Int GetPosBySide(Side side, int x, int y) => side switch
    {
        Side.Up => new Vector2Int(x, y + 1),
        Side.Right => new Vector2Int(x + 1, y),
        Side.Down => new Vector2Int(x, y - 1),
        Side.Left => new Vector2Int(x - 1, y),
        _ => Vector2Int.Zero,
    };
}
