/*
 * Pins down the geometry the spawner produces: positions, lengths and rotations of cells and
 * walls, and the sizes of floor and frame. Cells are one unit wide with a gap of 0.04, so their
 * centres are 1.04 apart and the board is centred on the origin. Along an axis with n cells, cell
 * i stands at (i - (n - 1) / 2) * 1.04. The expected numbers in these tests follow from that rule.
 */
using System.Numerics;
using ColorClaim.Game.Territory;
using Side = ColorClaim.Game.Territory.SideEnum.Side;

namespace ColorClaim.Game.Tests.Territory;

public class BuilderTests
{
    private const float Eps = 1e-4f;

    /// <summary>
    /// Compares by distance, since rotations and sums of floats do not come out exact.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float eps = Eps) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    [Fact]
    public void One_by_one_board_places_cell_walls_and_floor()
    {
        var f = new BoardFixture();
        f.Build(new int[,] { { 0 } });

        var cell = f.Map.Cells[0, 0];
        Near(Vector3.Zero, cell.Transform.Position);
        // Walls stand half a cell spacing from the centre, 1.04 / 2 = 0.52, so neighbouring cells
        // place a shared wall at the same spot.
        Near(new Vector3(0, 0.5f, 0.52f), cell.walls[(int)Side.Up]!.Position);
        Near(new Vector3(0.52f, 0.5f, 0), cell.walls[(int)Side.Right]!.Position);
        Near(new Vector3(0, 0.5f, -0.52f), cell.walls[(int)Side.Down]!.Position);
        Near(new Vector3(-0.52f, 0.5f, 0), cell.walls[(int)Side.Left]!.Position);
        Assert.Equal(0.495f, f.Floor.Position.Y, 5);
        Near(new Vector3(0.1f, 0.1f, 0.1f), f.Floor.LocalScale);
    }

    [Fact]
    public void Walls_are_one_cell_plus_the_gaps_long_and_turned_to_their_edge()
    {
        var f = new BoardFixture();
        f.Build(new int[,] { { 0 } });
        var cell = f.Map.Cells[0, 0];
        foreach (Side side in Enum.GetValues<Side>())
        {
            var wall = cell.walls[(int)side]!;
            // One cell plus a gap at each end: 1 + 2 * 0.04.
            Assert.Equal(1.08f, wall.LocalScale.X, 5);
            Assert.Equal(1f, wall.LocalScale.Y, 5);
            // Length along the edge, height up: Up and Down edges run along x, Right and Left along z.
            var length = Vector3.Abs(wall.Right);
            Near(side is Side.Up or Side.Down ? Vector3.UnitX : Vector3.UnitZ, length);
            // The turn to the edge must keep the wall's local Z, its height axis, pointing up.
            Near(Vector3.UnitY, wall.TransformDirection(Vector3.UnitZ));
        }
    }

    [Fact]
    public void Three_by_two_board_centres_cells_on_the_origin_and_sizes_floor_and_frame()
    {
        var f = new BoardFixture();
        f.Build(new int[3, 2]);

        float[] xs = [-1.04f, 0f, 1.04f];
        float[] zs = [-0.52f, 0.52f];
        for (int x = 0; x < 3; x++)
            for (int y = 0; y < 2; y++)
                Near(new Vector3(xs[x], 0, zs[y]), f.Map.Cells[x, y].Transform.Position);
        // The floor covers cells and inner gaps at a tenth of the size: (3 + 2 * 0.04) / 10 =
        // 0.308 and (2 + 0.04) / 10 = 0.204.
        Near(new Vector3(0.308f, 0.1f, 0.204f), f.Floor.LocalScale);
        // The frame takes the cell counts as its X and Z scale, without gaps, and keeps the Y it
        // had.
        Near(new Vector3(3, 0.25f, 2), f.Frame.LocalScale);
    }

    [Fact]
    public void Five_by_five_board_runs_from_minus_to_plus_2_08()
    {
        var f = new BoardFixture();
        f.Build(new int[5, 5]);
        // Walks one edge of the board along x and one along y, so a swap of the axes or an offset
        // in either shows up.
        for (int i = 0; i < 5; i++)
        {
            Near(new Vector3(-2.08f + 1.04f * i, 0, -2.08f), f.Map.Cells[i, 0].Transform.Position);
            Near(new Vector3(-2.08f, 0, -2.08f + 1.04f * i), f.Map.Cells[0, i].Transform.Position);
        }
        Assert.Equal(0.516f, f.Floor.LocalScale.X, 4);
        Assert.Equal(0.516f, f.Floor.LocalScale.Z, 4);
    }

    [Fact]
    public void A_ball_source_stands_above_the_asked_point_at_the_ball_scale()
    {
        var f = new BoardFixture();
        // BoardFixture leaves this template unset, so a test that spawns a source has to supply
        // one.
        f.Spawner.ballsSpawnerTemplate = ControllerFixture.SourceTemplate;
        var source = f.Spawner.SpawnBallsSource(new Vector3(1.5f, 0, -2.25f));
        Near(new Vector3(1.5f, 0.7f, -2.25f), source.Transform.Position);
        Near(new Vector3(0.4f, 0.4f, 0.4f), source.Transform.LocalScale);
        // Sources are not entered in the cell and wall lists.
        Assert.Empty(f.Spawner.cells);
        Assert.Empty(f.Spawner.walls);
    }

    [Fact]
    public void DestroyAllObjects_twice_is_harmless_and_empties_the_lists()
    {
        var f = new BoardFixture();
        f.Build(new int[,] { { 0, 1 } });
        f.Spawner.DestroyAllObjects();
        f.Spawner.DestroyAllObjects();
        f.Scene.Step(0);
        Assert.Empty(f.Spawner.cells);
        Assert.Empty(f.Spawner.walls);
        Assert.Empty(f.Scene.FindAll<PuzzleCell>(includeInactive: true));
    }
}
