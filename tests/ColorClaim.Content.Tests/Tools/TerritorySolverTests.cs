/*
 * Checks the territory solver and the random-play difficulty against results reached by other
 * means. Random small boards are solved twice, once by TerritorySolver and once by the plain
 * Minimax here, and the two must agree on the margin and on who wins. The other tests cover a
 * search cut short by its budget, difficulty figures on boards small enough to work out by hand,
 * and the final state of random games. Random sources are seeded, so a failing board comes back on
 * the next run.
 */
using System.Numerics;
using ColorClaim.Content.Tools;
using ColorClaim.Engine;
using static ColorClaim.Content.Tests.Tools.TerritoryBoards;

namespace ColorClaim.Content.Tests.Tools;

/// <summary>Best play and the random player's difficulty on territory boards.</summary>
public class TerritorySolverTests
{
    // Every line of play, no cut-offs and nothing remembered: what the solver must agree with.
    private static int Minimax(TerritoryRules rules, TerritoryState s)
    {
        if (s.Ended) return rules.Margin(s);
        bool human = rules.IsHuman(s.Turn);
        // Starts at the worst value for the side to move, so the first move tried replaces it. A
        // position that has not ended must therefore offer at least one move.
        int best = human ? int.MinValue : int.MaxValue;
        // Each pass handles the lowest set bit and then clears it: 0b0110 gives area bit 1, then m
        // becomes 0b0100 and gives bit 2.
        for (ulong m = s.Moves; m != 0; m &= m - 1)
        {
            // The claim is made on a copy, because s is the starting point for the remaining moves
            // too.
            var next = s;
            rules.Claim(ref next, BitOperations.TrailingZeroCount(m));
            int v = Minimax(rules, next);
            best = human ? Math.Max(best, v) : Math.Min(best, v);
        }
        return best;
    }

    [Fact]
    public void Best_play_on_random_small_boards_is_what_every_line_of_play_gives()
    {
        var r = new System.Random(20);
        for (int board = 0; board < 300; board++)
        {
            var level = Random(r);
            var rules = TerritoryRules.Of(level);
            var solved = TerritorySolver.Solve(rules);
            int expected = Minimax(rules, rules.Start());
            // The comparison binds before the equality, so this reads Wins == (expected >= 0): a
            // margin of 0 is a tie and counts as a win.
            Assert.True(solved.Exact && solved.Margin == expected && solved.Wins == expected >= 0,
                $"board {board}: solver {solved}, every line {expected}: " + string.Join(" / ", Enumerable.Range(0, level.areaIdsData.GridSize.y).Select(y => string.Join(",", Enumerable.Range(0, level.areaIdsData.GridSize.x).Select(x => level.areaIdsData.GetCell(x, y))))));
        }
    }

    [Fact]
    public void A_search_that_needs_more_positions_than_its_budget_is_left_unsolved_or_inexact()
    {
        var rules = TerritoryRules.Of(((Game.PuzzleLevelObj)LevelCatalog.LoadDefault().Single(l => l.ToString() == "Big board")).LevelData);
        var tiny = TerritorySolver.Solve(rules, budget: 50);
        Assert.Null(tiny.Outcome);
        Assert.False(tiny.Wins);
        Assert.Contains("unsolved", tiny.ToString());
    }

    [Fact]
    public void The_random_players_difficulty_is_the_share_of_lost_games_and_repeats_from_its_seed()
    {
        // The human moves first between a one-cell and a three-cell area; the computer takes the other. Taking
        // the three cells wins, the one cell loses: a random player loses about half the games.
        var rules = TerritoryRules.Of(Board([[1, 0, 2, 2, 2, 3]], (0, true), (3, false)));
        double d = LevelDifficulty.RandomLosses(rules, seed: 5, games: 2000);
        // With 2000 games at one half, the standard deviation of the share is about 0.011, so the
        // band of 0.05 either side is more than four of them wide.
        Assert.InRange(d, 0.45, 0.55);
        Assert.Equal(d, LevelDifficulty.RandomLosses(rules, seed: 5, games: 2000));
        Assert.NotEqual(d, LevelDifficulty.RandomLosses(rules, seed: 6, games: 2000));
        Assert.True(TerritorySolver.Solve(rules).Wins);

        // Both boards leave one move at each turn, so chance plays no part. In the first the human
        // takes area 1 and leads 2 to 1, a share of 0; in the second the human is blocked from the
        // start and loses by one cell, a share of 1.
        Assert.Equal(0, LevelDifficulty.RandomLosses(TerritoryRules.Of(Board([[0, 1, 2]], (0, true), (2, false))), 1, 100));
        Assert.Equal(1, LevelDifficulty.RandomLosses(TerritoryRules.Of(Board([[0, 1, 2, 3]], (0, true), (1, false), (3, false))), 1, 100));
    }

    [Fact]
    public void A_random_game_ends_with_every_reachable_area_owned()
    {
        // Moves and boards draw from separate generators, and the one for moves runs on from game
        // to game.
        var random = new UniformRandom(3);
        var r = new System.Random(3);
        for (int board = 0; board < 100; board++)
        {
            var rules = TerritoryRules.Of(Random(r));
            var end = LevelDifficulty.PlayRandomly(rules, random);
            Assert.True(end.Ended);
            for (int p = 0; p < rules.Players; p++) Assert.Equal(0UL, rules.Claimable(end, p));
        }
    }
}
