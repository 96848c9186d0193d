/*
 * Plays territory games on boards of one to three rows through ControllerFixture and checks who
 * gets the turn, what a claim changes and when the level ends. Init takes rows of area ids, then
 * one pair per player: whether it is human, and its start area. A computer player that is first to
 * move claims inside Init itself, so several tests read its claim before any frame has run. After
 * that the tests step the scene and read owners, flags, log entries and recorded ends. Human moves
 * go through Tap, which calls the input's subscribed handlers directly.
 */
using System.Numerics;
using ColorClaim.Engine;
using ColorClaim.Game.Territory;
using static ColorClaim.Game.Territory.PuzzleController;

namespace ColorClaim.Game.Tests.Territory;

public class TurnTests
{
    /// <summary>
    /// Has to equal the controller's log message exactly: with any other text, the checks that
    /// expect a count of 0 would pass without proving anything.
    /// </summary>
    private const string Ended = "Game is ended";

    [Fact]
    public void A_blocked_player_is_passed_over_within_the_same_call()
    {
        var f = new ControllerFixture(waitEndTurnTime: 1f);
        // A line X A B C D: player 1 on X borders only player 0; player 2 on D has C.
        const int X = 0, A = 1, B = 2, C = 3, D = 4;
        // Player order differs from board order: player 0 sits on A, player 1 on X. With X owned,
        // B is player 0's only move.
        f.Init([[X, A, B, C, D]], (false, A), (false, X), (false, D));
        Assert.Equal(new[] { A, B }, f.Owned(0));
        Assert.Equal(0, f.Controller.playerTurnIndex);

        // Step up to the frame in which player 0's wait ends.
        f.Scene.RunUntil(() => f.Controller.playerTurnIndex != 0, 2f, ControllerFixture.Dt);

        // The run stopped on the first frame whose index was not 0. Finding it at 2, with player
        // 1's flag down and C already claimed, shows that no frame was spent on player 1.
        Assert.False(f.Players[1].canGetTurn);
        Assert.Equal(new[] { D, C }, f.Owned(2));
        Assert.Equal(2, f.Controller.playerTurnIndex);
        Assert.Equal(0, f.LogCount(Ended));
    }

    [Theory]
    [InlineData(EndTurnMode.WaitTime)]
    [InlineData(EndTurnMode.WaitingForEndFill)]
    public void The_last_active_player_sweeps_every_empty_area_and_the_level_ends_once(EndTurnMode mode)
    {
        var f = new ControllerFixture(mode, waitEndTurnTime: 0.25f);
        // Players 1 and 2 are walled in by player 0 from the start: every empty area is player 0's at once, areas 2
        // and 3 too although they border none of its areas.
        f.Init([[20, 10, 0, 1, 2, 3]], (false, 0), (false, 10), (false, 20));
        Assert.Equal(new[] { 0, 1, 2, 3 }, f.Owned(0));

        f.Run(3f);

        Assert.Equal(new[] { 0, 1, 2, 3 }, f.Owned(0));
        Assert.All(f.Players, p => Assert.False(p.canGetTurn));
        // Compares the whole list of recorded ends, so a second end event fails here as much as a
        // wrong value would.
        Assert.Equal(new object[] { true }, f.Ends);
        Assert.True(f.LogCount(Ended) >= 1);
        // Waiting a time, each of the three swept areas ends a turn that finds the end; the level ends only once.
        Assert.Equal(mode == EndTurnMode.WaitTime ? 3 : 1, f.LogCount(Ended));
        // Every source of the board ran its end animation in the winner's material.
        var winMat = f.Players[0].data.ballsMat;
        Assert.Same(winMat, f.Controller.winPlayer.data.ballsMat);
        Assert.All(f.Board.Areas.GetAreasDictionary().Values,
            a => Assert.Same(winMat, a.spawnSource!.GetComponent<ColorClaim.Game.Balls.ClonedBall>()!.endMaterial));
    }

