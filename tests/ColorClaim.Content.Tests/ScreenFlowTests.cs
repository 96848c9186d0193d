/*
 * Follows the player's way through the main scene: opening a level, winning or losing, restarting,
 * going on, and what each screen shows meanwhile. Tests end the scripted level with End, or call
 * the game manager directly, then click real button positions through the pointer and advance time
 * with Step or Run. Level returns the current controller, so a test that compares levels across a
 * restart must keep the earlier one in a variable. Timed checks are measured from the result rows'
 * own AnimDuration, not from fixed times.
 */
using ColorClaim.Engine.Rendering;
using ColorClaim.Game.Common;
using ColorClaim.Game.UI;

namespace ColorClaim.Content.Tests;

public class ScreenFlowTests
{
    [Fact]
    public void Main_scene_opens_in_the_first_level_on_the_in_game_screen()
    {
        using var f = new MainSceneFixture();
        Assert.Equal(["GameScreen"], f.Shown);
        Assert.True(f.Game.IsRun);
        Assert.Equal("Level 1", f.Ui.GameScreen.levelText!.Text);
        // The static instances must be the ones built for this scene, not leftovers from a scene
        // made by an earlier test.
        Assert.Same(f.Objects.Camera, Camera.Main);
        Assert.Same(f.Objects.CameraLevelPosition, CameraLevelPosition.Instance);
        Assert.Same(f.Objects.DebugText, DebugText.Instance);
        // The scripted level starts the bar with three colours, and each one gets a line.
        Assert.Equal(3, f.Ui.GameScreen.ProgressBar.lines.Count);
        Assert.False(f.Objects.Confetti.SceneObject.ActiveSelf);
        Assert.Empty(f.Errors);
    }

    /// <summary>
    /// The index passed in is zero-based and the text adds one, so 41 reads "Level 42". Both
    /// screens must agree.
    /// </summary>
    [Theory]
    [InlineData(0, "Level 1")]
    [InlineData(41, "Level 42")]
    public void Level_texts_count_from_one(int totalLevelIndex, string text)
    {
        using var f = new MainSceneFixture();
        f.Ui.GameScreen.SetStartLevelInfo(totalLevelIndex);
        f.Ui.WinScreen.SetStartLevelInfo(totalLevelIndex);
        Assert.Equal(text, f.Ui.GameScreen.levelText!.Text);
        Assert.Equal(text, f.Ui.WinScreen.levelText!.Text);
    }

