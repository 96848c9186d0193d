/*
 * Plays whole games through GameFixture to check how the game manager starts, ends and changes
 * levels. A test puts earlier progress and the first-game flag on disk with Install, and Start
 * then runs the one frame that reads them, so Install has to come first. The level is ended by
 * hand through the controller's End, whose payload is a colour at even list positions and a bool
 * at odd ones. Results are read from the shown screen, the labels, the log, the analytics reports
 * and the files. Two numbers run through the tests: the total, which is stored and shown plus one,
 * and the position, which is the total wrapped to the list length.
 */
using System.Numerics;
using ColorClaim.Engine;
using ColorClaim.Game.UI;

namespace ColorClaim.Game.Tests;

/// <summary>
/// Covers the first frame under different disk contents: nothing stored, valid, damaged or negative
/// progress, a lost flag, and files that cannot be written.
/// </summary>
public class GameManagerStartTests
{
    [Fact]
    public void A_new_install_writes_level_0_before_the_first_level_and_then_clears_the_first_game_flag()
    {
        using var f = new GameFixture(Levels.Mixed(3));
        bool fileAtInit = false;
        // The probe wraps the normal template to look for the file during init. A check after
        // Start could not tell whether the save came before or after the level was made.
        f.Levels.levels[0].levelTemplate = new ObjectTemplate<TestController>("probe", s =>
        {
            var c = TestController.Template("level-0").Create(s);
            c.OnInit = () => fileAtInit = File.Exists(f.Data.StatePath);
            return c;
        });

        f.Start();

        Assert.True(fileAtInit);
        Assert.Equal(0, f.StoredProgress);
        // The fixture reads the progress as four bytes at offset 134, that is bytes 134 to 137, so
        // a length of 139 leaves one byte after it.
        Assert.Equal(139, f.StateFile!.Length);
        // StoredPreference falls back to 1 when the key is absent, so reading 0 shows that the
        // cleared flag reached the disk.
        Assert.Equal(0, f.StoredPreference);
        Assert.Equal("level-0", f.Controller.Name);
        Assert.Equal(new[] { "create", "init" }, f.Controller.Calls);
        // The level is created and initialised in the starting frame, but its "first" call comes
        // only with the following one.
        f.Step();
        Assert.Equal(new[] { "create", "init", "first" }, f.Controller.Calls);
        Assert.Same(f.Levels.levels[0], f.Controller.InitData);
        Assert.Equal(Screens.Game, f.Shown);
        Assert.True(f.Game.IsRun);
        Assert.Equal("Level 1", f.GameLevelText);
        Assert.Equal("Level 1", f.WinLevelText);
        Assert.Equal(30, f.Scene.Time.TargetFrameRate);
        Assert.Empty(f.Errors);
    }

    /// <summary>
    /// The columns are flag, stored total, expected position and expected total. With five levels,
    /// 7 wraps to 2 and 1234 to 4, while 3 stays as it is. The flag of 5 loads progress just as 0
    /// does.
    /// </summary>
    [Theory]
    [InlineData(0, 7, 2, 7)]
    [InlineData(0, 1234, 4, 1234)]
    [InlineData(5, 3, 3, 3)]
    public void Stored_progress_is_loaded_and_wrapped_to_the_list(int isFirstGame, int stored, int index, int total)
    {
        using var f = new GameFixture(Levels.Mixed(5));
        f.Install(isFirstGame, stored);
        var before = f.StateFile;

        f.Start();

        Assert.Equal(index, f.Levels.LevelIndex);
        Assert.Equal(total, f.Levels.TotalLevelIndex);
        Assert.Equal($"level-{index}", f.Controller.Name);
        Assert.Equal($"Level {total + 1}", f.GameLevelText);
        // The player data keeps the unwrapped number; only the position is reduced to the list.
        Assert.Equal(stored, f.Game.PlayerData.levelIndex);
        // Comparing the bytes and the flag shows that a start with readable progress only reads.
        Assert.Equal(before, f.StateFile);
        Assert.Equal(isFirstGame, f.StoredPreference);
    }

