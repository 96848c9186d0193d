using System.Collections;
using ColorClaim.Engine;
using ColorClaim.Game.Common;
using ColorClaim.Game.Fluid;
using ColorClaim.Game.UI;

namespace ColorClaim.Game;

/// <summary>
/// Runs the game from start-up to the end of each level: loads the progress, has <see cref="LevelsManager"/>
/// create levels, turns a controller's end event into a win or a loss, saves progress after a win and switches
/// the screens.
/// </summary>
public class GameManager : SingletonComponent<GameManager>
{
    /// <summary>The preference that stays 1 (or absent) until the first progress file has been written.</summary>
    public const string IsFirstGameKey = "IsFirstGame";

    public int targetFrameRate = 60;

    /// <summary>
    /// When set, start-up plays from this progression number instead of the stored one, and the run neither reads
    /// nor writes progress or preferences (a tester's start at a chosen level; the player's progress stays as it is).
    /// </summary>
    public int? startLevelOverride;

    private LevelsManager? levelsManager;
    private PlayerSaveData playerData = PlayerSaveData.New();
    private RoutineHandle? winCo;

    /// <summary>True while a level is being played.</summary>
    public bool IsRun { get; private set; }

    /// <summary>The player is still in the first pass through the level list.</summary>
    public bool IsFirtsLevelsCirce => Levels.TotalLevelIndex < Levels.OriginalLevelsCount;

    public PlayerSaveData PlayerData => playerData;

    private LevelsManager Levels => levelsManager
        ?? throw new InvalidOperationException($"GameManager on '{Name}' has no LevelsManager beside it");

    protected override void OnCreate()
    {
        base.OnCreate();
        Scene.Time.TargetFrameRate = targetFrameRate;
        levelsManager = GetComponent<LevelsManager>();
        if (levelsManager is null) Scene.Log.Error($"GameManager on '{Name}' found no LevelsManager on its object");
    }

    protected override void OnFirstFrame()
    {
        LoadData();
        RestartLevel(true);
    }

    public void RestartLevel(bool skipStartScreen)
    {
        Levels.RespawnCurrentLevel();
        SetStartLevelSettings(skipStartScreen);
    }

    public void NextLevel(bool skipStartScreen)
    {
        Levels.SpawnNextLevel();
        SetStartLevelSettings(skipStartScreen);
    }

    public void PrevLevel(bool skipStartScreen)
    {
        Levels.SpawnPrevLevel();
        SetStartLevelSettings(skipStartScreen);
    }

    public void RunLevelByIndex(int LevelIndex, bool skipStartScreen)
    {
        Levels.SpawnLevelByIndedx(LevelIndex);
        SetStartLevelSettings(skipStartScreen);
    }

    /// <summary>Leaves the start screen and lets the level run.</summary>
    public void ContinueGame()
    {
        IsRun = true;
        ShowGameScreen();
    }

    private void LoadData()
    {
        if (startLevelOverride is int start)
        {
            playerData = new PlayerSaveData { levelIndex = start };
            Levels.Init(playerData);
            return;
        }
        var prefs = Scene.Storage.Preferences;
        playerData = prefs.GetInt(IsFirstGameKey, 1) == 1 ? FirstGameData(prefs) : PlayerSaveData.Load(Scene.Storage);
        Levels.Init(playerData);
    }

    private PlayerSaveData FirstGameData(Preferences prefs)
    {
        // The flag says no progress file was ever made; a valid one on disk means the preferences were lost
        // (a damaged or deleted preferences file). Writing level 0 over it would throw the player's progress away.
        if (PlayerSaveData.TryLoadStored(Scene.Storage, out var stored))
        {
            Scene.Log.Warning($"The first-game preference was missing; the saved progress (level {stored.levelIndex}) is kept");
            MarkFirstGameDone(prefs);
            return stored;
        }
        var fresh = PlayerSaveData.New();
        // A failed save leaves the preference at 1, so the next start writes the file again; the player still
        // gets to play from level 0.
        if (TrySave(fresh)) MarkFirstGameDone(prefs);
        return fresh;
    }

    private void MarkFirstGameDone(Preferences prefs)
    {
        prefs.SetInt(IsFirstGameKey, 0);
        firstGameFlagUnsaved = !TryFlush(prefs);
    }

    private void SetStartLevelSettings(bool skipStartScreen)
    {
        // A level that could not be created has been reported by LevelsManager; nothing is being played now.
        if (Levels.CurLevelController is not { } controller)
        {
            IsRun = false;
            return;
        }

        if (winCo is not null) StopRoutine(winCo);
        if (skipStartScreen)
        {
            ShowGameScreen();
            IsRun = true;
        }
        else
        {
            ShowStartScreen();
        }
        // Everything the end of a level relies on is in place before Init, since a level may end inside it
        // (a board on which nobody can move, say).
        controller.OnEndLevel += OnLevelEnd;
        SetLevelTexts(Levels.TotalLevelIndex);
        Analytics?.OnLevelStarted(Levels.LevelIndex);
        controller.Init(Levels.CurLevelData!);
    }

