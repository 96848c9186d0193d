using System.Numerics;

namespace ColorClaim.Bench;

/// <summary>The measured scene: 1,000 balls of radius 0.2 poured into a 6 x 6 grid of walled 1 x 1 cells.</summary>
internal static class PourScene
{
    public const int Cells = 6;
    public const int Balls = 1000;
    public const float BallRadius = 0.2f;
    public const float Pitch = 1.1f;
    public const float WallHeight = 3f;
    public const float WallThickness = 0.05f;
    public const float TriggerRadius = 0.64f;

    public static Vector3 CellCenter(int i, int j) =>
        new((i - (Cells - 1) * 0.5f) * Pitch, 0f, (j - (Cells - 1) * 0.5f) * Pitch);

    /// <summary>Floor and walls of every cell: (centre, full size).</summary>
    public static IEnumerable<(Vector3 center, Vector3 size)> StaticBoxes()
    {
        for (int i = 0; i < Cells; i++)
            for (int j = 0; j < Cells; j++)
            {
                var c = CellCenter(i, j);
                float len = 1f + 2 * WallThickness, off = (1f + WallThickness) * 0.5f;
                yield return (c + new Vector3(0, -0.05f, 0), new Vector3(len, 0.1f, len));
                yield return (c + new Vector3(off, WallHeight / 2, 0), new Vector3(WallThickness, WallHeight, len));
                yield return (c + new Vector3(-off, WallHeight / 2, 0), new Vector3(WallThickness, WallHeight, len));
                yield return (c + new Vector3(0, WallHeight / 2, off), new Vector3(len, WallHeight, WallThickness));
                yield return (c + new Vector3(0, WallHeight / 2, -off), new Vector3(len, WallHeight, WallThickness));
            }
    }

    /// <summary>Start positions: columns of balls above each cell, a little jittered so the piles are not regular.</summary>
    public static IEnumerable<Vector3> BallStarts()
    {
        var rnd = new Random(7);
        for (int n = 0; n < Balls; n++)
        {
            int cell = n % (Cells * Cells), k = n / (Cells * Cells);
            var c = CellCenter(cell / Cells, cell % Cells);
            int slot = k % 4, layer = k / 4;
            float x = (slot % 2 - 0.5f) * 0.45f, z = (slot / 2 - 0.5f) * 0.45f;
            yield return c + new Vector3(x + (float)(rnd.NextDouble() - 0.5) * 0.02f, 0.3f + layer * 0.45f,
                z + (float)(rnd.NextDouble() - 0.5) * 0.02f);
        }
    }

    /// <summary>One trigger sphere per cell, just above its floor, like a ball source's counting volume.</summary>
    public static IEnumerable<Vector3> TriggerCenters()
    {
        for (int i = 0; i < Cells; i++)
            for (int j = 0; j < Cells; j++)
                yield return CellCenter(i, j) + new Vector3(0, 0.2f, 0);
    }
}
