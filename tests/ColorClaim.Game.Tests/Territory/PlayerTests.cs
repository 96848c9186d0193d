/*
 * Covers what a single player of the controller does: claiming areas, listing the empty ones
 * within reach, scoring, and handing the end-of-fill handler from one ball source to the next.
 * Tests set up a level through ControllerFixture and call AddArea directly to claim without
 * playing a turn. Timing rests on the fixture's fill time of 0.5 s.
 */
namespace ColorClaim.Game.Tests.Territory;

public class PlayerTests
{
    [Fact]
    public void An_empty_area_bordering_two_owned_areas_is_listed_once_where_first_met()
    {
        var f = new ControllerFixture();
        // Player 0 (human, waiting) owns 1 and, after we hand it 3, both border 2; 4 borders only 3.
        f.Init([[1, 2], [3, 2], [3, 4]], (true, 1), (true, 4));
        var p = f.Players[0];
        f.Players[0].AddArea(f.Board.Area(3), null);

        var available = f.Players[0].GetAvailableEmptyAreas();

        // Area 2 is reached from both 1 and 3 but must appear once. Area 4 also borders 3 and is
        // left out because player 1 owns it.
        Assert.Equal(new[] { 2 }, available.Select(a => a.ID));
        // Asking for the available areas must not replace the player's own list.
        Assert.Same(p.areasList, f.Players[0].areasList);
    }

    [Fact]
    public void The_score_counts_cells_of_the_owned_areas()
    {
        var f = new ControllerFixture();
        // Area 6 has six cells, area 3 three: nine cells whatever the balls.
        f.Init([[6, 6, 6], [6, 6, 6], [3, 3, 3], [1, 1, 2]], (true, 6), (true, 2));
        f.Players[0].AddArea(f.Board.Area(3), null);
        f.Players[0].CalculateScore();
        // Six cells plus three. Area 1 is unowned and area 2 belongs to the other player, so
        // neither adds to the score.
        Assert.Equal(9, f.Players[0].Score);
    }

    [Fact]
    public void After_a_second_claim_only_the_newest_source_holds_the_end_handler_and_it_freezes_both()
    {
        var f = new ControllerFixture();
        f.Init([[0, 1, 2]], (true, 0), (true, 2));
        var first = f.Board.Area(0).spawnSource!;
        // Shorter than the fill time, so the first source is still filling when the second claim
        // is made.
        f.Run(0.2f);
        Assert.True(first.IsSimulating);

        f.Players[0].AddArea(f.Board.Area(1), null);
        var second = f.Board.Area(1).spawnSource!;

        // The claim moves the handler to the new source. If the first kept it, its fill would end
        // about 0.3 s later and freeze the second source too early.
        Assert.Null(first.endSpawnCallback);
        Assert.NotNull(second.endSpawnCallback);
        Assert.True(first.IsSimulating);
        Assert.True(second.IsSimulating);
        Assert.True(second.SceneObject.ActiveSelf);
        Assert.Same(f.Players[0].data.ballsMat, second.ballMat);

        // Long enough for the second source to finish; its handler then stops every source of the
        // player, the first included.
        f.Run(ControllerFixture.FillTime + 0.1f);
        Assert.False(first.IsSimulating);
        Assert.False(second.IsSimulating);
        // The walls between the two owned areas are gone; those towards player 1 stand.
        Assert.All(f.Board.Area(0).TryGetLink(0, 1)!.walls, w => Assert.False(w.SceneObject.ActiveSelf));
        Assert.All(f.Board.Area(1).TryGetLink(1, 2)!.walls, w => Assert.True(w.SceneObject.ActiveSelf));
    }

    [Fact]
    public void Every_area_gets_one_inactive_source_and_each_start_area_starts_filling()
    {
        var f = new ControllerFixture();
        f.Init([[0, 1, 2], [3, 4, 5]], (true, 4), (true, 0));
        var sources = f.Board.Areas.GetAreasDictionary().Values.Select(a => a.spawnSource).ToList();
        // Six areas need six different sources; one shared between areas would lower the distinct
        // count.
        Assert.Equal(6, sources.Distinct().Count());
        Assert.All(sources, Assert.NotNull);
        // The list follows board order, not player order, hence 0 before 4 although player 0
        // starts in area 4.
        Assert.Equal(new[] { 0, 4 }, f.Board.Areas.GetAreasDictionary().Values.Where(a => a.spawnSource!.SceneObject.ActiveSelf).Select(a => a.ID));
        Assert.Equal(new[] { 4 }, f.Owned(0));
        Assert.Equal(new[] { 0 }, f.Owned(1));
        Assert.Equal(1, f.Controller.mainPlayerIndex);
    }
}
