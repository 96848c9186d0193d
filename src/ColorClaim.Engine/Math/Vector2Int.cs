/*
 * An integer pair compared and hashed by value, whose operators work per component.
 */
namespace ColorClaim.Engine;

public readonly record struct Vector2Int(int x, int y)
{
    public static Vector2Int Zero => new(0, 0);
    public static Vector2Int operator +(Vector2Int a, Vector2Int b) => new(a.x + b.x, a.y + b.y);
    public static Vector2Int operator -(Vector2Int a, Vector2Int b) => new(a.x - b.x, a.y - b.y);
    /// <summary>
    /// Replaces the record's generated text, giving "(3, -1)".
    /// </summary>
    public override string ToString() => $"({x}, {y})";
}