    private void OnLevelEnd(object winData)
    {
        var level = Levels.CurLevelData;
        var kind = level?.GetType();
        if (kind == typeof(FluidLevelObj))
        {
            if (winData is not Color color)
            {
                Scene.Log.Error($"OnLevelEnd() expected a Color from a fill-colour level, got {winData?.GetType().FullName ?? "null"}");
                return;
            }
            ColorsGameWin(color);
        }
        else if (kind == typeof(PuzzleLevelObj))
        {
            if (winData is not bool isWin)
            {
                Scene.Log.Error($"OnLevelEnd() expected a bool from a territory level, got {winData?.GetType().FullName ?? "null"}");
                return;
            }
            PuzzleGameWin(isWin);
        }
        else
        {
            Scene.Log.Error($"OnLevelEnd() haven't behavior for manage{winData?.GetType().FullName} type");
        }
    }

    private void ColorsGameWin(Color winColor)
    {
        // A fill-colour level ends once; a repeated end event is ignored.
        if (Levels.CurLevelController is { } controller) controller.OnEndLevel -= OnLevelEnd;
        // The running level's colours are the ones in play (the palette may have changed them); the asset's own
        // colour stands in only for a controller that does not keep them.
        var playerColor = Levels.CurLevelController is FluidLevelController fill
            ? fill.levelData.playerColor
            : ((FluidLevelObj)Levels.CurLevelData!).LevelData.playerColor;
        if (ColorEquality.AreEqual(winColor, playerColor)) OnWin();
        else OnLoose();
    }

    private void PuzzleGameWin(bool isWin)
    {
        if (isWin) OnWin();
        else OnLoose();
    }

    private void OnWin()
    {
        IsRun = false;
        playerData.levelIndex = LevelsManager.Next(Levels.TotalLevelIndex);
        if (startLevelOverride is null) SaveProgress();
        winCo = StartRoutine(WinCo());
        Analytics?.OnLevelFinished(LevelFinishedResult.win);
    }

    private void SaveProgress()
    {
        // A full disk must not leave the player stuck on a finished level: the progress stays in memory and
        // the next win writes it again.
        // A first-game flag that never reached the disk would make the next start write level 0 over this win.
        if (TrySave(playerData) && firstGameFlagUnsaved) firstGameFlagUnsaved = !TryFlush(Scene.Storage.Preferences);
    }

    private bool firstGameFlagUnsaved;

    private bool TrySave(PlayerSaveData data)
    {
        try
        {
            PlayerSaveData.Save(Scene.Storage, data);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Scene.Log.Error($"Progress could not be saved: {ex.Message}");
            return false;
        }
    }

    private bool TryFlush(Preferences prefs)
    {
        try
        {
            prefs.Flush();
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Scene.Log.Error($"Preferences could not be saved: {ex.Message}");
            return false;
        }
    }

    private void OnLoose()
    {
        IsRun = false;
        ShowLooseScreen();
        Analytics?.OnLevelFinished(LevelFinishedResult.lose);
    }

    private IEnumerator WinCo()
    {
        ShowWinScreen();
        yield return Wait.Frame;
        winCo = null;
    }

    private AnalyticsManager? Analytics
    {
        get
        {
            var analytics = AnalyticsManager.Instance;
            if (analytics is null) Scene.Log.Error("GameManager found no AnalyticsManager in the scene");
            return analytics;
        }
    }

    // ----- screens -----

    private UIManager? Ui
    {
        get
        {
            var ui = UIManager.Instance;
            if (ui is null) Scene.Log.Error("GameManager found no UIManager in the scene");
            return ui;
        }
    }

    private void ShowScreen(Screens screen) => Ui?.ActivScreen(screen);
    private void ShowGameScreen() => ShowScreen(Screens.Game);
    private void ShowStartScreen() => ShowScreen(Screens.Start);
    private void ShowWinScreen() => ShowScreen(Screens.Win);
    private void ShowLooseScreen() => ShowScreen(Screens.Loose);

    private void SetLevelTexts(int totalLevelIndex)
    {
        if (Ui is not { } ui) return;
        ui.GameScreen?.SetStartLevelInfo(totalLevelIndex);
        ui.GameScreen?.SetTipFor(Levels.CurLevelData);
        ui.WinScreen?.SetStartLevelInfo(totalLevelIndex);
    }
}
