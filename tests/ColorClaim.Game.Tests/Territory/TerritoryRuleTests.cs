using System.Numerics;
using ColorClaim.Game.Balls;
using ColorClaim.Game.Common;
using ColorClaim.Game.Territory;

namespace ColorClaim.Game.Tests.Territory;

/// <summary>Rules of a territory game each shown on the smallest board that needs them, computer players only
/// where the choice does not matter.</summary>
public class TerritoryRuleTests
{
    private static BallSpawnSource SourceOf(ControllerFixture f, int areaId) => f.Board.Area(areaId).spawnSource!;

    [Fact]
    public void The_game_ends_only_once_the_last_fills_have_come_to_rest()
    {
        var f = new ControllerFixture();
        // Both start areas touch only each other: nobody can move, and the game is over at once.
        f.Init([[0, 1]], (true, 0), (false, 1));
        f.Run(ControllerFixture.FillTime * 0.5f);
        Assert.True(SourceOf(f, 0).IsSimulating);
        Assert.Empty(f.Ends);
        f.Run(ControllerFixture.FillTime);
        Assert.False(SourceOf(f, 0).IsSimulating);
        Assert.Equal([true], f.Ends);
    }

    [Fact]
    public void A_claim_after_a_fill_ends_sets_every_source_of_the_claimer_pouring_again()
    {
        var f = new ControllerFixture(PuzzleController.EndTurnMode.WaitingForEndFill);
        // Player 0 starts at 0 and claims 1 at once (its only move); when that fill ends, player 1 (at 3) claims 2
        // within the same callback, and both of its sources pour.
        f.Init([[0, 1, 2, 3]], (false, 0), (false, 3));
        Assert.Equal([0, 1], f.Owned(0));
        Assert.Equal([3], f.Owned(1));
        Assert.True(f.Scene.RunUntil(() => f.Owned(1).Length == 2, 2f, ControllerFixture.Dt));
        Assert.All(new[] { 3, 2 }, id => Assert.True(SourceOf(f, id).IsSimulating, $"the source of area {id} is frozen"));
    }

    [Fact]
    public void The_last_human_flagged_player_is_the_main_player()
    {
        var f = new ControllerFixture();
        f.Init([[0, 1, 2, 3]], (true, 0), (false, 1), (true, 3));
        Assert.Equal(2, f.Controller.mainPlayerIndex);
    }

    [Fact]
    public void The_camera_frames_the_board_by_its_number_of_columns()
    {
        var f = new ControllerFixture();
        var cam = f.Scene.CreateObject("camera");
        cam.Transform.Position = new Vector3(0f, 10f, -10f);
        var framing = cam.AddComponent<CameraLevelPosition>();
        framing.gridSizeDist = [0f, 1f, 2f, 3f, 4f, 5f, 6f];
        // Two rows of five columns.
        f.Init([[0, 0, 1, 1, 1], [2, 2, 2, 3, 3]], (true, 0), (false, 3));
        Assert.Equal(5f, cam.Transform.Position.Length(), 4);
    }

    [Fact]
    public void A_second_Init_while_the_first_board_pours_leaves_no_ball_without_a_source()
    {
        var f = new ControllerFixture();
        f.Init([[0, 1, 2]], (true, 0), (false, 2));
        foreach (var area in f.Board.Areas.GetAreasDictionary().Values) area.spawnSource!.ballsAroundLimit = 1000;
        f.Run(0.2f);
        Assert.NotEmpty(SourceOf(f, 0).ballsList);

        f.Init([[0, 1]], (true, 0), (false, 1));
        f.Scene.Step(ControllerFixture.Dt);

        var owned = f.Scene.FindAll<BallSpawnSource>(includeInactive: true).SelectMany(s => s.ballsList).ToHashSet();
        var loose = f.Scene.FindAll<ClonedBall>(includeInactive: true)
            .Where(b => b.GetComponent<BallSpawnSource>() is null && !owned.Contains(b)).ToList();
        Assert.Empty(loose);
    }
}
