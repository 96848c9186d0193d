/*
 * Drives the start screen, map, pause menu, win screen and finish screen frame by frame with
 * scripted clicks, taps, scrolls and drags. Fixture builds a scene with scripted levels and saved
 * progress, and Opened steps it one frame further so that the level exists behind the start
 * screen. Tests then act through OpenMap, OpenMapFromPause and Tap, and read the shown screens,
 * the level indices and the files on disk. A level is ended by hand with Level.End, followed by a
 * run of time before the win screen is read.
 */
using System.Numerics;
using ColorClaim.Engine;
using ColorClaim.Engine.UI;
using ColorClaim.Game;
using ColorClaim.Game.UI;

namespace ColorClaim.Content.Tests;

/// <summary>The screens around the levels, headless through the real flow: the start screen, the map, replays,
/// the stars on the win screen and the finish screen.</summary>
public class HomeScreensTests
{
    // The start screen shows in the first frame and the level is made behind it in the next.
    private static MainSceneFixture Opened(int levels = 3, int progress = 0)
    {
        var f = Fixture(levels, progress);
        // Must be checked before the step below, which is the frame that makes the level.
        Assert.Null(f.Levels.CurLevelController);
        Assert.Equal(["StartScreen"], f.Shown);
        f.Step();
        return f;
    }

    private static MainSceneFixture Fixture(int levels, int progress) =>
        new(Enumerable.Range(0, levels).Select(i =>
            {
                var l = ScriptedLevel.Level(i);
                // The file path is also the key under which a level's record is stored; the replay
                // test looks up territory/s0.json.
                l.file = $"territory/s{i}.json";
                return (LevelObjBase)l;
            }).ToList(),
            install: storage =>
            {
                // The saved index is that of the next level to play: 1 means level 0 is won, level
                // 1 is next and later ones are locked.
                PlayerSaveData.Save(storage, new PlayerSaveData { levelIndex = progress });
                storage.Preferences.SetInt(GameManager.IsFirstGameKey, 0);
                storage.Preferences.Flush();
            },
            configure: o => o.GameManager.showStartScreen = true);

    private static LevelMap Map(MainSceneFixture f) => (LevelMap)f.Ui.screensList[(int)Screens.Map]!;

    // A player's tap on the map: pressed in one frame, released in the next.
    private static void Tap(MainSceneFixture f, Vector2 canvasPoint)
    {
        // Positions are given in canvas units while the pointer works in screen units, hence the
        // conversion.
        f.Scene.Pointer.Script!.Press(f.Objects.Canvas.CanvasToScreen(canvasPoint));
        f.Step(2);
    }

    private static void OpenMap(MainSceneFixture f)
    {
        // Works only from the start screen; OpenMapFromPause is the way in during a level.
        f.Click(f.Ui.StartScreen.levelsButton!);
        Assert.Equal(["MapScreen"], f.Shown);
    }

    [Fact]
    public void The_game_opens_on_the_start_screen_and_a_press_beside_its_buttons_reaches_nothing_behind()
    {
        using var f = Opened(progress: 1);
        Assert.Equal(["StartScreen"], f.Shown);
        Assert.False(f.Game.IsRun);
        // Kept to show that neither the stray press nor Play replaces the level made behind the
        // start screen.
        var level = f.Level;
        Assert.Equal(1, f.Levels.LevelIndex);

        f.ClickAt(new Vector2(540f, 1880f));
        Assert.True(f.Scene.Pointer.ConsumedByInterface);
        Assert.Same(level, f.Level);
        Assert.Equal(["StartScreen"], f.Shown);

        f.Click(f.Ui.StartScreen.playButton!);
        Assert.Equal(["GameScreen"], f.Shown);
        Assert.True(f.Game.IsRun);
        Assert.Same(level, f.Level);
    }

    [Fact]
    public void Play_pressed_before_the_level_is_made_starts_it_at_once()
    {
        // Uses Fixture, not Opened, so Play is pressed before the frame that would have made the
        // level.
        using var f = Fixture(3, 1);
        f.Click(f.Ui.StartScreen.playButton!);
        Assert.Equal(["GameScreen"], f.Shown);
        Assert.True(f.Game.IsRun);
        Assert.Equal(1, f.Levels.LevelIndex);
        Assert.NotNull(f.Level);
    }

