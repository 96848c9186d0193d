using ColorClaim.Engine;
using ColorClaim.Engine.UI;

namespace ColorClaim.Game.UI;

/// <summary>
/// The screen the game opens on, with the level waiting behind it: the game's name over a little live scene, the
/// play button (on at the saved level), the level map and the settings the pause menu has.
/// </summary>
public class StartScreen : BaseScreen
{
    [Wired] public Button playButton = null!;
    /// <summary>Optional: opens the level map.</summary>
    public Button? levelsButton;
    /// <summary>Optional: the pause menu's settings, toggled here through the pause menu itself.</summary>
    public Button? soundButton, musicButton, paletteButton, motionButton;
    public Label? soundLabel, musicLabel, paletteLabel, motionLabel;
    /// <summary>Optional: the stars earned so far, out of those the level list offers.</summary>
    public Label? starsText;

    protected override void OnEnabled()
    {
        playButton.Click += Play_Click;
        if (levelsButton is not null) levelsButton.Click += Levels_Click;
        if (soundButton is not null) soundButton.Click += ToggleSound;
        if (musicButton is not null) musicButton.Click += ToggleMusic;
        if (paletteButton is not null) paletteButton.Click += TogglePalette;
        if (motionButton is not null) motionButton.Click += ToggleMotion;
        ShowSettings();
        ShowStars();
    }

    protected override void OnDisabled()
    {
        playButton.Click -= Play_Click;
        if (levelsButton is not null) levelsButton.Click -= Levels_Click;
        if (soundButton is not null) soundButton.Click -= ToggleSound;
        if (musicButton is not null) musicButton.Click -= ToggleMusic;
        if (paletteButton is not null) paletteButton.Click -= TogglePalette;
        if (motionButton is not null) motionButton.Click -= ToggleMotion;
    }

    public void Play_Click()
    {
        UIManager.Instance!.ActivScreen(Screens.Game);
        GameManager.Instance!.ContinueGame();
    }

    public void Levels_Click() => UIManager.Instance!.ActivScreen(Screens.Map);

    private void ToggleSound() => Toggle(p => p.ToggleSound());
    private void ToggleMusic() => Toggle(p => p.ToggleMusic());
    private void TogglePalette() => Toggle(p => p.TogglePalette());
    private void ToggleMotion() => Toggle(p => p.ToggleMotion());

    // The pause menu owns the settings and applies them; this screen only shows them.
    private void Toggle(Action<PauseMenu> toggle)
    {
        if (PauseMenu.Instance is { } pause) toggle(pause);
        ShowSettings();
    }

    private void ShowSettings()
    {
        if (PauseMenu.Instance is not { } pause) return;
        var s = pause.Settings;
        if (soundLabel is not null) soundLabel.Text = s.SoundOn ? "Sound: on" : "Sound: off";
        if (musicLabel is not null) musicLabel.Text = s.MusicOn ? "Music: on" : "Music: off";
        if (paletteLabel is not null) paletteLabel.Text = s.ColorBlindPalette ? "Colour-blind" : "Colours";
        if (motionLabel is not null) motionLabel.Text = s.ReduceMotion ? "Motion: less" : "Motion: full";
    }

    private void ShowStars()
    {
        if (starsText is null || GameManager.Instance is not { } game || game.GetComponent<LevelsManager>() is not { } levels) return;
        int stars = game.Records.TotalStars(levels.levels);
        starsText.Text = stars > 0 ? LevelTexts.Stars(stars, levels.levels.Count * LevelStars.Max) : "";
    }
}
