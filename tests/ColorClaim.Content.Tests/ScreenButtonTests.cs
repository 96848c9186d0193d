/*
 * Shows and hides a screen twice more, clicks its button once and checks that a single action
 * followed. Game and Loose are judged by the start count ScriptedLevel keeps per level asset, Win
 * by TotalLevelIndex.
 */
using ColorClaim.Game.UI;

namespace ColorClaim.Content.Tests;

/// <summary>A screen listens to its button only while shown: however often it was shown and hidden, one click acts
/// once.</summary>
public class ScreenButtonTests
{
    [Theory]
    [InlineData(Screens.Game)]
    [InlineData(Screens.Loose)]
    [InlineData(Screens.Win)]
    public void One_click_acts_once_after_the_screen_was_shown_and_hidden_again(Screens screen)
    {
        using var f = new MainSceneFixture();
        var asset = f.Levels.CurLevelData!;
        if (screen == Screens.Loose) f.Level.End(false);
        if (screen == Screens.Win) f.Level.End(true);
        for (int i = 0; i < 2; i++)
        {
            // Asking for the screen already shown changes nothing, so each round goes through
            // another screen first.
            f.Ui.ActivScreen(screen == Screens.Game ? Screens.Loose : Screens.Game);
            f.Ui.ActivScreen(screen);
        }
        var button = screen switch
        {
            Screens.Game => f.Ui.GameScreen.restartButton,
            Screens.Loose => f.Ui.LooseScreen.restartBtn,
            _ => f.Ui.WinScreen.nextLevelBtn,
        };
        // The next button appears only when the results have counted up, so the click has to wait
        // for that.
        if (screen == Screens.Win) f.Run(f.Ui.WinScreen.playersResults.AnimDuration + 0.2f);
        int initsBefore = ScriptedLevel.Inits(asset);

        f.Click(button);

        if (screen == Screens.Win) Assert.Equal(1, f.Levels.TotalLevelIndex);
        else Assert.Equal(initsBefore + 1, ScriptedLevel.Inits(asset));
        Assert.Empty(f.Errors);
    }
}