    [Fact]
    public void A_first_game_flag_of_5_with_the_file_gone_starts_at_level_0_and_writes_nothing()
    {
        using var f = new GameFixture(Levels.Mixed(5));
        f.Install(isFirstGame: 5, progress: null);
        f.Start();
        Assert.Equal(0, f.Levels.TotalLevelIndex);
        Assert.Equal("level-0", f.Controller.Name);
        // Unlike a flag of 1, a flag of 5 does not lead to a new progress file, and the flag
        // itself stays untouched.
        Assert.Null(f.StateFile);
        Assert.Equal(5, f.StoredPreference);
    }

    [Fact]
    public void A_first_game_flag_of_1_with_a_valid_progress_file_keeps_the_progress()
    {
        // Only lost preferences give this state; the saved progress is the truth.
        using var f = new GameFixture(Levels.Mixed(5));
        f.Install(isFirstGame: 1, progress: 9);
        f.Start();
        Assert.Equal(9, f.StoredProgress);
        Assert.Equal(9, f.Levels.TotalLevelIndex);
        // The flag is cleared even though the progress was kept, so the next start takes the
        // ordinary path.
        Assert.Equal(0, f.StoredPreference);
        Assert.Contains(f.Log.Messages(LogLevel.Warning), m => m.Contains("level 9"));
    }

    [Theory]
    [InlineData(0, null)] // a first game: no file, no preference, and none made
    [InlineData(3, 0)]
    public void A_chosen_start_level_is_shown_as_that_number_and_leaves_progress_and_preferences_alone(int? stored, int? isFirstGame)
    {
        using var f = new GameFixture(Levels.Mixed(5));
        // Without a flag nothing is installed, so the first case runs on an empty folder and its
        // stored value of 0 goes unused.
        if (isFirstGame is not null) f.Install(isFirstGame, stored);
        var state = f.StateFile;
        var files = f.Data.Files();
        // In a list of five, 7 plays position 2 and is labelled "Level 8".
        f.Game.startLevelOverride = 7;

        f.Start();
        Assert.Equal(7, f.Levels.TotalLevelIndex);
        Assert.Equal(2, f.Levels.LevelIndex);
        Assert.Equal("Level 8", f.GameLevelText);
        f.Controller.End(Levels.PlayerColor);
        f.Step();

        Assert.Equal(Screens.Win, f.Shown);
        // A win would normally store 8 here. Both the bytes and the list of files must match those
        // from before the start, and with no file both states are null.
        Assert.Equal(state, f.StateFile);
        Assert.Equal(files, f.Data.Files());
        f.Game.NextLevel(true);
        // The count still goes on in memory, from 7 to 8, although nothing was stored.
        Assert.Equal("Level 9", f.GameLevelText);
    }

    [Fact]
    public void A_damaged_preferences_file_does_not_reset_the_saved_progress()
    {
        using var f = new GameFixture(Levels.Mixed(5));
        f.Install(isFirstGame: 0, progress: 7);
        // This destroys the flag of 0 that Install wrote, which leaves the intact progress file as
        // the only record of earlier play.
        File.WriteAllText(Path.Combine(f.Data.Root, Preferences.FileName), "{ not json");
        f.Start();
        Assert.Equal(7, f.StoredProgress);
        Assert.Equal(7, f.Levels.TotalLevelIndex);
    }

    [Fact]
    public void A_first_game_flag_of_1_with_a_bad_progress_file_rewrites_it_at_level_0()
    {
        using var f = new GameFixture(Levels.Mixed(5));
        f.Install(isFirstGame: 1, progress: 9);
        // Three bytes are too short to hold the number at offset 134. With no usable progress to
        // keep, the flag of 1 leads to a fresh file at level 0.
        File.WriteAllBytes(f.Data.StatePath, new byte[] { 1, 2, 3 });
        f.Start();
        Assert.Equal(0, f.StoredProgress);
        Assert.Equal(0, f.Levels.TotalLevelIndex);
        Assert.Equal(0, f.StoredPreference);
    }