    [Fact]
    public void The_start_screens_settings_are_the_pause_menus()
    {
        using var f = Opened();
        var pause = PauseMenu.Instance!;
        f.Click(f.Ui.StartScreen.soundButton!);
        Assert.False(pause.Settings.SoundOn);
        Assert.False(f.Scene.Audio.SoundOn);
        Assert.Equal("Sound: off", f.Ui.StartScreen.soundLabel!.Text);
        f.Click(f.Ui.StartScreen.paletteButton!);
        Assert.True(pause.Settings.ColorBlindPalette);
        // The running level received exactly one palette change, so the setting reaches it without
        // a restart.
        Assert.Equal([true], f.Level.Palettes);
        f.Click(f.Ui.StartScreen.motionButton!);
        Assert.True(pause.Settings.ReduceMotion);
        Assert.Equal("Motion: less", f.Ui.StartScreen.motionLabel!.Text);
    }

    [Fact]
    public void The_map_shows_each_levels_state_refuses_a_locked_one_and_plays_the_next_by_a_click()
    {
        using var f = Opened(progress: 1);
        OpenMap(f);
        var map = Map(f);
        Assert.Equal(
            [LevelMapNode.NodeState.Won, LevelMapNode.NodeState.Next, LevelMapNode.NodeState.Locked],
            map.Nodes.Select(n => n.State));
        Assert.Equal("TerritoryIcon", map.Nodes[0].ShownIcon?.Name);

        // Node 2 is locked: the tap leaves the map open and brings up the notice.
        Tap(f, map.NodeCentre(2));
        Assert.Equal(["MapScreen"], f.Shown);
        Assert.True(map.noticeText!.SceneObject.ActiveSelf);

        Tap(f, map.NodeCentre(1));
        Assert.Equal(["GameScreen"], f.Shown);
        Assert.True(f.Game.IsRun);
        Assert.False(f.Game.IsReplay);
        // In the first round both indices agree; they part once a round is finished, as the finish
        // screen test shows.
        Assert.Equal((1, 1), (f.Levels.LevelIndex, f.Levels.TotalLevelIndex));
    }

    [Fact]
    public void A_replay_from_the_map_earns_stars_and_best_but_never_moves_the_progress()
    {
        using var f = Opened(progress: 2);
        // Taken before the replays, so the later comparisons show byte for byte that progress did
        // not move.
        byte[] progress = File.ReadAllBytes(f.Data.StatePath);
        OpenMap(f);
        Tap(f, Map(f).NodeCentre(0));
        Assert.True(f.Game.IsReplay);
        Assert.Equal(0, f.Levels.LevelIndex);

        // Half of a three-sided board: 1.5 even splits, three stars on a territory board.
        f.Level.Main = ScriptedLevel.Red;
        f.Level.End(true);
        f.Run(2f);
        var stars = f.Scene.FindFirst<ResultStars>()!;
        Assert.Equal(3, stars.Shown);
        Assert.All(stars.stars, s => Assert.Equal(stars.earnedColor, s.Color));
        // A first result has no earlier share to beat, so the new-best text stays hidden.
        Assert.False(stars.bestText!.SceneObject.ActiveSelf);

        f.Click(f.Ui.WinScreen.nextLevelBtn!);
        Assert.Equal(["GameScreen"], f.Shown);
        // Next after a replay of level 0 goes back to the saved level 2, not on to level 1.
        Assert.Equal((2, 2), (f.Levels.LevelIndex, f.Levels.TotalLevelIndex));
        Assert.Equal(progress, File.ReadAllBytes(f.Data.StatePath));

        // Again, with a bigger share: a new best, and still no move of the progress.
        f.Game.PlayFromMap(0);
        f.Level.Main = ScriptedLevel.Red;
        // The first value is the player's: 80 of 100 becomes the best share of 0.8 below.
        f.Ui.GameScreen.ProgressBar.UpdateValues([80, 10, 10]);
        f.Level.End(true);
        f.Run(2f);
        Assert.True(stars.bestText!.SceneObject.ActiveSelf);
        Assert.Equal(progress, File.ReadAllBytes(f.Data.StatePath));
        var record = LevelRecords.Load(f.Data.Storage, new Logger()).Levels["territory/s0.json"];
        // Both replays count as tries, and the stars stay at three.
        Assert.Equal((3, 0.8f, 2), (record.Stars, record.BestShare, record.Tries));
    }

