using ColorClaim.Engine;
using ColorClaim.Engine.UI;

namespace ColorClaim.Game.UI;

/// <summary>
/// Esc (or the pause button) opens an overlay that freezes the whole level (the scene is paused) and offers:
/// resume, restart, sound on or off, music on or off, the colour palette, reduced motion, quit. It owns the player's settings and
/// applies them to the scene's audio and the running level. A window that is minimised or loses the focus opens it
/// as Esc would; it stays open when the focus comes back, for the player to resume.
/// </summary>
public class PauseMenu : SingletonComponent<PauseMenu>
{
    public SceneObject? overlay;
    public Button? pauseButton, resumeButton, restartButton, soundButton, musicButton, paletteButton, motionButton, quitButton;
    public Label? soundLabel, musicLabel, paletteLabel, motionLabel;

    /// <summary>
    /// Holds the defaults until OnCreate replaces it with the stored values.
    /// </summary>
    public GameSettings Settings { get; private set; } = new();

    private bool wasAway;

    public bool IsOpen => overlay is { ActiveSelf: true };

    /// <summary>
    /// Lets OnFrame go on seeing Esc while the scene is paused; without it the key could open the
    /// menu but not close it.
    /// </summary>
    protected override bool RunsWhilePaused => true;

    protected override void OnCreate()
    {
        base.OnCreate();
        Settings = GameSettings.Load(Scene.Storage.Preferences);
        Scene.Audio.SoundOn = Settings.SoundOn;
        Scene.Audio.MusicOn = Settings.MusicOn;
        overlay?.SetActive(false);
        if (pauseButton is not null) pauseButton.Click += Open;
        if (resumeButton is not null) resumeButton.Click += Close;
        if (restartButton is not null) restartButton.Click += Restart;
        if (soundButton is not null) soundButton.Click += ToggleSound;
        if (musicButton is not null) musicButton.Click += ToggleMusic;
        if (paletteButton is not null) paletteButton.Click += TogglePalette;
        if (motionButton is not null) motionButton.Click += ToggleMotion;
        if (quitButton is not null) quitButton.Click += Scene.RequestQuit;
        ShowLabels();
    }

    protected override void OnFrame()
    {
        bool away = !Scene.Screen.Focused;
        if (away && !wasAway && !IsOpen) Open();
        wasAway = away;
        if (!Scene.Keyboard.PressedThisFrame(Key.Escape)) return;
        if (IsOpen) Close();
        else Open();
    }

    public void Open()
    {
        overlay?.SetActive(true);
        Scene.Paused = true;
        ShowLabels();
    }

    public void Close()
    {
        overlay?.SetActive(false);
        Scene.Paused = false;
    }

    private void Restart()
    {
        // Closing first lifts the pause; otherwise the restarted level would begin frozen under
        // the overlay.
        Close();
        GameManager.Instance?.RestartLevel(true);
    }

    public void ToggleSound()
    {
        // The setter updates the property even when the write to disk fails, so the next line
        // reads the new value either way.
        Settings.SetSound(!Settings.SoundOn, Scene);
        Scene.Audio.SoundOn = Settings.SoundOn;
        ShowLabels();
    }

    public void ToggleMusic()
    {
        Settings.SetMusic(!Settings.MusicOn, Scene);
        Scene.Audio.MusicOn = Settings.MusicOn;
        ShowLabels();
    }

    public void TogglePalette()
    {
        Settings.SetColorBlindPalette(!Settings.ColorBlindPalette, Scene);
        foreach (var c in Scene.FindAll<LevelControllerBase>()) c.ApplyPalette(Settings.ColorBlindPalette);
        ShowLabels();
    }

    public void ToggleMotion()
    {
        Settings.SetReduceMotion(!Settings.ReduceMotion, Scene);
        ShowLabels();
    }

    private void ShowLabels()
    {
        if (motionLabel is not null) motionLabel.Text = Settings.ReduceMotion ? "Motion: reduced" : "Motion: full";
        if (soundLabel is not null) soundLabel.Text = Settings.SoundOn ? "Sound: on" : "Sound: off";
        if (musicLabel is not null) musicLabel.Text = Settings.MusicOn ? "Music: on" : "Music: off";
        if (paletteLabel is not null) paletteLabel.Text = Settings.ColorBlindPalette ? "Colours: colour-blind" : "Colours: standard";
    }
}