    [Fact]
    public void A_failed_first_save_keeps_the_first_game_flag_and_still_starts_level_0()
    {
        using var f = new GameFixture(Levels.Mixed(2));
        Directory.CreateDirectory(f.Data.StatePath); // the file cannot be put in place
        f.Start();
        Assert.Contains(f.Errors, e => e.StartsWith("Progress could not be saved"));
        Assert.Equal("level-0", f.Controller.Name);
        Assert.True(f.Game.IsRun);
        // This read falls back to 1 and cannot tell an absent key from a stored 1; the next check
        // shows that the key never reached the disk. The flag is cleared only once the progress is
        // saved, so the next start still counts as a first game.
        Assert.Equal(1, f.Scene.Storage.Preferences.GetInt(GameManager.IsFirstGameKey, 1));
        Assert.False(f.HasStoredPreference);
        // The one entry is the directory made above, so the failed save left no partial file
        // beside it.
        Assert.Equal(new[] { "state.s" }, f.Data.Files());
    }

    [Fact]
    public void A_first_game_flag_that_could_not_be_written_is_written_with_the_next_win()
    {
        using var f = new GameFixture(Levels.Mixed(2));
        string prefsFile = Path.Combine(f.Data.Root, Preferences.FileName);
        Directory.CreateDirectory(prefsFile); // the preferences cannot be put in place
        f.Start();
        Assert.Contains(f.Errors, e => e.StartsWith("Preferences could not be saved"));
        Assert.Equal(0, f.StoredProgress);

        // With the obstacle gone, the win's save can also write the flag that is still pending.
        Directory.Delete(prefsFile);
        f.Controller.End(Levels.PlayerColor);
        Assert.Equal(1, f.StoredProgress);
        Assert.Equal(0, f.StoredPreference); // the next start loads the win instead of starting over
    }

    [Fact]
    public void Reset_on_start_up_ignores_the_stored_progress_until_the_next_win_overwrites_it()
    {
        using var f = new GameFixture(Levels.Mixed(5), l => l.resetLevelIndexOnStartup = true);
        f.Install(isFirstGame: 0, progress: 7);
        f.Start();
        Assert.Equal(0, f.Levels.TotalLevelIndex);
        Assert.Equal("level-0", f.Controller.Name);
        Assert.Equal(7, f.StoredProgress);

        f.Controller.End(Levels.PlayerColor);
        // The win stores the reset total of 0 plus one, not the old 7 plus one.
        Assert.Equal(1, f.StoredProgress);
    }

