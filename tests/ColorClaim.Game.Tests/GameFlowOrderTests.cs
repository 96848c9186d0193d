/*
 * Pins the order of the game manager's steps where a wrong order would lose an event or show the
 * wrong screen. Levels are driven by TestController, whose OnInit hook and End method let a test
 * finish a level at a chosen moment. The outcome is read from the screen shown, the running flag,
 * the recorded reports and the error log.
 */
using ColorClaim.Engine;
using ColorClaim.Game.Fluid;
using ColorClaim.Game.Territory;
using ColorClaim.Game.UI;

namespace ColorClaim.Game.Tests;

/// <summary>What the game manager does around a level's start and end, and in which order.</summary>
public class GameFlowOrderTests
{
    /// <summary>
    /// Adds nothing to its base, so only the runtime type differs from an ordinary fluid level.
    /// </summary>
    private sealed class SpecialFluidLevelObj : FluidLevelObj;

    private sealed class SpecialPuzzleLevelObj : PuzzleLevelObj;

    /// <summary>
    /// The level ends inside its own Init, so the manager must be listening before it calls Init,
    /// and must not cover the result with the game screen afterwards.
    /// </summary>
    [Theory]
    [InlineData(true, Screens.Win)]
    [InlineData(false, Screens.Loose)]
    public void A_level_that_ends_while_it_is_being_set_up_is_heard(bool won, Screens shown)
    {
        var level = Levels.Puzzle(0);
        level.levelTemplate = new ObjectTemplate<TestController>("ends-at-once", scene =>
        {
            var c = scene.CreateObject("ends-at-once").AddComponent<TestController>();
            c.OnInit = () => c.End(won);
            return c;
        });
        using var f = new GameFixture([level]);
        f.Install(isFirstGame: 0, progress: 0).Start();
        Assert.Equal(shown, f.Shown);
        Assert.Single(f.Sdk.Reports);
    }

    [Theory]
    [InlineData(true, Screens.Win)]
    [InlineData(false, Screens.Loose)]
    public void The_report_goes_out_once_the_result_screen_shows(bool won, Screens shown)
    {
        using var f = new GameFixture([Levels.Puzzle(0)]);
        f.Install(isFirstGame: 0, progress: 0).Start();
        Screens? shownAtReport = null;
        // Captures the screen at the moment of the report. Shown is null while several screens are
        // active, so the game screen must already be hidden too.
        f.Sdk.OnReport = () => shownAtReport = f.Shown;
        f.Controller.End(won);
        Assert.Equal(shown, shownAtReport);
    }

    /// <summary>
    /// The payload is the winning one for the base class, so only the asset's exact type can keep
    /// the level from ending.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_subclass_of_a_level_asset_gets_no_result(bool fluid)
    {
        var template = TestController.Template("level-0");
        LevelObjBase asset = fluid
            ? new SpecialFluidLevelObj { name = "special", levelTemplate = template, levelData = new LevelData { playerColor = Levels.PlayerColor } }
            : new SpecialPuzzleLevelObj
            {
                name = "special", levelTemplate = template,
                levelData = new PuzzleController.LevelData { areaIdsData = new IntGrid(), playersData = [] },
            };
        using var f = new GameFixture([asset]);
        f.Install(isFirstGame: 0, progress: 0).Start();
        f.Controller.End(fluid ? Levels.PlayerColor : true);
        Assert.Equal(Screens.Game, f.Shown);
        Assert.True(f.Game.IsRun);
        Assert.Empty(f.Sdk.Reports);
        Assert.Contains(f.Errors, e => e.StartsWith("OnLevelEnd() haven't behavior", StringComparison.Ordinal));
    }

    /// <summary>
    /// RestartLevel(false) brings up the start screen without touching IsRun: here it stays true
    /// because the level was being played, whereas after a loss it would stay false.
    /// </summary>
    [Fact]
    public void A_restart_behind_the_start_screen_leaves_the_running_flag_as_it_was()
    {
        using var f = new GameFixture(Levels.Mixed(3));
        f.Install(isFirstGame: 0, progress: 1).Start();
        Assert.True(f.Game.IsRun);
        f.Game.RestartLevel(false);
        Assert.Equal(Screens.Start, f.Shown);
        Assert.True(f.Game.IsRun);
    }
}