    [Fact]
    public void The_end_waits_for_the_last_fill_and_is_not_reached_while_a_player_can_move()
    {
        var f = new ControllerFixture(EndTurnMode.WaitingForEndFill);
        f.Init([[0, 1, 2, 3]], (false, 0), (false, 3));
        // 0 then 3 claim 1 and 2; each claim waits for its fill.
        Assert.Equal(new[] { 0, 1 }, f.Owned(0));
        Assert.Empty(f.Ends);
        // Just past the first fill player 1 claims 2, which fills the board. Its own fill has only
        // begun, so neither the end event nor the log message may have come yet.
        f.Run(ControllerFixture.FillTime + 0.1f);
        Assert.Equal(new[] { 3, 2 }, f.Owned(1));
        Assert.Empty(f.Ends);
        Assert.Equal(0, f.LogCount(Ended));
        f.Run(ControllerFixture.FillTime + 0.1f);
        Assert.Single(f.Ends);
        Assert.Equal(1, f.LogCount(Ended));
        Assert.Equal(true, f.Ends[0]);
    }

    /// <summary>
    /// Copies every player's flag at the moment the end message is logged; reading them after the
    /// run could not show what they were when the end was found.
    /// </summary>
    private sealed class FlagsAtEnd(ControllerFixture f) : ILogSink
    {
        public readonly List<bool[]> Seen = new();

        public void Write(LogEntry entry)
        {
            if (entry.Message == Ended) Seen.Add(f.Players.Select(p => p.canGetTurn).ToArray());
        }
    }

    [Fact]
    public void The_end_is_found_only_once_every_flag_is_false_a_stale_flag_keeps_the_game_going()
    {
        var f = new ControllerFixture(EndTurnMode.WaitTime, waitEndTurnTime: 0.25f);
        var flags = new FlagsAtEnd(f);
        // Added before Init because turns already run inside it.
        f.Scene.Log.AddSink(flags);
        // 0 claims 1 and is left without moves; 2 has none either but is not flagged until its turn comes.
        f.Init([[0, 1, 2]], (false, 0), (false, 2));
        Assert.Equal(new[] { 0, 1 }, f.Owned(0));

        f.Scene.RunUntil(() => !f.Players[0].canGetTurn, 1f, ControllerFixture.Dt);

        // The run stops on the frame in which player 0's flag falls, so one entry here means the
        // end was found in that same frame, not a wait later.
        var seen = Assert.Single(flags.Seen);
        Assert.Equal(new[] { false, false }, seen);
        f.Run(1f);
        Assert.Equal(new object[] { true }, f.Ends);
    }

    [Fact]
    public void With_no_wait_the_next_turn_still_starts_on_a_later_frame()
    {
        var f = new ControllerFixture(EndTurnMode.WaitTime, waitEndTurnTime: 0f);
        f.Init([[0, 1, 2, 3]], (false, 0), (false, 3));
        Assert.Equal(new[] { 0, 1 }, f.Owned(0));
        // A wait of zero does not chain the next turn into Init: player 1 still has only its start
        // area until one step is made.
        Assert.Equal(new[] { 3 }, f.Owned(1));
        f.Scene.Step(ControllerFixture.Dt);
        Assert.Equal(new[] { 3, 2 }, f.Owned(1));
    }

    [Fact]
    public void A_computer_picks_uniformly_among_its_claimable_areas()
    {
        var counts = new int[4];
        for (int seed = 0; seed < 400; seed++)
        {
            var f = new ControllerFixture();
            // Has to come before Init, where the computer makes its pick.
            f.Scene.Random.Reseed(seed);
            // The centre 4 has four claimable neighbours 1, 3, 5, 7 in link order.
            f.Init([[0, 1, 2], [3, 4, 5], [6, 7, 8]], (false, 4), (true, 0));
            // Index 0 is the start area 4 and index 1 the claim. A claim of 5, for example, is
            // third in link order and raises counts[2].
            int claimed = f.Owned(0)[1];
            counts[Array.IndexOf(new[] { 1, 3, 5, 7 }, claimed)]++;
        }
        // 400 games over four areas give about 100 each; the range allows 40 either way, over four
        // standard deviations (about 8.7).
        Assert.All(counts, c => Assert.InRange(c, 60, 140));
    }

