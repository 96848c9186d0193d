using System.Numerics;
using ColorClaim.Content.Tools;
using ColorClaim.Game;
using ColorClaim.Game.Territory;
using static ColorClaim.Content.Tests.Tools.TerritoryBoards;

namespace ColorClaim.Content.Tests.Tools;

/// <summary>The territory rules played on bit masks, against the game's own controller and against hand-made boards.</summary>
public class TerritoryRulesTests
{
    [Theory]
    [InlineData("Three is a crowd", 1)]
    [InlineData("Islands", 2)] // the last active player sweeps islands nobody touches
    [InlineData("Long way round", 1)] // the scripted player loses
    [InlineData("Crossroads", 4)]
    public void The_claims_of_a_game_played_in_the_scene_replay_on_the_rules_to_the_same_owners_and_result(string name, int seed)
    {
        var levels = LevelCatalog.LoadDefault();
        int index = levels.Select((l, i) => (l, i)).Single(x => x.l.ToString() == name).i;
        using var session = new AutoplaySession(levels, index, seed);
        while (!session.BeforeFrame()) session.Scene.Step(AutoplaySession.Dt);
        var played = session.Result();
        Assert.True(played.Finished, played.ToString());
        var controller = (PuzzleController)session.Objects.LevelsManager.CurLevelController!;

        var rules = TerritoryRules.Of(((PuzzleLevelObj)levels[index]).LevelData);
        int Bit(PuzzleMapAreas.Area a) => rules.AreaIds.ToList().IndexOf(a.ID);
        var claims = controller.players.Select(p => new Queue<int>(p.areasList.Skip(1).Select(Bit))).ToArray();
        var s = rules.Start();
        while (!s.Ended)
        {
            Assert.True(claims[s.Turn].TryDequeue(out int area), $"player {s.Turn} moves in the rules but claimed nothing more in the scene");
            Assert.True((s.Moves & (1UL << area)) != 0, $"player {s.Turn} claimed area {rules.AreaIds[area]}, which the rules do not allow");
            rules.Claim(ref s, area);
        }
        for (int p = 0; p < controller.players.Length; p++)
            Assert.Equal(controller.players[p].areasList.Aggregate(0UL, (m, a) => m | 1UL << Bit(a)), s[p]);
        Assert.Equal(played.Outcome, rules.Margin(s) >= 0 ? "win" : "lose");
    }

    public static TheoryData<int[][], (int, bool)[], int> Boards => new()
    {
        // The first to move takes the area between: the human moves first and wins by one cell...
        { [[0, 1, 2]], [(0, true), (2, false)], 1 },
        // ... or, blocked at once, the human watches a computer take it and lose by one.
        { [[0, 1, 2, 3]], [(0, true), (1, false), (3, false)], -1 },
        // Level scores are a tie, which counts for the human.
        { [[0, 1, 2, 2]], [(0, true), (2, false)], 0 },
        // Player 0 is never compared with a human who sits elsewhere, however many cells it holds.
        { [[0, 0, 0, 1]], [(0, false), (1, true)], 1 },
        // A player without a move is passed over; the other, last still able to move, takes the rest at once.
        { [[0, 1, 2, 3, 4]], [(0, true), (2, false)], -1 },
    };

    [Theory]
    [MemberData(nameof(Boards))]
    public void A_board_whose_claims_are_forced_ends_with_the_human_leading_by_the_margin(int[][] rows, (int, bool)[] players, int margin)
    {
        var rules = TerritoryRules.Of(Board(rows, players));
        var s = rules.Start();
        while (!s.Ended)
        {
            Assert.Equal(1, BitOperations.PopCount(s.Moves));
            rules.Claim(ref s, BitOperations.TrailingZeroCount(s.Moves));
        }
        Assert.Equal(margin, rules.Margin(s));
        Assert.Equal(new TerritorySolver.Result(margin >= 0, margin, true, 0), TerritorySolver.Solve(rules) with { Positions = 0 });
    }
}
