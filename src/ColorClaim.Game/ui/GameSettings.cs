using ColorClaim.Engine;

namespace ColorClaim.Game.UI;

/// <summary>
/// The player's settings (sound, music, colour palette, reduced motion), kept in the preference store beside the first-game flag
/// and written through its atomic flush each time one changes.
/// </summary>
public sealed class GameSettings
{
    public const string SoundKey = "SoundOn";
    public const string MusicKey = "MusicOn";
    public const string ColorBlindKey = "ColorBlindPalette";
    public const string ReduceMotionKey = "ReduceMotion";

    public bool SoundOn { get; private set; } = true;
    public bool MusicOn { get; private set; } = true;
    public bool ColorBlindPalette { get; private set; }
    /// <summary>Leaves out the movement that only decorates: a claim's pop of colour, its first balls' drop and the
    /// camera's nudge.</summary>
    public bool ReduceMotion { get; private set; }

    public static GameSettings Load(Preferences prefs)
    {
        return new GameSettings
        {
            SoundOn = prefs.GetInt(SoundKey, 1) != 0,
            MusicOn = prefs.GetInt(MusicKey, 1) != 0,
            ColorBlindPalette = prefs.GetInt(ColorBlindKey, 0) != 0,
            ReduceMotion = prefs.GetInt(ReduceMotionKey, 0) != 0,
        };
    }

    public void SetSound(bool on, Scene scene) => Save(scene, SoundKey, SoundOn = on);
    public void SetMusic(bool on, Scene scene) => Save(scene, MusicKey, MusicOn = on);
    public void SetColorBlindPalette(bool on, Scene scene) => Save(scene, ColorBlindKey, ColorBlindPalette = on);
    public void SetReduceMotion(bool on, Scene scene) => Save(scene, ReduceMotionKey, ReduceMotion = on);

    // A setting that cannot be written still applies for this session; the player hears about it in the log only.
    private static void Save(Scene scene, string key, bool value)
    {
        var prefs = scene.Storage.Preferences;
        var log = scene.Log;
        prefs.SetInt(key, value ? 1 : 0);
        try
        {
            prefs.Flush();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"settings could not be saved: {e.Message}");
        }
    }
}
