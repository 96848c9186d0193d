using ColorClaim.Content.Tools;
using ColorClaim.Game;

namespace ColorClaim.Content.Tests;

/// <summary>The shipped list as a curve: sixty levels or more, a good share of each kind, ordered by measured
/// difficulty with the first five teaching and no neighbour far from the one before.</summary>
[Collection(Generation.AloneCollection.Name)]
public class ShippedCurveTests
{
    [Fact]
    public void Sixty_levels_rise_in_difficulty_from_five_that_teach_and_no_neighbour_jumps()
    {
        var levels = LevelCatalog.LoadDefault();
        Assert.True(levels.Count >= 60, $"{levels.Count} levels");
        Assert.True(levels.OfType<PuzzleLevelObj>().Count() >= 25);
        Assert.True(levels.OfType<FluidLevelObj>().Count() >= 25);
        Assert.Equal(levels.Count, levels.Select(l => l.ToString()).Distinct().Count());

        // The figure --autoplay prints: random games on the board's rules, or one minus the winning-tap share.
        var difficulty = levels.AsParallel().AsOrdered().Select(l => l switch
        {
            PuzzleLevelObj t => LevelDifficulty.RandomLosses(TerritoryRules.Of(t.LevelData), 1, LevelDifficulty.DefaultGames),
            FluidLevelObj f => 1 - FluidTapSurvey.Survey(f.LevelData, AutoplaySession.SurveyGrid).WinningShare,
            _ => double.NaN,
        }).ToList();

        ContentTemplates.Levels.TryGet(ContentTemplates.PuzzleLevelTutor, out var tutor);
        for (int i = 0; i < 5; i++)
        {
            Assert.True(difficulty[i] < 0.3, $"level {i + 1} teaches at difficulty {difficulty[i]:F2}");
            if (levels[i] is PuzzleLevelObj t) Assert.Same(tutor, t.LevelTemplate);
        }
        for (int i = 1; i < levels.Count; i++)
            Assert.True(Math.Abs(difficulty[i] - difficulty[i - 1]) <= 0.25, $"levels {i} and {i + 1}: {difficulty[i - 1]:F2} then {difficulty[i]:F2}");
        // Rising: each third of the list is harder on average than the one before.
        var thirds = Enumerable.Range(0, 3).Select(k => difficulty.Skip(k * levels.Count / 3).Take(levels.Count / 3).Average()).ToList();
        Assert.True(thirds[0] < thirds[1] && thirds[1] < thirds[2], string.Join(", ", thirds));
        // The kinds take turns.
        for (int i = 1; i < levels.Count; i++) Assert.NotEqual(levels[i].GetType(), levels[i - 1].GetType());
    }
}
