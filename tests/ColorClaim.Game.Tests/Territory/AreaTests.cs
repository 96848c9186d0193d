/*
 * Covers how the board groups cells into areas by id, links areas that share an edge, and answers
 * questions about ownership and neighbours. Each test builds a small grid through BoardFixture,
 * then reads areas and links, sometimes setting playerID directly in place of a real claim. In the
 * grid literals the outer index is x and the inner one is y, so a single row runs along y, from
 * Down to Up.
 */
using ColorClaim.Game.Territory;

namespace ColorClaim.Game.Tests.Territory;

public class AreaTests
{
    private const int A = 10, B = 20;

    [Fact]
    public void One_by_three_A_B_A_gives_two_areas_and_one_link_holding_both_walls()
    {
        var f = new BoardFixture();
        f.Build(new int[,] { { A, B, A } });

        // Keys come in the order the ids are first met. The two A cells do not touch, yet they
        // form one area because only the id counts.
        Assert.Equal(new[] { A, B }, f.Areas.GetAreasDictionary().Keys);
        var a = f.Area(A);
        Assert.Equal(new[] { new Engine.Vector2Int(0, 0), new Engine.Vector2Int(0, 2) }, a.cellsList.Select(c => c.cellPos));
        var link = Assert.Single(a.areaLinks);
        Assert.Same(link, Assert.Single(f.Area(B).areaLinks));
        Assert.Same(a, link.area1);
        Assert.Same(f.Area(B), link.area2);
        // One link gathers the walls of both A-B borders: the middle cell's Up wall and its Down
        // wall.
        Assert.Equal(2, link.walls.Count);
        Assert.Equal(2, link.walls.Distinct().Count());
        var middle = f.Map.Cells[0, 1];
        Assert.Contains(middle.walls[(int)SideEnum.Side.Up], link.walls);
        Assert.Contains(middle.walls[(int)SideEnum.Side.Down], link.walls);
    }

    [Fact]
    public void Areas_touching_only_at_a_corner_are_not_linked()
    {
        var f = new BoardFixture();
        f.Build(new int[,] { { 1, 2 }, { 3, 1 } });
        // Ids 1 sit on a diagonal: one area of two cells, linked to 2 and 3 but 2 and 3 are not linked.
        Assert.Null(f.Area(2).TryGetLink(2, 3));
        Assert.Equal(2, f.Area(1).areaLinks.Count);
        // Area 2 at (0, 1) touches the cells (0, 0) and (1, 1), both of id 1, so two shared edges
        // still make a single link.
        Assert.Same(f.Area(1), f.Area(2).areaLinks.Single().GetNeighborArea(2));
    }

    [Fact]
    public void GetEmptyAreas_keeps_the_areas_order_and_drops_owned_ones()
    {
        var f = new BoardFixture();
        f.Build(new int[,] { { 3, 1 }, { 2, 0 } });
        var order = new[] { 3, 1, 2, 0 };
        Assert.Equal(order, f.Areas.GetEmptyAreas().Select(a => a.ID));

        // Player index 0 is a real owner, so an area owned by it must not count as empty.
        f.Area(3).playerID = 0;
        Assert.Equal(new[] { 1, 2, 0 }, f.Areas.GetEmptyAreas().Select(a => a.ID));
        foreach (var area in f.Areas.GetAreasDictionary().Values) area.playerID = 1;
        Assert.Empty(f.Areas.GetEmptyAreas());
    }

    [Fact]
    public void HideWallsWithSamePlayer_hides_only_the_links_to_that_owner()
    {
        var f = new BoardFixture();
        // B in the middle, P owned by 0 above it, Q owned by 1 below it.
        const int P = 1, Q = 2;
        f.Build(new int[,] { { Q, B, P } });
        f.Area(P).playerID = 0;
        f.Area(Q).playerID = 1;
        var b = f.Area(B);
        b.playerID = 0;

        b.HideWallsWithSamePlayer(0);
        // The repeated call checks that hiding already hidden walls changes nothing.
        b.HideWallsWithSamePlayer(0);

        var toP = b.TryGetLink(B, P)!;
        var toQ = b.TryGetLink(B, Q)!;
        Assert.All(toP.walls, w => Assert.False(w.SceneObject.ActiveSelf));
        Assert.All(toQ.walls, w => Assert.True(w.SceneObject.ActiveSelf));
        // Both neighbours have owners, so neither is empty, whether or not it shares b's owner.
        Assert.Empty(b.GetEmptyNeighborsAreas());
    }

    [Fact]
    public void Empty_neighbours_follow_link_order_and_skip_owned_areas()
    {
        var f = new BoardFixture();
        f.Build(new int[,] { { 0, 1, 2 }, { 3, 4, 5 } });
        var centre = f.Area(4);
        // Area 4 sits at (1, 1) and shares edges with 1, 3 and 5; areas 0 and 2 touch it only at
        // corners and are left out.
        Assert.Equal(new[] { 1, 3, 5 }, centre.GetEmptyNeighborsAreas().Select(a => a.ID));
        f.Area(3).playerID = 2;
        Assert.Equal(new[] { 1, 5 }, centre.GetEmptyNeighborsAreas().Select(a => a.ID));
    }

    [Fact]
    public void A_link_asked_for_a_foreign_id_logs_and_gives_none()
    {
        var f = new BoardFixture();
        f.Build(new int[,] { { A, B } });
        var link = f.Area(A).areaLinks.Single();
        // The id passed in is the side being asked from, so the area returned is the opposite one.
        Assert.Same(f.Area(B), link.GetNeighborArea(A));
        Assert.Same(f.Area(A), link.GetNeighborArea(B));
        Assert.Null(link.GetNeighborArea(99));
        Assert.Contains(f.Log.Entries, e => e.Message == "AreaLink.GetNeighborArea Area1 and Area2 do not contain an input ID");
    }

    [Fact]
    public void Average_position_of_an_L_lies_outside_it_and_of_split_regions_between_them()
    {
        var f = new BoardFixture();
        f.Build(new int[,] { { 1, 2, 1 } });
        var split = f.Area(1).GetAverageCellsPos();
        // The mean of the cells at y = 0 and y = 2 falls on the cell at y = 1, which belongs to
        // area 2.
        Assert.Equal(f.Map.Cells[0, 1].Transform.Position.Z, split.Z, 5);

        f.Build(new int[,] { { 1, 1 }, { 1, 2 } });
        // The area is fetched again because the second build replaced the board. The mean here is
        // (-0.52 - 0.52 + 0.52) / 3, about -0.173, on both X and Z.
        var l = f.Area(1).GetAverageCellsPos();
        var expected = (f.Map.Cells[0, 0].Transform.Position + f.Map.Cells[0, 1].Transform.Position + f.Map.Cells[1, 0].Transform.Position) / 3;
        Assert.Equal(expected.X, l.X, 5);
        Assert.Equal(expected.Z, l.Z, 5);
    }
}
