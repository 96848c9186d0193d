using ColorClaim.Content.Generation;
using ColorClaim.Game;

namespace ColorClaim.Content.Tests.Generation;

public class TerritorySolverTests
{
    [Theory]
    // One empty area between two starts: the first to move takes it and wins by one.
    [InlineData("0,1,2", 1.0, 1, 0.0)]
    // Area 1 lies in two pieces: claiming it claims both, and nobody can move after.
    [InlineData("0,1,2,1", 1.0, 2, 0.0)]
    // Four cells in a ring: each side takes one, and the tie goes to the main player.
    [InlineData("0,1/2,3", 1.0, 0, 0.0)]
    // A one-cell area or a three-cell one: best play takes the three and ties, which wins. Taking the one loses when
    // the computer then takes the three and, with the main player walled in, sweeps the rest: a quarter of random games.
    [InlineData("1,0,2,2,2/4,4,4,4,3", 1.0, 0, 0.25)]
    public void Small_boards_come_out_as_counted_by_hand(string rows, double bestWins, int worstMargin, double randomLoss)
    {
        var grid = rows.Split('/').Select(r => r.Split(',').Select(int.Parse).ToArray()).ToArray();
        int last = grid.SelectMany(r => r).Max();

        var outcome = TerritorySolver.Solve(grid, [0, last], 0);

        Assert.True(outcome.Finished);
        Assert.Equal(bestWins, outcome.BestWinChance, 6);
        Assert.Equal(worstMargin, outcome.WorstMargin);
        Assert.Equal(randomLoss, outcome.RandomLossChance, 6);
    }

    [Fact]
    public void A_board_with_more_positions_than_the_budget_is_not_finished()
    {
        var level = (PuzzleLevelObj)LevelCatalog.LoadDefault().First(l => l is PuzzleLevelObj { name: "Crossroads" });

        Assert.True(TerritorySolver.Solve(level.LevelData).Finished);
        var outcome = TerritorySolver.Solve(level.LevelData, budget: 100);
        Assert.False(outcome.Finished);
        Assert.False(outcome.AlwaysWon);
    }

    [Theory]
    // Figures measured by playing the levels many times, as the levels' README gives them.
    [InlineData("Three is a crowd", 0.25, 0.40, 1.0, 1.0)] // a random player wins about two games in three
    [InlineData("Long way round", 0.70, 0.85, 0.80, 0.95)] // won seven times in eight when played well
    public void The_shipped_figures_are_what_the_solver_finds(string name, double lossLo, double lossHi, double bestLo, double bestHi)
    {
        var level = (PuzzleLevelObj)LevelCatalog.LoadDefault().First(l => l is PuzzleLevelObj p && p.name == name);

        var outcome = TerritorySolver.Solve(level.LevelData);

        Assert.InRange(outcome.RandomLossChance, lossLo, lossHi);
        Assert.InRange(outcome.BestWinChance, bestLo, bestHi);
    }
}
