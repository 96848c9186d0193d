/*
 * Checks the board's structure: cells, the walls between them, lookup by position, rebuilding, and
 * the side helpers. A wall stands on every outer edge and between neighbours whose ids differ, and
 * both neighbours hold the same wall object in facing slots. Wall counts can therefore be worked
 * out by hand from the grid and compared with both the cells' slots and the spawner's list.
 */
using System.Numerics;
using ColorClaim.Engine;
using ColorClaim.Game.Territory;
using Side = ColorClaim.Game.Territory.SideEnum.Side;

namespace ColorClaim.Game.Tests.Territory;

public class BoardTests
{
    [Fact]
    public void A_single_cell_has_four_border_walls_and_one_area_without_links()
    {
        var f = new BoardFixture();
        f.Build(new int[,] { { 7 } });

        var cell = f.Map.Cells[0, 0];
        Assert.All(cell.walls, Assert.NotNull);
        Assert.Equal(4, f.AllWalls().Count);
        Assert.Equal(4, f.Spawner.walls.Count);
        var area = Assert.Single(f.Areas.GetAreasDictionary().Values);
        Assert.Empty(area.areaLinks);
        Assert.Empty(area.GetEmptyNeighborsAreas());
    }

    [Fact]
    public void Two_by_two_with_four_ids_has_twelve_walls_each_inner_one_shared_by_both_facing_slots()
    {
        var f = new BoardFixture();
        f.Build(new int[,] { { 0, 1 }, { 2, 3 } });

        // Eight outer edges plus four inner ones; counting slots instead would give 16, as each
        // inner wall fills two.
        Assert.Equal(12, f.AllWalls().Count);
        Assert.Equal(12, f.Spawner.walls.Count);
        foreach (var cell in f.Map.Cells)
            for (int s = 0; s < 4; s++)
            {
                // The slot index of a wall equals the numeric value of its Side. On the border the
                // lookup gives null and the comparison is skipped.
                var n = SideEnum.GetPosBySide((Side)s, cell.cellPos.x, cell.cellPos.y);
                if (f.Map.TryGetCell(n.x, n.y) is { } neighbour)
                    Assert.Same(cell.walls[s], neighbour.walls[(int)SideEnum.InverseSide((Side)s)]);
            }
    }

    [Fact]
    public void Same_id_neighbours_have_no_wall_and_ids_minus_one_and_zero_are_ordinary()
    {
        var f = new BoardFixture();
        f.Build(new int[,] { { -1, -1 }, { 0, -1 } });

        var a = f.Map.Cells[0, 0];
        Assert.Null(a.walls[(int)Side.Up]);
        Assert.Null(f.Map.Cells[0, 1].walls[(int)Side.Down]);
        Assert.NotNull(a.walls[(int)Side.Right]);
        Assert.Equal(new[] { -1, 0 }, f.Areas.GetAreasDictionary().Keys);
        Assert.Equal(3, f.Area(-1).cellsList.Count);
        // The outer edge has 2 * (2 + 2) = 8 walls. Of the four inner edges only the two around
        // the single 0 cell separate different ids, which makes 10.
        Assert.Equal(2 * (2 + 2) + 2, f.AllWalls().Count);
    }

    [Theory]
    [InlineData(-1, 0, false)]
    [InlineData(0, -1, false)]
    [InlineData(3, 0, false)]
    [InlineData(0, 2, false)]
    [InlineData(2, 1, true)]
    [InlineData(0, 0, true)]
    public void TryGetCell_finds_only_cells_inside_the_board(int x, int y, bool found)
    {
        var f = new BoardFixture();
        // The board spans x 0 to 2 and y 0 to 1, so (3, 0) and (0, 2) are the first positions past
        // each end and (2, 1) is the last cell. Positions outside must give null, not throw.
        f.Build(new int[3, 2]);
        var cell = f.Map.TryGetCell(x, y);
        Assert.Equal(found, cell is not null);
        if (cell is not null) Assert.Equal(new Vector2Int(x, y), cell.cellPos);
    }

    [Fact]
    public void A_second_InitMap_leaves_only_the_second_board()
    {
        var f = new BoardFixture();
        f.Build(new int[,] { { 0, 1 }, { 2, 3 } });
        // Copies are taken because the spawner's lists will hold the second board's objects after
        // the rebuild.
        var firstCells = f.Spawner.cells.ToList();
        var firstWalls = f.Spawner.walls.ToList();

        f.Build(new int[,] { { 5, 5, 6 } });

        Assert.All(firstCells, o => Assert.False(o.IsLive));
        Assert.All(firstWalls, o => Assert.False(o.IsLive));
        Assert.Equal(new Vector2Int(1, 3), f.Map.GridSize);
        Assert.Equal(3, f.Spawner.cells.Count);
        Assert.All(f.Spawner.cells, o => Assert.True(o.IsLive));
        Assert.Equal(new[] { 5, 6 }, f.Areas.GetAreasDictionary().Keys);
        var liveCells = f.Scene.FindAll<PuzzleCell>();
        Assert.Equal(3, liveCells.Count);
        // Areas must hold only cells of the new board; a cell kept from the old one would be a
        // dead object.
        Assert.All(f.Areas.GetAreasDictionary().Values.SelectMany(a => a.cellsList), c => Assert.Contains(c, liveCells));
    }

    [Fact]
    public void Side_arithmetic()
    {
        Assert.Equal(Side.Down, SideEnum.InverseSide(Side.Up));
        Assert.Equal(Side.Right, SideEnum.InverseSide(Side.Left));
        Assert.Equal(new Vector2Int(-1, 0), SideEnum.GetPosBySide(Side.Left, 0, 0));
        Assert.Equal(new Vector2(0, -1), SideEnum.GetVectorBySide(Side.Down));
        // Values outside the enum give zero instead of throwing. For positions this is the origin,
        // not the cell that was passed in: (3, 3) yields (0, 0).
        Assert.Equal(Vector2.Zero, SideEnum.GetVectorBySide((Side)4));
        Assert.Equal(Vector2Int.Zero, SideEnum.GetPosBySide((Side)(-1), 3, 3));
    }

    [Fact]
    public void Select_and_deselect_switch_the_shared_material()
    {
        var f = new BoardFixture();
        f.Build(new int[,] { { 0 } });
        var cell = f.Map.Cells[0, 0];
        cell.Select();
        // Selecting twice must not make the selected material the one that Deselect returns to.
        cell.Select();
        Assert.Same(f.SelectedMaterial, cell.meshRenderer!.SharedMaterial);
        cell.Deselect();
        Assert.Same(f.DefaultMaterial, cell.meshRenderer.SharedMaterial);
    }
}
