/*
 * Plays the default level catalog in a seeded headless scene until two levels are won. The
 * callback given to RunUntil both counts wins and losses and issues the next press: the button of
 * an end screen when one shows, otherwise a random tap on each twentieth frame. The run ends when
 * TotalLevelIndex reaches 2 or after 300 seconds, and the checks then read the final screen and
 * the error log.
 */
using ColorClaim.Engine;
using ColorClaim.Engine.UI;

namespace ColorClaim.Content.Tests;

public class MainSceneWithShippedLevelsTests
{
    [Fact]
    public void Shipped_levels_play_headless_through_the_screens_buttons_with_taps_on_the_board()
    {
        using var data = new TempDataDirectory();
        var log = new MemoryLogSink();
        var scene = new Scene(seed: 5, logSink: log, storage: data.Storage);
        var o = MainScene.Build(scene, LevelCatalog.LoadDefault());
        var taps = new System.Random(1);
        var ui = o.UIManager;
        int wins = 0, losses = 0;
        bool wasWin = false, wasLoss = false;
        void Press(Button b) => scene.Pointer.Script!.Press(o.Canvas.CanvasToScreen(b.GetComponent<LayoutRect>()!.Rect.Center));

        bool done = scene.RunUntil(() =>
        {
            bool win = ui.WinScreen.SceneObject.ActiveSelf, loss = ui.LooseScreen.SceneObject.ActiveSelf;
            // The screen can stay active over several calls, so only the change from hidden to
            // shown is counted; losses are counted the same way.
            if (win && !wasWin) wins++;
            if (loss && !wasLoss) losses++;
            (wasWin, wasLoss) = (win, loss);
            if (win && ui.WinScreen.nextLevelBtn!.SceneObject.ActiveSelf) Press(ui.WinScreen.nextLevelBtn);
            else if (loss) Press(ui.LooseScreen.restartBtn!);
            else if (scene.Time.FrameCount % 20 == 0) scene.Pointer.Script!.Press(taps.Next(100, 980), taps.Next(400, 1500));
            return o.LevelsManager.TotalLevelIndex >= 2;
        }, maxSeconds: 300f);

        Assert.True(done, $"two levels not won in time ({wins} wins, {losses} losses)");
        Assert.Equal(2, wins);
        Assert.Equal(["GameScreen"], ui.screensList.Where(s => s!.SceneObject.ActiveSelf).Select(s => s!.Name));
        Assert.Equal("Level 3", ui.GameScreen.levelText!.Text);
        Assert.Empty(log.Messages(LogLevel.Error));
    }
}
