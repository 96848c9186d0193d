using System.Collections;
using ColorClaim.Engine;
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

    /// <summary>Open on the start screen (the level waits behind it) instead of straight in the level. The game
    /// sets it; a chosen start level (<see cref="startLevelOverride"/>) always opens straight in the level.</summary>
    public bool showStartScreen;

    private LevelsManager? levelsManager;
    private PlayerSaveData playerData = PlayerSaveData.New();
    private RoutineHandle? winCo;

    /// <summary>True while a level is being played.</summary>
    public bool IsRun { get; private set; }

    /// <summary>The player is still in the first pass through the level list.</summary>
    public bool IsFirtsLevelsCirce => Levels.TotalLevelIndex < Levels.OriginalLevelsCount;

    public PlayerSaveData PlayerData => playerData;

    /// <summary>Stars, best shares and tries per level; read at start-up, written after each level's end.</summary>
    public LevelRecords Records { get; private set; } = new();

    /// <summary>How the last level to end went, for the result screens; null before the first end.</summary>
    public LevelOutcome? LastOutcome { get; private set; }

    /// <summary>True while a level already won is played again from the map: its end changes only its records,
    /// never the progress.</summary>
    public bool IsReplay { get; private set; }

    /// <summary>The list position the saved progress points at (the next level to win).</summary>
    public int ProgressPosition => Levels.OriginalLevelsCount > 0 ? Math.Max(0, playerData.levelIndex) % Levels.OriginalLevelsCount : 0;

    /// <summary>The round of the list the saved progress is in, from 1.</summary>
    public int ProgressRound => Levels.OriginalLevelsCount > 0 ? Math.Max(0, playerData.levelIndex) / Levels.OriginalLevelsCount + 1 : 1;

    /// <summary>Whether the level at list position <paramref name="position"/> has been won (it can be replayed).
    /// Past the first round every level has.</summary>
    public bool IsWonPosition(int position) => ProgressRound > 1 || position < ProgressPosition;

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
        if (!showStartScreen || startLevelOverride is not null)
        {
            RestartLevel(true);
            return;
        }
        // The start screen shows at once; the level is made behind it a frame later, so the first frame is not
        // kept waiting for the level's set-up and its first drawing.
        IsRun = false;
        ShowStartScreen();
        StartRoutine(MakeLevelBehindStartScreen());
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

    /// <summary>
    /// Plays list position <paramref name="position"/> from the map: the level the progress points at is played as
    /// usual; a level already won is replayed, which never moves the progress (its win updates only its records).
    /// A locked level is refused: false, nothing changes.
    /// </summary>
    public bool PlayFromMap(int position)
    {
        if (position < 0 || position >= Levels.OriginalLevelsCount) return false;
        if (position == ProgressPosition)
        {
            ResumeProgress(skipStartScreen: true);
            return true;
        }
        if (!IsWonPosition(position)) return false;
        // The counters come back to the saved progress first, so nothing of an earlier replay lingers.
        Levels.Init(playerData);
        IsReplay = true;
        RunLevelByIndex(position, true);
        return true;
    }

    /// <summary>Leaves any replay and creates the level the progress points at, on the in-game screen or, with
    /// <paramref name="skipStartScreen"/> false, waiting behind the start screen.</summary>
    public void ResumeProgress(bool skipStartScreen)
    {
        IsReplay = false;
        IsRun = false;
        Levels.Init(playerData);
        RestartLevel(skipStartScreen);
    }

    /// <summary>Opens the level map, leaving any level in play: the level the progress points at waits behind it.</summary>
    public void OpenMap()
    {
        ResumeProgress(skipStartScreen: false);
        ShowScreen(Screens.Map);
    }

    /// <summary>The win screen's next button: after a replay back to the level the progress points at; after the
    /// last level of the list the finish screen first; otherwise the next level.</summary>
    public void NextAfterWin()
    {
        if (IsReplay)
        {
            ResumeProgress(skipStartScreen: true);
            return;
        }
        if (Levels.LevelIndex == Levels.OriginalLevelsCount - 1 && Ui?.screensList.Length > (int)Screens.Finish
            && Ui.screensList[(int)Screens.Finish] is { IsLive: true })
        {
            ShowScreen(Screens.Finish);
            return;
        }
        NextLevel(true);
    }

    private IEnumerator MakeLevelBehindStartScreen()
    {
        yield return Wait.Frame;
        // A level chosen meanwhile (from the map) stands; after Play the level starts at once.
        if (Levels.CurLevelController is null) RestartLevel(skipStartScreen: IsRun);
    }

    private void LoadData()
    {
        Records = LevelRecords.Load(Scene.Storage, Scene.Log);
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
        LastOutcome = null;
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
        SetLevelTexts(ShownLevelIndex, controller);
        Analytics?.OnLevelStarted(Levels.LevelIndex);
        controller.Init(Levels.CurLevelData!);
    }

    /// <summary>The level number the screens show, from 0. The level the progress points at shows the progress
    /// number, which keeps counting up past the list's end (the debug index stands in for that level); a level
    /// played out of turn (a replay from the map, a jump to a list position) shows its own place in the list.</summary>
    private int ShownLevelIndex
    {
        get
        {
            int count = Levels.OriginalLevelsCount;
            bool progressLevel = Levels.useDebugIndex || (count > 0 && Levels.LevelIndex == Levels.TotalLevelIndex % count);
            return !IsReplay && progressLevel ? Levels.TotalLevelIndex : Levels.LevelIndex;
        }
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
        // The controller knows which colour is the player's in play (the palette may have changed it).
        if (Levels.CurLevelController?.IsPlayersWin(winColor) == true) OnWin();
        else OnLoose();
    }

    private void PuzzleGameWin(bool isWin)
    {
        if (Levels.CurLevelController?.IsPlayersWin(isWin) ?? isWin) OnWin();
        else OnLoose();
    }

    private void OnWin()
    {
        IsRun = false;
        if (!IsReplay)
        {
            playerData.levelIndex = LevelsManager.Next(Levels.TotalLevelIndex);
            if (startLevelOverride is null) SaveProgress();
        }
        RecordOutcome(true);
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

    // The records never decide anything about the progress: they are written after it, and a failure to write
    // them is only logged.
    private void RecordOutcome(bool won)
    {
        if (Levels.CurLevelData is not { } level) return;
        var bar = Ui?.GameScreen?.ProgressBar;
        float share = LevelStars.PlayerShare(bar, Levels.CurLevelController?.MainPlayerColor) ?? 0f;
        int stars = LevelStars.For(level, won, share, LevelStars.Sides(bar));
        float previousBest = Records.Get(level)?.BestShare ?? 0f;
        bool best = Records.Add(level, won, share, stars);
        LastOutcome = new LevelOutcome(won, stars, share, best && previousBest > 0f);
        if (startLevelOverride is not null) return;
        try
        {
            Records.Save(Scene.Storage);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Scene.Log.Error($"Level records could not be saved: {ex.Message}");
        }
    }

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
        RecordOutcome(false);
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

    private void SetLevelTexts(int totalLevelIndex, LevelControllerBase controller)
    {
        if (Ui is not { } ui) return;
        ui.GameScreen?.SetStartLevelInfo(totalLevelIndex);
        ui.GameScreen?.SetTip(controller.Status.Tip);
        ui.WinScreen?.SetStartLevelInfo(totalLevelIndex);
    }
}