    [Fact]
    public void A_wrong_asset_is_reported_and_builds_nothing()
    {
        var f = new ControllerFixture();
        f.Controller.Init(null!);
        Assert.Contains(f.Log.Entries, e => e.Level == LogLevel.Error && e.Message == "PuzzleController receive wrong or null startup data");
        // No cells and no players: the asset is rejected before any building starts.
        Assert.Empty(f.Board.Spawner.cells);
        Assert.Empty(f.Players);
    }

    [Fact]
    public void The_human_turn_waits_for_a_tap_on_a_claimable_area_and_moves_the_source_there()
    {
        var f = new ControllerFixture();
        f.Init([[0, 1, 2, 3]], (true, 0), (false, 3));
        Assert.True(f.Input.IsEnable);
        f.Run(2f);
        Assert.Equal(new[] { 0 }, f.Owned(0));

        // Area 3 belongs to the other player, so the tap claims nothing and the input stays
        // enabled for another try.
        Tap(f, f.Board.Map.Cells[0, 3], new Vector3(5, 9, 5));
        Assert.Equal(new[] { 0 }, f.Owned(0));
        Assert.True(f.Input.IsEnable);

        var centre = f.Board.Map.Cells[0, 1].Transform.Position;
        Tap(f, f.Board.Map.Cells[0, 1], new Vector3(centre.X + 0.15f, 9, centre.Z - 0.1f));
        Assert.Equal(new[] { 0, 1 }, f.Owned(0));
        Assert.False(f.Input.IsEnable);
        var source = f.Board.Area(1).spawnSource!.Transform.Position;
        // The source takes x and z from the hit point, but its height is 0.7 although the hit was
        // at 9.
        Assert.Equal(centre.X + 0.15f, source.X, 5);
        Assert.Equal(centre.Z - 0.1f, source.Z, 5);
        Assert.Equal(0.7f, source.Y, 5);
    }

    /// <summary>
    /// Each axis is limited on its own: (0.49, 0.49) gives (0.2, 0.2), (-0.5, 0.05) gives (-0.2,
    /// 0.05) and (0.1, -0.45) gives (0.1, -0.2).
    /// </summary>
    [Theory]
    [InlineData(0.49f, 0.49f)]
    [InlineData(-0.5f, 0.05f)]
    [InlineData(0.1f, -0.45f)]
    public void A_tap_near_a_wall_pours_from_inside_the_tapped_cell(float dx, float dz)
    {
        var f = new ControllerFixture();
        f.Init([[0, 1, 2, 3]], (true, 0), (false, 3));
        f.Run(2f);
        var cell = f.Board.Map.Cells[0, 1];
        var centre = cell.Transform.Position;

        Tap(f, cell, centre + new Vector3(dx, 0.2f, dz));

        var source = f.Board.Area(1).spawnSource!.Transform.Position;
        // Half a cell's width less the clearance, with 1e-5 for float rounding.
        float limit = 0.5f - PuzzleController.SourceWallClearance + 1e-5f;
        Assert.InRange(source.X - centre.X, -limit, limit);
        Assert.InRange(source.Z - centre.Z, -limit, limit);
        // Inside the clearance the tap is kept as it was.
        Assert.Equal(Math.Clamp(dx, -0.2f, 0.2f), source.X - centre.X, 4);
        Assert.Equal(Math.Clamp(dz, -0.2f, 0.2f), source.Z - centre.Z, 4);
    }