    [Fact]
    public void The_map_opens_with_the_next_level_in_view_and_scrolls_by_wheel_and_drag_within_its_ends()
    {
        using var f = Opened(levels: 70, progress: 40);
        OpenMap(f);
        var map = Map(f);
        var view = map.viewport.Rect;
        Assert.True(map.Nodes[40].SceneObject.ActiveSelf);
        // The next level must lie in the middle half of the view, at least a quarter of its height
        // from either edge.
        Assert.InRange(map.NodeCentre(40).Y, view.Y + view.Height * 0.25f, view.Bottom - view.Height * 0.25f);
        float start = map.Offset;

        f.Scene.Pointer.Script!.MoveTo(f.Objects.Canvas.CanvasToScreen(view.Center));
        // A negative scroll moves towards later levels, so two notches raise the offset by two
        // wheel steps.
        f.Scene.Pointer.Script.Scroll(-2f);
        f.Step();
        Assert.Equal(start + 2f * LevelMap.WheelStep, map.Offset, 0.01f);

        // Dragging up from 1500 to 900 adds 600 to the offset; the eight steps below cover the six
        // frames of the drag.
        f.Scene.Pointer.Script.Drag(f.Objects.Canvas.CanvasToScreen(new Vector2(540f, 1500f)),
            f.Objects.Canvas.CanvasToScreen(new Vector2(540f, 900f)), frames: 6);
        f.Step(8);
        Assert.Equal(start + 2f * LevelMap.WheelStep + 600f, map.Offset, 1f);
        // The release at the end of a drag must not count as a tap on a node.
        Assert.Equal(["MapScreen"], f.Shown);

        // Far more than the map's length, to show the offset stops at 0; the opposite scroll below
        // stops at MaxOffset.
        f.Scene.Pointer.Script.Scroll(1000f);
        f.Step();
        Assert.Equal(0f, map.Offset);
        Assert.True(map.Nodes[0].SceneObject.ActiveSelf);
        // Nodes outside the view are switched off, so scrolling must switch them on and off as it
        // goes.
        Assert.False(map.Nodes[40].SceneObject.ActiveSelf);
        f.Scene.Pointer.Script.Scroll(-1000f);
        f.Step();
        Assert.Equal(map.MaxOffset, map.Offset);
        Assert.True(map.Nodes[69].SceneObject.ActiveSelf);
        Assert.True(map.NodeCentre(69).Y < view.Bottom);
    }

    [Fact]
    public void After_the_last_level_the_finish_screen_counts_the_stars_and_then_round_two_begins()
    {
        using var f = Opened(progress: 2);
        f.Click(f.Ui.StartScreen.playButton!);
        f.Level.Main = ScriptedLevel.Red;
        f.Level.End(true);
        f.Run(2f);
        f.Click(f.Ui.WinScreen.nextLevelBtn!);

        Assert.Equal(["FinishScreen"], f.Shown);
        var finish = (FinishScreen)f.Ui.screensList[(int)Screens.Finish]!;
        // Three levels of three stars make nine. Only the level won here has a record, as the
        // saved progress brings none for the first two, so one level counts as won.
        Assert.Equal("3 of 9 stars", finish.starsText.Text);
        Assert.Equal("1 of 3 levels won", finish.wonText.Text);
        Assert.True(finish.confetti!.IsActiveAndEnabled);
        Assert.True(finish.confetti.IsPlaying);

        f.Click(finish.continueButton);
        Assert.Equal(["GameScreen"], f.Shown);
        // The total index runs on to 3 while the level index wraps round to 0.
        Assert.Equal((0, 3), (f.Levels.LevelIndex, f.Levels.TotalLevelIndex));
        Assert.EndsWith("round 2", f.Ui.GameScreen.levelNameText!.Text);
        OpenMapFromPause(f);
        Assert.Equal("Round 2", Map(f).roundText!.Text);
        // Earlier wins still show in round two, though those levels come after the current one;
        // the current level itself is skipped.
        Assert.All(Map(f).Nodes.Skip(1), n => Assert.Equal(LevelMapNode.NodeState.Won, n.State));
    }

    [Fact]
    public void The_pause_menus_levels_button_leaves_the_level_for_the_map()
    {
        using var f = Opened(progress: 1);
        f.Click(f.Ui.StartScreen.playButton!);
        var level = f.Level;
        OpenMapFromPause(f);
        // Opening the map has to lift the pause as well as stop the run.
        Assert.False(f.Scene.Paused);
        Assert.False(f.Game.IsRun);
        // The abandoned level is replaced by a fresh one, so its half-played state is gone.
        Assert.NotSame(level, f.Level);
        Map(f).Back_Click();
        // Back leads to the start screen even when the map was opened from the pause menu.
        Assert.Equal(["StartScreen"], f.Shown);
    }

    private static void OpenMapFromPause(MainSceneFixture f)
    {
        var menu = PauseMenu.Instance!;
        f.Click(menu.pauseButton!);
        // Searches below the overlay for the first map button, whose object must also carry the
        // Button that gets clicked.
        var levels = menu.overlay!.GetComponentsInChildren<OpenMapButton>()[0].GetComponent<Button>()!;
        f.Click(levels);
        Assert.Equal(["MapScreen"], f.Shown);
    }
}