    /// <summary>
    /// int.MinValue is included because it has no positive counterpart in an int, so code that
    /// negated it or took its absolute value would overflow.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(-3)]
    [InlineData(int.MinValue)]
    public void Negative_stored_progress_starts_over_at_the_first_level_and_the_next_win_replaces_it(int stored)
    {
        using var f = new GameFixture(Levels.Mixed(5));
        f.Install(isFirstGame: 0, progress: stored);
        f.Start();
        // A few more frames show that the level keeps running without errors after the fallback.
        f.Step(3);
        Assert.Equal(0, f.Levels.TotalLevelIndex);
        Assert.Equal("level-0", f.Controller.Name);
        Assert.True(f.Game.IsRun);
        Assert.Equal("Level 1", f.GameLevelText);
        Assert.Empty(f.Errors);
        Assert.Contains(f.Log.Messages(LogLevel.Warning), m => m.Contains(stored.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        Assert.Equal(stored, f.StoredProgress); // read, never rewritten by the start

        f.Controller.End(Levels.PlayerColor);
        Assert.Equal(1, f.StoredProgress);
    }

    [Fact]
    public void A_second_game_manager_removes_itself_but_still_runs_its_own_creation_step()
    {
        using var f = new GameFixture(Levels.Mixed(2));
        var other = f.Scene.CreateObject("game-2");
        var otherLevels = other.AddComponent<LevelsManager>();
        otherLevels.levels = Levels.Mixed(2);
        // Replaces the first manager's 30 with a value no manager here sets, so the 60 below can
        // only come from the second manager's creation step.
        f.Scene.Time.TargetFrameRate = -1;
        other.AddComponent<GameManager>(); // its creation step runs here, with the default target of 60
        Assert.Equal(60, f.Scene.Time.TargetFrameRate);

        f.Start();

        Assert.Same(f.Game, GameManager.Instance);
        Assert.False(other.IsLive);
        // One controller in the scene and none held by the second list show that the extra manager
        // never started a level.
        Assert.Single(f.Scene.FindAll<TestController>());
        Assert.Null(otherLevels.CurLevelController);
    }

    [Fact]
    public void The_first_pass_lasts_while_the_total_is_below_the_list_length()
    {
        using var f = new GameFixture(Levels.Mixed(2));
        f.Install(isFirstGame: 0, progress: 1);
        f.Start();
        // The total of 1 is below the two levels in the list; the next level raises it to 2, which
        // no longer is.
        Assert.True(f.Game.IsFirtsLevelsCirce);
        f.Game.NextLevel(true);
        Assert.False(f.Game.IsFirtsLevelsCirce);
    }
}

/// <summary>
/// Covers what a finished level leads to: the win or loss screen, the stored progress and one
/// report, including repeated ends, payloads of the wrong type and a save that fails.
/// </summary>
public class GameManagerLevelEndTests
{
    /// <summary>
    /// Returns a game whose first frame has run, so the level is already in play. The flag of 0
    /// makes it load the given progress, which thereby picks the kind of level.
    /// </summary>
    private static GameFixture Started(int count = 5, int progress = 0)
    {
        var f = new GameFixture(Levels.Mixed(count));
        f.Install(isFirstGame: 0, progress: progress);
        return f.Start();
    }

    /// <summary>
    /// An offset of 0.000005 has a square of 2.5e-11, below the 1e-10 that ColorEquality allows,
    /// and wins; 0.001 gives 1e-6 and loses.
    /// </summary>
    [Theory]
    [InlineData(0f, true)]
    [InlineData(0.000005f, true)]
    [InlineData(0.001f, false)]
    public void A_fill_colour_level_is_won_when_the_winning_colour_equals_the_player_colour(float off, bool win)
    {
        using var f = Started(progress: 2); // position 2 is a fill-colour level
        var c = Levels.PlayerColor;
        f.Controller.End(new Color(c.r, c.g + off, c.b, c.a));

        Assert.False(f.Game.IsRun);
        Assert.Equal(win ? Screens.Win : Screens.Loose, f.Shown);
        Assert.Equal(win ? 3 : 2, f.StoredProgress);
        // A report holds the position as text, the result and the whole seconds played.
        Assert.Equal(new[] { ("2", win ? LevelFinishedResult.win : LevelFinishedResult.lose, 0) }, f.Sdk.Reports);
    }

    [Theory]
    [InlineData(2, true)]   // a fill-colour level ending in an opponent's colour, taken as the player's win
    [InlineData(2, false)]  // ... and the player's colour, taken as a loss
    [InlineData(1, true)]
    [InlineData(1, false)]
    public void The_running_controller_says_whether_its_end_is_the_players_win(int progress, bool controllerSays)
    {
        using var f = Started(progress: progress);
        f.Controller.Wins = _ => controllerSays;
        // The payload contradicts the controller's answer in each case: red or false for a win,
        // the player's colour or true for a loss. A manager that judged the payload itself would
        // fail.
        object payload = progress == 2 ? (controllerSays ? Color.Red : Levels.PlayerColor) : !controllerSays;

        f.Controller.End(payload);

        Assert.Equal(controllerSays ? Screens.Win : Screens.Loose, f.Shown);
        Assert.Equal(controllerSays ? progress + 1 : progress, f.StoredProgress);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_territory_level_is_won_or_lost_by_its_bool(bool won)
    {
        using var f = Started(progress: 1);
        // 90 frames are 1.5 seconds, which the report cuts down to 1.
        f.Step(90);
        f.Controller.End(won);
        Assert.Equal(won ? Screens.Win : Screens.Loose, f.Shown);
        Assert.Equal(won ? 2 : 1, f.StoredProgress);
        Assert.Equal(new[] { ("1", won ? LevelFinishedResult.win : LevelFinishedResult.lose, 1) }, f.Sdk.Reports);
    }

    /// <summary>
    /// The label is the total plus one, so the largest total shows 2147483648, which does not fit
    /// in an int. Adding one to that total would wrap to a negative number, so a win there has to
    /// leave it unchanged.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue - 1, int.MaxValue, "Level 2147483647", "Level 2147483648")]
    [InlineData(int.MaxValue, int.MaxValue, "Level 2147483648", "Level 2147483648")]
    public void Progress_at_the_largest_storable_number_stays_there_and_the_player_keeps_their_place(int stored, int saved, string shown, string shownNext)
    {
        // One level, so every position is the same fill-colour level.
        using var f = Started(count: 1, progress: stored);
        Assert.Equal(shown, f.GameLevelText);
        f.Controller.End(Levels.PlayerColor);
        Assert.Equal(saved, f.StoredProgress);
        f.Game.NextLevel(true);
        Assert.Equal(shownNext, f.GameLevelText);
        Assert.Equal(saved, f.Levels.TotalLevelIndex);
        Assert.Empty(f.Errors);

        // The next start comes back to the same place.
        using var again = Started(count: 1, progress: f.StoredProgress!.Value);
        Assert.Equal(shownNext, again.GameLevelText);
    }

    /// <summary>
    /// The win stores 2 + 1 = 3, which equals the list length and is no valid position. It is
    /// wrapped only when the next level is picked: 3 becomes position 0, while the label goes on to
    /// "Level 4".
    /// </summary>
    [Fact]
    public void A_win_on_the_last_level_stores_progress_past_the_list_end_and_next_wraps()
    {
        using var f = Started(count: 3, progress: 2);
        f.Controller.End(Levels.PlayerColor);
        Assert.Equal(3, f.StoredProgress);

        f.Game.NextLevel(true);

        Assert.Equal(0, f.Levels.LevelIndex);
        Assert.Equal(3, f.Levels.TotalLevelIndex);
        Assert.Equal("level-0", f.Controller.Name);
        Assert.Equal("Level 4", f.GameLevelText);
        Assert.Equal("Level 4", f.WinLevelText);
        Assert.Equal(Screens.Game, f.Shown);
        Assert.True(f.Game.IsRun);
    }

    [Fact]
    public void The_fill_colour_controller_ending_twice_counts_once()
    {
        using var f = Started(progress: 0);
        f.Controller.End(Levels.PlayerColor);
        // Red would count as a loss, so the win screen staying up shows that the second end was
        // ignored.
        f.Controller.End(Color.Red);
        Assert.Equal(Screens.Win, f.Shown);
        Assert.Equal(1, f.StoredProgress);
        Assert.Single(f.Sdk.Reports);
    }

    [Fact]
    public void The_territory_controller_ending_twice_is_handled_twice_with_one_report()
    {
        using var f = Started(progress: 1);
        f.Controller.End(true);
        f.Controller.End(true);
        Assert.Equal(Screens.Win, f.Shown);
        // A win stores the running total plus one instead of raising the stored number, so a
        // repeated end writes 2 again and not 3.
        Assert.Equal(2, f.StoredProgress);
        Assert.Single(f.Sdk.Reports);
    }

    [Fact]
    public void A_level_asset_of_another_class_logs_the_payload_type_and_changes_nothing()
    {
        using var f = new GameFixture([Levels.Other(0)]);
        f.Install(isFirstGame: 0, progress: 0).Start();
        f.Controller.End(42);
        // Contains on an array compares whole strings, so the logged message has to match this
        // text exactly.
        Assert.Contains("OnLevelEnd() haven't behavior for manageSystem.Int32 type", f.Errors);
        Assert.True(f.Game.IsRun);
        Assert.Equal(Screens.Game, f.Shown);
        Assert.Empty(f.Sdk.Reports);
    }

    /// <summary>
    /// Position 0 expects a colour and gets a bool; position 1 expects a bool and gets a string.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, "yes")]
    public void A_payload_of_the_wrong_kind_is_an_error_and_ends_nothing(int position, object payload)
    {
        using var f = Started(progress: position);
        f.Controller.End(payload);
        Assert.NotEmpty(f.Errors);
        Assert.True(f.Game.IsRun);
        Assert.Equal(Screens.Game, f.Shown);
        Assert.Equal(position, f.StoredProgress);
        Assert.Empty(f.Sdk.Reports);
    }

    [Fact]
    public void A_failed_save_on_a_win_is_logged_and_the_win_goes_on_with_the_old_file_intact()
    {
        using var f = Started(progress: 1);
        var before = f.StateFile;
        // The data folder is replaced by a file while the game runs: no save can reach it.
        string moved = f.Data.Root + ".moved";
        Directory.Move(f.Data.Root, moved);
        File.WriteAllText(f.Data.Root, "x");
        try
        {
            f.Controller.End(true);
        }
        finally
        {
            // The folder is put back even if End throws, because the checks below and the
            // fixture's clean-up use its path.
            File.Delete(f.Data.Root);
            Directory.Move(moved, f.Data.Root);
        }
        Assert.Contains(f.Errors, e => e.StartsWith("Progress could not be saved"));
        Assert.False(f.Game.IsRun);
        Assert.Equal(Screens.Win, f.Shown);
        Assert.Single(f.Sdk.Reports);
        Assert.Equal(before, f.StateFile);
        // The progress in memory moves on to 2 while the file still holds 1.
        Assert.Equal(2, f.Game.PlayerData.levelIndex);
    }
}

/// <summary>
/// Covers moving between levels by restart, next, previous and index, the effect on position and
/// total, and levels that cannot be played.
/// </summary>
public class GameManagerNavigationTests
{
    private static GameFixture Started(int count, int progress)
    {
        var f = new GameFixture(Levels.Mixed(count));
        f.Install(isFirstGame: 0, progress: progress);
        return f.Start();
    }

    [Fact]
    public void Restarting_mid_play_sends_no_report_and_the_next_one_measures_from_the_restart()
    {
        using var f = Started(5, 1);
        // These five seconds must not be counted: without a new start time the report below would
        // say 7 instead of 2.
        f.Step(5 * 60);
        var first = f.Controller;
        f.Game.RestartLevel(true);
        f.Step();
        Assert.False(first.IsLive);
        Assert.Empty(f.Sdk.Reports);

        f.Step(150); // 2.5 s
        f.Controller.End(false);
        Assert.Equal(new[] { ("1", LevelFinishedResult.lose, 2) }, f.Sdk.Reports);
    }

    [Fact]
    public void Losing_then_restarting_plays_the_same_level_again()
    {
        using var f = Started(5, 1);
        f.Controller.End(false);
        Assert.Equal(Screens.Loose, f.Shown);
        f.Game.RestartLevel(true);
        Assert.Equal("level-1", f.Controller.Name);
        Assert.Equal(1, f.Levels.TotalLevelIndex);
        Assert.Equal(Screens.Game, f.Shown);
        Assert.True(f.Game.IsRun);
        Assert.Equal(1, f.StoredProgress);
    }

    /// <summary>
    /// From total 3, the previous level is position 2, and index 9 wraps to 4 in a list of five.
    /// Neither changes the total, so a win stores 4 in both cases.
    /// </summary>
    [Theory]
    [InlineData(false, 3, 2)]
    [InlineData(true, 3, 4)]
    public void Prev_and_by_index_keep_the_total_so_a_win_stores_the_old_total_plus_one(bool byIndex, int stored, int position)
    {
        using var f = Started(5, stored);
        if (byIndex) f.Game.RunLevelByIndex(9, true);
        else f.Game.PrevLevel(true);
        Assert.Equal(position, f.Levels.LevelIndex);
        Assert.Equal(stored, f.Levels.TotalLevelIndex);
        Assert.Equal($"level-{position}", f.Controller.Name);

        f.Controller.End(position % 2 == 0 ? Levels.PlayerColor : (object)true);
        Assert.Equal(stored + 1, f.StoredProgress);
        // The report names the position that was played, not the total that was stored.
        Assert.Equal(new[] { (position.ToString(), LevelFinishedResult.win, 0) }, f.Sdk.Reports);
    }

    [Fact]
    public void With_the_debug_index_next_still_counts_up_but_plays_the_debug_level()
    {
        // Debug index 6 wraps to position 1 in a list of five. That level is played whatever the
        // total says, while the total and the label go on from 3.
        using var f = new GameFixture(Levels.Mixed(5), l => { l.useDebugIndex = true; l.debugLevelIndex = 6; });
        f.Install(isFirstGame: 0, progress: 3).Start();
        Assert.Equal("level-1", f.Controller.Name);
        f.Game.NextLevel(true);
        Assert.Equal("level-1", f.Controller.Name);
        Assert.Equal(4, f.Levels.TotalLevelIndex);
        Assert.Equal("Level 5", f.GameLevelText);
    }

    [Fact]
    public void Jumping_to_a_negative_position_ends_the_current_level_and_plays_nothing()
    {
        using var f = Started(5, 1);
        var old = f.Controller;
        // A negative index is not wrapped like one past the end. It is logged as an error, and the
        // running level is removed without a report.
        f.Game.RunLevelByIndex(-2, true);
        f.Step();
        Assert.False(old.IsLive);
        Assert.Null(f.Levels.CurLevelController);
        Assert.False(f.Game.IsRun);
        Assert.Contains(f.Errors, e => e.Contains("-2"));
        Assert.Empty(f.Sdk.Reports);
    }

    [Fact]
    public void A_level_whose_template_fails_is_reported_by_name_and_nothing_is_played()
    {
        var levels = Levels.Mixed(3);
        levels[2].levelTemplate = new ObjectTemplate<TestController>("broken", s =>
        {
            // An object is made before the exception so that the test can check that the remains
            // of a failed template are cleared from the scene.
            s.CreateObject("half-built").AddComponent<TestController>();
            throw new InvalidOperationException("the board mesh is missing");
        });
        using var f = new GameFixture(levels);
        f.Install(isFirstGame: 0, progress: 1).Start();
        var old = f.Controller;

        f.Game.NextLevel(true);
        f.Step();

        Assert.Contains(f.Errors, e => e.Contains("fluid-2") && e.Contains("the board mesh is missing"));
        Assert.False(old.IsLive);
        Assert.Null(f.Levels.CurLevelController);
        Assert.Null(f.Scene.FindObject("half-built"));
        Assert.False(f.Game.IsRun);
        // The total moves on although the level failed, so the next call reaches 3, which wraps to
        // position 0, instead of trying the broken level again.
        Assert.Equal(2, f.Levels.TotalLevelIndex);

        f.Game.NextLevel(true); // the list goes on past the broken level
        Assert.Equal("level-0", f.Controller.Name);
        Assert.True(f.Game.IsRun);
    }

    [Fact]
    public void The_start_screen_keeps_the_level_waiting_until_continue()
    {
        using var f = Started(5, 1);
        f.Controller.End(false);
        // Passing false shows the start screen and holds the game, where true would start play at
        // once.
        f.Game.RestartLevel(false);
        Assert.Equal(Screens.Start, f.Shown);
        Assert.False(f.Game.IsRun);
        f.Game.ContinueGame();
        Assert.Equal(Screens.Game, f.Shown);
        Assert.True(f.Game.IsRun);
    }

    [Fact]
    public void Each_level_gets_its_camera_settings_and_every_level_resets_the_pose()
    {
        var levels = Levels.Mixed(2);
        levels[0].cameraSettings = new LevelObjBase.CameraSettings
        {
            setCameraColor = true, cameraBackColor = Color.Green,
            setCameraDistToCenter = true, distToCenter = 20f, Rotate90CameraPos = true,
        };
        using var f = new GameFixture(levels);
        f.Install(isFirstGame: 0, progress: 0).Start();

        // The 90 degree turn swaps X and Z, taking the start (0, 10, -10) to (-10, 10, 0).
        var rotatedStart = new Vector3(GameFixture.CameraStart.Z, GameFixture.CameraStart.Y, GameFixture.CameraStart.X);
        var pos = f.Camera.Transform.Position;
        Assert.Equal(20f, pos.Length(), 3);
        // The start is about 14.1 from the centre, so a length of 20 shows that the distance was
        // applied. A dot product of unit vectors above 0.9999 keeps the direction within about 0.8
        // degrees.
        Assert.True(Vector3.Dot(Vector3.Normalize(pos), Vector3.Normalize(rotatedStart)) > 0.9999f, $"{pos}");
        Assert.Equal(Color.Green, f.Camera.BackgroundColor);

        f.Game.NextLevel(true);
        // The pose returns to the camera's start, so the turn and distance of one level do not
        // build up in the next.
        Assert.True(Vector3.Distance(GameFixture.CameraStart, f.Camera.Transform.Position) < 1e-4f);
        Assert.Equal(Color.Green, f.Camera.BackgroundColor); // a level without a colour leaves the last one
    }
}