    [Fact]
    public void A_second_Init_replaces_the_board_and_its_sources_and_listens_to_taps_once()
    {
        var f = new ControllerFixture();
        f.Init([[0, 1, 2, 3]], (true, 0), (false, 3));
        // Listed before the second Init, after which the dictionary holds the new board's areas.
        var firstSources = f.Board.Areas.GetAreasDictionary().Values.Select(a => a.spawnSource!).ToList();

        f.Init([[5, 6], [7, 8]], (true, 5), (false, 8));
        f.Scene.Step(ControllerFixture.Dt);

        Assert.All(firstSources, s => Assert.False(s.SceneObject.IsLive));
        // Inactive sources count too, so leftovers of the first board would raise the four to as
        // many as eight.
        Assert.Equal(4, f.Scene.FindAll<ColorClaim.Game.Balls.BallSpawnSource>(includeInactive: true).Count);
        Assert.Equal(new[] { 5, 6, 7, 8 }, f.Board.Areas.GetAreasDictionary().Keys);
        Assert.Single(TapHandlers(f));
        Tap(f, f.Board.Map.Cells[0, 1], Vector3.Zero);
        Assert.Equal(new[] { 5, 6 }, f.Owned(0));
    }

    [Fact]
    public void The_humans_claim_takes_the_highlight_off_the_cells_left_unclaimed()
    {
        var f = new ControllerFixture();
        f.Controller.clickDeselectionAnimDuration = 0.1f;
        // The human at 0 may claim 1 and 3.
        f.Init([[0, 1, 2], [3, 4, 4]], (true, 0), (false, 4));
        f.Controller.SelectAvailableCells();
        Assert.All(f.Board.Area(3).cellsList, c => Assert.Same(f.Board.SelectedMaterial, c.meshRenderer.SharedMaterial));

        Tap(f, f.Board.Map.Cells[0, 1], Vector3.Zero);
        // Longer than the 0.1 s fade, because the cells keep the selected material until the fade
        // is over.
        f.Run(0.3f);

        Assert.Equal([0, 1], f.Owned(0));
        Assert.All(f.Board.Area(3).cellsList, c => Assert.Same(f.Board.DefaultMaterial, c.meshRenderer.SharedMaterial));
    }

    [Fact]
    public void The_game_waits_for_the_last_claims_fill_even_when_the_others_rest_already()
    {
        var f = new ControllerFixture(PuzzleController.EndTurnMode.WaitTime, waitEndTurnTime: 0.1f);
        f.Init([[0, 1, 2]], (true, 0), (false, 2));
        // Lets the start areas' fills come to rest first, so that only the fill of area 1 can hold
        // back the end.
        f.Run(ControllerFixture.FillTime + 0.1f);
        Tap(f, f.Board.Map.Cells[0, 1], Vector3.Zero);

        // Nobody can move once the turn ends; the fill of area 1 still runs then.
        f.Run(ControllerFixture.FillTime * 0.6f);
        Assert.True(f.Board.Area(1).spawnSource!.IsSimulating);
        Assert.Empty(f.Ends);
        f.Run(ControllerFixture.FillTime);
        Assert.Single(f.Ends);
    }

    /// <summary>
    /// Reads the event's private backing field by name, so renaming the event breaks this lookup at
    /// run time, not at compile time. An event without subscribers gives an empty array.
    /// </summary>
    private static Delegate[] TapHandlers(ControllerFixture f)
    {
        var field = typeof(PuzzlePlayerController).GetField("OnTapCellEvent", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!;
        return ((OnTapCell?)field.GetValue(f.Input))?.GetInvocationList() ?? [];
    }

    /// <summary>
    /// Does not consult IsEnable, and does nothing when no handler is subscribed. A handler
    /// subscribed twice would run twice.
    /// </summary>
    private static void Tap(ControllerFixture f, PuzzleCell cell, Vector3 hit)
    {
        foreach (OnTapCell handler in TapHandlers(f)) handler(cell, hit);
    }
}
