/*
 * Exercises WindowMemory as a pair: Remember stores the window's place, size and full-screen state
 * in preferences, and Restore lays them over the options asked for. The tests cover the round
 * trip, skipped writes, command-line precedence, sizes out of range and empty preferences. Each
 * test has its own temporary data folder, so nothing kept by one reaches another.
 */
using ColorClaim.App;
using ColorClaim.Engine.Desktop;

namespace ColorClaim.Desktop.Tests;

/// <summary>The window's size, place and full-screen state carried from one start of the game to the next.</summary>
public sealed class WindowMemoryTests
{
    private static readonly WindowOptions Asked = new() { Width = 540, Height = 960 };

    [Fact]
    public void A_closed_window_opens_again_where_and_as_it_was_left()
    {
        using var data = new TempDataDirectory();
        // The tuple is x, y, width, height. The negative y checks that a place above the screen's
        // origin is kept as it is.
        WindowMemory.Remember(data.Storage.Preferences, (120, -30, 600, 1000), fullscreen: true, TextWriter.Null);

        // A new start reads the preferences afresh from the folder.
        var restored = WindowMemory.Restore(Asked, data.Storage.Preferences, sizeGiven: false, fullscreenGiven: false);
        Assert.Equal(Asked with { X = 120, Y = -30, Width = 600, Height = 1000, Fullscreen = true }, restored);
    }

    [Fact]
    public void A_window_closed_where_and_as_it_opened_writes_nothing_and_a_moved_one_is_written()
    {
        // A flush to disk at every exit was what the last frame's player waited on.
        using var data = new TempDataDirectory();
        string file = data.Storage.Preferences.FilePath;
        WindowMemory.Remember(data.Storage.Preferences, (10, 20, 540, 960), fullscreen: false, TextWriter.Null);
        var written = File.GetLastWriteTimeUtc(file);
        // Backdating the file by an hour makes a rewrite visible even if it came within the
        // clock's resolution of the first write.
        File.SetLastWriteTimeUtc(file, written.AddHours(-1));

        WindowMemory.Remember(data.Storage.Preferences, (10, 20, 540, 960), fullscreen: false, TextWriter.Null);
        Assert.Equal(written.AddHours(-1), File.GetLastWriteTimeUtc(file));

        // One pixel of movement in x is enough to count as a change.
        WindowMemory.Remember(data.Storage.Preferences, (11, 20, 540, 960), fullscreen: false, TextWriter.Null);
        Assert.Equal(11, data.Storage.Preferences.GetInt(WindowMemory.X));
    }

    [Theory]
    // --size wins over the kept size and starts windowed; --fullscreen wins over a kept windowed state.
    [InlineData(true, false, 540, 960, false)]
    [InlineData(false, true, 700, 1200, true)]
    [InlineData(true, true, 540, 960, true)]
    public void What_the_command_line_says_wins_over_what_was_kept(bool sizeGiven, bool fullscreenGiven, int width, int height, bool fullscreen)
    {
        using var data = new TempDataDirectory();
        var prefs = data.Storage.Preferences;
        WindowMemory.Remember(prefs, (5, 6, 700, 1200), fullscreen: false, TextWriter.Null);
        // Restore is told separately that the flag was given, because a false Fullscreen alone
        // cannot say whether the player asked for it.
        var asked = Asked with { Fullscreen = fullscreenGiven };
        var restored = WindowMemory.Restore(asked, prefs, sizeGiven, fullscreenGiven);
        // The place 5, 6 comes back in each case, since giving a size or full screen does not
        // override where the window was.
        Assert.Equal((width, height, fullscreen, 5, 6), (restored.Width, restored.Height, restored.Fullscreen, restored.X, restored.Y));
    }

    [Theory]
    [InlineData(0, 960)]
    [InlineData(-540, 960)]
    [InlineData(540, WindowOptions.MaxSide + 1)]
    [InlineData(WindowOptions.MinSide - 1, 960)]
    public void A_kept_size_no_window_may_have_is_not_used(int width, int height)
    {
        // The sizes are set directly, without Remember, to stand for preferences holding a bad
        // value. Each case has one side out of range: zero, negative, one above MaxSide or one
        // below MinSide. X and Y stay null because no place was stored.
        using var data = new TempDataDirectory();
        var prefs = data.Storage.Preferences;
        prefs.SetInt(WindowMemory.Width, width);
        prefs.SetInt(WindowMemory.Height, height);
        var restored = WindowMemory.Restore(Asked, prefs, sizeGiven: false, fullscreenGiven: false);
        Assert.Equal((540, 960, null, null), (restored.Width, restored.Height, restored.X, restored.Y));
    }

    [Fact]
    public void Nothing_kept_opens_the_window_as_asked()
    {
        // The options compare by value, so this also shows that X and Y stay unset.
        using var data = new TempDataDirectory();
        Assert.Equal(Asked, WindowMemory.Restore(Asked, data.Storage.Preferences, sizeGiven: false, fullscreenGiven: false));
    }
}
