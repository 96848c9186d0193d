using ColorClaim.Engine;
using ColorClaim.Engine.Desktop;

namespace ColorClaim.App;

/// <summary>
/// The window's size, place and full-screen state, kept in the preferences when the player closes the game and
/// restored at the next start. What the command line says (--size, --fullscreen) wins over what was kept.
/// </summary>
public static class WindowMemory
{
    public const string X = "window.x", Y = "window.y", Width = "window.width", Height = "window.height", Fullscreen = "window.fullscreen";

    /// <summary>The window to open: <paramref name="asked"/> with whatever the command line left open filled in from
    /// <paramref name="preferences"/>. A kept size outside the allowed sides is not used.</summary>
    public static WindowOptions Restore(WindowOptions asked, Preferences preferences, bool sizeGiven, bool fullscreenGiven)
    {
        var options = asked;
        int w = preferences.GetInt(Width), h = preferences.GetInt(Height);
        if (!sizeGiven && Fits(w) && Fits(h)) options = options with { Width = w, Height = h };
        if (!fullscreenGiven && !sizeGiven) options = options with { Fullscreen = preferences.GetInt(Fullscreen) == 1 };
        if (preferences.HasKey(X) && preferences.HasKey(Y)) options = options with { X = preferences.GetInt(X), Y = preferences.GetInt(Y) };
        return options;
    }

    /// <summary>Keeps the window's last place out of full screen and whether it was full screen. A failed write costs
    /// only this, so it is reported and the game closes as usual.</summary>
    public static void Remember(Preferences preferences, (int X, int Y, int Width, int Height) placement, bool fullscreen, TextWriter error)
    {
        bool changed = false;
        void Keep(string key, int value)
        {
            if (preferences.HasKey(key) && preferences.GetInt(key) == value) return;
            preferences.SetInt(key, value);
            changed = true;
        }
        Keep(X, placement.X);
        Keep(Y, placement.Y);
        if (Fits(placement.Width) && Fits(placement.Height))
        {
            Keep(Width, placement.Width);
            Keep(Height, placement.Height);
        }
        Keep(Fullscreen, fullscreen ? 1 : 0);
        // A window closed where it opened writes nothing: a flush to disk at every exit is what the player waits on.
        if (!changed) return;
        try
        {
            preferences.Flush();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"warning: the window's size and place could not be kept ({e.Message})");
        }
    }

    private static bool Fits(int side) => side is >= WindowOptions.MinSide and <= WindowOptions.MaxSide;
}
