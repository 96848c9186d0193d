/*
 * Starts the game at a chosen level in two ways over one temporary data folder. A scene built
 * directly by GameScene is stepped and inspected, then a headless GameLauncher run checks what is
 * left on disk.
 */
using ColorClaim.App;
using ColorClaim.Engine;
using ColorClaim.Game;

namespace ColorClaim.Desktop.Tests;

/// <summary>The app's --level start, as the launcher builds it.</summary>
public sealed class StartLevelTests
{
    [Fact]
    public void A_chosen_level_is_shown_as_its_number_and_a_run_writes_no_progress_or_preferences()
    {
        var dataFolder = new TempFolder("colorclaim-level-");
        var data = dataFolder.Path;
        try
        {
            var storage = Storage.InFolder(data);
            var scene = GameScene.Build(new AppOptions { Level = 14 }, new MemoryLogSink(), storage);
            for (int i = 0; i < 3; i++) scene.Step(1f / 60f);

            // The index counts from zero and the label from one, so 14 reads "Level 15".
            // LevelIndex wraps by the number of original levels, while the total index does not.
            var levels = scene.FindAll<LevelsManager>().Single();
            Assert.Equal(14, levels.TotalLevelIndex);
            Assert.Equal(14 % levels.OriginalLevelsCount, levels.LevelIndex);
            Assert.Equal("Level 15", scene.FindAll<ColorClaim.Game.UI.GameScreen>(includeInactive: true).Single().levelText!.Text);

            // Five frames must end with exit code 0 before the missing files mean anything.
            Assert.Equal(0, GameLauncher.Run(new AppOptions { DataDir = data, Level = 3, Headless = true, Frames = 5 }, new StringWriter(), new StringWriter()));
            Assert.False(File.Exists(Path.Combine(data, "state.s")));
            Assert.False(File.Exists(Path.Combine(data, Preferences.FileName)));
        }
        finally
        {
            dataFolder.Dispose();
        }
    }
}