    [Fact]
    public void Restart_button_click_reaches_the_game_manager_and_recreates_the_level()
    {
        using var f = new MainSceneFixture();
        var first = f.Level;
        f.Click(f.Ui.GameScreen.restartButton!);
        Assert.NotSame(first, f.Level);
        // Click also runs a frame, so by now the old controller has been destroyed as well as
        // replaced.
        Assert.False(first.IsLive);
        Assert.Equal(0, f.Levels.TotalLevelIndex);
        // The press must be marked as taken by the interface, which tells it apart from a press on
        // the board.
        Assert.True(f.Scene.Pointer.ConsumedByInterface);
        Assert.Equal(["GameScreen"], f.Shown);
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void Win_replays_the_bar_counts_up_then_shows_confetti_and_the_next_button_which_goes_on()
    {
        using var f = new MainSceneFixture();
        f.Level.End(true);
        var win = f.Ui.WinScreen;
        Assert.Equal(["WinScreen"], f.Shown);
        Assert.False(win.nextLevelBtn!.SceneObject.ActiveSelf);
        float full = win.progressBar!.contentTransform!.SizeDelta.X;
        // Line widths are running totals, not separate shares. Scores 50, 30 and 20 out of 100
        // give 0.5, then 0.5 + 0.3 = 0.8, then the full width.
        Assert.Equal([0.5f * full, 0.8f * full, full], win.progressBar.lines.Select(l => l.SizeDelta.X));
        Assert.Equal([ScriptedLevel.Red, ScriptedLevel.Blue, ScriptedLevel.Green], win.playersResults!.playersResults.Select(r => r.backImage!.Color));

        // Pressing where the next button will be does nothing while the results count up.
        var nextAt = win.nextLevelBtn.GetComponent<Engine.UI.LayoutRect>()!.Rect.Center;
        f.ClickAt(nextAt);
        Assert.Equal(0, f.Levels.TotalLevelIndex);
        // Stops short of the end of the count-up: the click above used one frame of 1/60 s, so
        // about 0.08 s remain. The 0.15 s run further down then passes the end by about 0.07 s.
        f.Run(win.playersResults.AnimDuration - 0.1f);
        Assert.False(win.nextLevelBtn.SceneObject.ActiveSelf);
        Assert.False(f.Objects.Confetti.SceneObject.ActiveSelf);
        f.Run(0.15f);
        Assert.True(win.nextLevelBtn.SceneObject.ActiveSelf);
        Assert.True(f.Objects.Confetti.IsPlaying);
        Assert.Equal(["50%", "30%", "20%"], win.playersResults.playersResults.Select(r => r.percentText!.Text));

        f.Click(win.nextLevelBtn);
        Assert.Equal(1, f.Levels.TotalLevelIndex);
        Assert.Equal(["GameScreen"], f.Shown);
        Assert.Equal("Level 2", f.Ui.GameScreen.levelText!.Text);
        // The win screen is hidden by now, but its level text is already set for the level just
        // started.
        Assert.Equal("Level 2", win.levelText!.Text);
        Assert.True(f.Game.IsRun);
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void Loss_shows_the_lose_screen_whose_restart_replays_the_same_level()
    {
        using var f = new MainSceneFixture();
        f.Level.End(false);
        Assert.Equal(["LooseScreen"], f.Shown);
        Assert.False(f.Game.IsRun);
        // Main is left null on this scripted level, so the general wording is expected rather than
        // one that judges how close the loss was.
        Assert.Equal(MainScene.LoseWording, f.Ui.LooseScreen.levelText!.Text);
        var lost = f.Level;
        f.Click(f.Ui.LooseScreen.restartBtn!);
        Assert.NotSame(lost, f.Level);
        Assert.Equal(0, f.Levels.LevelIndex);
        Assert.Equal(["GameScreen"], f.Shown);
        Assert.True(f.Game.IsRun);
    }

    [Fact]
    public void Try_again_during_the_end_camera_move_frames_the_new_level_where_it_belongs()
    {
        using var f = new MainSceneFixture();
        var camera = f.Objects.Camera.Transform;
        // A territory level ends by drawing the camera back over a second; the lose screen's button is there at once.
        f.Objects.CameraLevelPosition.ChangeCameraDistSmooth(2, 1);
        f.Level.End(false);
        // Ten frames are about 0.17 s, so the click lands in the middle of the one-second move.
        // The 1.5 s run afterwards outlasts the rest of that move, so if it were still running it
        // would have pulled the camera away from the start position.
        f.Step(10);
        f.Click(f.Ui.LooseScreen.restartBtn!);
        f.Run(1.5f);
        Assert.Equal(MainScene.CameraStartPosition, camera.Position);
    }

    [Fact]
    public void Play_button_leaves_the_start_screen_and_runs_the_level()
    {
        using var f = new MainSceneFixture();
        f.Level.End(false);
        // Passing false restarts into the start screen with the game not running, whereas true
        // goes straight into play.
        f.Game.RestartLevel(false);
        Assert.Equal(["StartScreen"], f.Shown);
        Assert.False(f.Game.IsRun);
        f.Click(f.Ui.StartScreen.playButton!);
        Assert.Equal(["GameScreen"], f.Shown);
        Assert.True(f.Game.IsRun);
    }

    [Fact]
    public void Hidden_screens_do_not_answer_presses_on_their_buttons()
    {
        using var f = new MainSceneFixture();
        // The lose screen's restart sits where nothing of the in-game screen is: pressing there changes nothing.
        var level = f.Level;
        f.ClickAt(f.Ui.LooseScreen.restartBtn!.GetComponent<Engine.UI.LayoutRect>()!.Rect.Center);
        Assert.Same(level, f.Level);
        // The hidden button must not swallow the press either, or the board beneath could not
        // receive it.
        Assert.False(f.Scene.Pointer.ConsumedByInterface);
    }

    [Fact]
    public void Switching_to_the_screen_already_shown_changes_nothing()
    {
        using var f = new MainSceneFixture();
        // Re-showing would run the screen's enable step again and bring the hidden tip back.
        f.Ui.GameScreen.DisableTip();
        f.Ui.ActivScreen(Screens.Game);
        Assert.False(f.Ui.GameScreen.tipText!.SceneObject.ActiveSelf);

        f.Level.End(true);
        // The array is a snapshot of the rows. Showing the screen again must neither swap them for
        // new ones, which the equality check catches, nor destroy them, which the IsLive check
        // catches.
        var rows = f.Ui.WinScreen.playersResults!.playersResults.ToArray();
        f.Step(5);
        f.Ui.ActivScreen(Screens.Win);
        f.Step();
        Assert.Equal(rows, f.Ui.WinScreen.playersResults.playersResults);
        Assert.All(rows, r => Assert.True(r.IsLive));
    }

    [Fact]
    public void Three_entry_list_asked_for_the_fourth_screen_shows_nothing()
    {
        using var f = new MainSceneFixture();
        // The slice keeps entries 0 to 2. A request past its end must not throw; it hides whatever
        // was shown and shows nothing in its place.
        f.Ui.screensList = f.Ui.screensList[..3];
        f.Ui.ActivScreen(Screens.Win);
        f.Ui.ActivScreen(Screens.Loose);
        Assert.Empty(f.Shown);
        Assert.False(f.Ui.LooseScreen.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Tip_and_restart_come_back_when_the_in_game_screen_is_shown_again_but_not_after_an_in_game_restart()
    {
        using var f = new MainSceneFixture();
        var game = f.Ui.GameScreen;
        game.DisableTip();
        game.HideRestartButton();
        Assert.False(game.tipText!.SceneObject.ActiveSelf);
        Assert.False(game.restartButton!.SceneObject.ActiveSelf);
        // This restart happens while the in-game screen is already shown, so no screen switch
        // takes place and the tip stays hidden. After the loss the screen is left and shown again,
        // and that is what brings back the tip and the button.
        f.Game.RestartLevel(true);
        Assert.False(game.tipText.SceneObject.ActiveSelf);
        f.Level.End(false);
        f.Click(f.Ui.LooseScreen.restartBtn!);
        Assert.True(game.tipText.SceneObject.ActiveSelf);
        Assert.True(game.restartButton.SceneObject.ActiveSelf);
        Assert.Equal(MainScene.TipWording, game.tipText.Text);
    }

    [Fact]
    public void The_tip_speaks_of_claiming_on_a_territory_level_and_of_paint_on_a_fill_level_and_back()
    {
        // The middle level's template sets its own tip, while the outer two leave theirs unset.
        // The sequence therefore checks that the fill wording appears, survives a restart, and
        // gives way to the standard wording again.
        using var f = new MainSceneFixture([ScriptedLevel.Level(0), ScriptedLevel.FillLevel(1), ScriptedLevel.Level(2)]);
        var tip = f.Ui.GameScreen.tipText!;
        Assert.Equal(MainScene.TipWording, tip.Text);
        f.Game.NextLevel(true);
        Assert.Equal(MainScene.FillTipWording, tip.Text);
        Assert.True(tip.SceneObject.ActiveInHierarchy);
        f.Game.RestartLevel(true);
        Assert.Equal(MainScene.FillTipWording, tip.Text);
        f.Game.NextLevel(true);
        Assert.Equal(MainScene.TipWording, tip.Text);
        // If the two wordings were equal, the checks above would pass without showing that the tip
        // had changed.
        Assert.NotEqual(MainScene.TipWording, MainScene.FillTipWording);
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void Leaving_the_win_screen_early_stops_its_routine_and_the_next_win_starts_it_over()
    {
        using var f = new MainSceneFixture();
        f.Level.End(true);
        f.Run(0.3f);
        f.Game.RestartLevel(true);
        // Gives a routine that outlived the restart time to act. Neither the button nor the
        // confetti may appear once the win screen has been left.
        f.Run(2f);
        Assert.False(f.Ui.WinScreen.nextLevelBtn!.SceneObject.ActiveSelf);
        Assert.False(f.Objects.Confetti.SceneObject.ActiveSelf);
        f.Level.End(true);
        // The full duration is waited for again, because the second win must count from its own
        // start and not resume at the 0.3 s reached before.
        f.Run(f.Ui.WinScreen.playersResults!.AnimDuration + 0.05f);
        Assert.True(f.Ui.WinScreen.nextLevelBtn.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Confetti_hides_itself_after_a_while_so_the_next_win_bursts_again()
    {
        using var f = new MainSceneFixture();
        var confetti = f.Objects.Confetti;
        f.Level.End(true);
        f.Run(f.Ui.WinScreen.playersResults!.AnimDuration + 0.05f);
        Assert.True(confetti.IsPlaying);
        // After these four seconds the confetti object has switched itself off, so the second win
        // has to activate it again before it can play.
        f.Run(4f);
        Assert.False(confetti.SceneObject.ActiveSelf);
        f.Click(f.Ui.WinScreen.nextLevelBtn!);
        f.Level.End(true);
        f.Run(f.Ui.WinScreen.playersResults.AnimDuration + 0.05f);
        Assert.True(confetti.IsPlaying);
    }

    [Fact]
    public void Confetti_flies_behind_the_result_numbers()
    {
        using var f = new MainSceneFixture();
        f.Level.End(true);
        f.Run(f.Ui.WinScreen.playersResults!.AnimDuration + 0.05f);
        var order = f.Objects.Canvas.GetDrawOrder();
        int confetti = order.IndexOf(f.Objects.Confetti);
        // IndexOf gives -1 for something that is not drawn, and any drawn label would then count
        // as above the confetti. This check rules that out. A higher index means drawn later, and
        // so on top.
        Assert.True(confetti >= 0);
        var numbers = f.Ui.WinScreen.playersResults.playersResults.Select(r => r.percentText!).Cast<ColorClaim.Engine.UI.Graphic>().Append(f.Ui.WinScreen.levelText!);
        Assert.All(numbers, n => Assert.True(order.IndexOf(n) > confetti, $"{n.Name} is drawn under the confetti"));
    }

    /// <summary>
    /// Each score set adds up to 100, so the values read as percentages, and Red, the main player,
    /// comes first. Trailing the leader by 4 or 5 points counts as close, by 20 as behind, and by
    /// 51 as far.
    /// </summary>
    [Theory]
    [InlineData(new[] { 48, 52 }, LooseScreen.CloseWording)]
    [InlineData(new[] { 45, 50, 5 }, LooseScreen.CloseWording)]
    [InlineData(new[] { 30, 50, 20 }, LooseScreen.BehindWording)]
    [InlineData(new[] { 2, 53, 45 }, LooseScreen.FarWording)]
    public void The_lose_screen_says_so_close_only_when_the_loss_was_close(int[] scores, string words)
    {
        using var f = new MainSceneFixture();
        f.Level.Main = ScriptedLevel.Red;
        // Colours and scores are matched by position, so the colours are cut to the number of
        // scores: two for 48 and 52. Main and the bar must both be set before End, after which the
        // wording is read without another frame.
        f.Ui.GameScreen.ProgressBar.Init(new[] { ScriptedLevel.Red, ScriptedLevel.Blue, ScriptedLevel.Green }[..scores.Length]);
        f.Ui.GameScreen.ProgressBar.UpdateValues(scores);
        f.Level.End(false);
        Assert.Equal(words, f.Ui.LooseScreen.levelText!.Text);
    }
}
