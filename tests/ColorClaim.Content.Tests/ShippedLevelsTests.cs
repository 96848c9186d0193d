using ColorClaim.Content.Tools;
using ColorClaim.Game;

namespace ColorClaim.Content.Tests;

public class ShippedLevelsTests
{
    [Fact]
    public void The_shipped_level_list_loads_without_a_single_error()
    {
        // Turning the errors into text first makes a failing assertion print them readably.
        Assert.Empty(LevelCatalog.ValidateDefault().Select(e => e.ToString()));
    }

    [Fact]
    public void At_least_ten_territory_levels_from_three_by_three_to_eight_by_ten_with_two_to_four_players()
    {
        var levels = LevelCatalog.LoadDefault().OfType<PuzzleLevelObj>().ToList();
        Assert.True(levels.Count >= 10, $"{levels.Count} territory levels");
        foreach (var level in levels)
        {
            var size = level.LevelData.areaIdsData.GridSize;
            Assert.InRange(size.x, 3, 8);
            Assert.InRange(size.y, 3, 10);
            Assert.InRange(level.LevelData.playersData.Length, 2, 4);
            // Exactly one player of a level is the human.
            Assert.Single(level.LevelData.playersData, p => p.isPlayer);
            // Colours are compared by their hex value, so two separate materials of the same
            // colour still count as a clash.
            var colours = level.LevelData.playersData.Select(p => p.ballsMat.Color.ToHex()).ToList();
            Assert.Equal(colours.Count, colours.Distinct().Count());
        }
        Assert.Equal(new Engine.Vector2Int(3, 3), levels[0].LevelData.areaIdsData.GridSize);
        Assert.Contains(levels, l => l.LevelData.areaIdsData.GridSize == new Engine.Vector2Int(7, 7));
    }

    [Fact]
    public void The_biggest_board_ends_with_a_thousand_balls_or_more()
    {
        // The big board is where a full board's frame time and physics are seen in the game itself.
        var levels = LevelCatalog.LoadDefault();
        // Finds the list index with the largest cell count; an 8 by 10 board scores 80 against 49
        // for a 7 by 7 one. Other kinds of level score 0 and cannot win.
        int biggest = Enumerable.Range(0, levels.Count).MaxBy(i => levels[i] is PuzzleLevelObj p
            ? p.LevelData.areaIdsData.GridSize.x * p.LevelData.areaIdsData.GridSize.y : 0);
        var result = LevelAutoplay.Play(levels, biggest);
        Assert.True(result.Finished, result.ToString());
        Assert.True(result.Balls >= 1000, result.ToString());
    }

    [Fact]
    public void The_first_levels_teach_with_the_selection_tutor()
    {
        ContentTemplates.Levels.TryGet(ContentTemplates.PuzzleLevelTutor, out var tutor);
        var levels = LevelCatalog.LoadDefault().OfType<PuzzleLevelObj>().ToList();
        Assert.Same(tutor, levels[0].LevelTemplate);
        Assert.Same(tutor, levels[1].LevelTemplate);
        // Positions count territory levels only. The third and fourth may use either template;
        // from the fifth on the tutor must be gone.
        Assert.DoesNotContain(levels.Skip(4), l => ReferenceEquals(l.LevelTemplate, tutor));
    }

    [Theory]
    [MemberData(nameof(ShippedLevelIndices.Territory), MemberType = typeof(ShippedLevelIndices))]
    public void Every_shipped_territory_board_is_won_by_best_play_against_every_computer_at_once(int index)
    {
        // The worst luck the board can deal: every computer playing against the player. Exact within the budget
        // --autoplay gives it, so the margin the line prints is the board's own.
        var level = (PuzzleLevelObj)LevelCatalog.LoadDefault()[index];
        var best = TerritorySolver.Solve(TerritoryRules.Of(level.LevelData));
        Assert.True(best.Wins && best.Exact, $"{level}: {best}");
    }

    [Theory]
    [MemberData(nameof(ShippedLevelIndices.Territory), MemberType = typeof(ShippedLevelIndices))]
    public void Every_shipped_level_can_be_won(int index)
    {
        // A level the player loses whatever the computers draw is a broken level, not a hard one. The scripted
        // player claims the biggest area it can; a few draws of the computers must give it a win.
        var levels = LevelCatalog.LoadDefault();
        var tried = new List<AutoplayResult>();
        // Tries seeds 1 to 8 and stops at the first win, so an easy level costs one game and a
        // hopeless one eight.
        for (int seed = 1; seed <= 8 && !tried.Any(r => r.Outcome == "win"); seed++) tried.Add(LevelAutoplay.Play(levels, index, seed));
        Assert.True(tried.Any(r => r.Outcome == "win"), string.Join("\n", tried));
    }
}
