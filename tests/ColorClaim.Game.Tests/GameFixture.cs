using System.Numerics;
using ColorClaim.Engine;
using ColorClaim.Engine.Rendering;
using ColorClaim.Engine.UI;
using ColorClaim.Game.Common;
using ColorClaim.Game.UI;

namespace ColorClaim.Game.Tests;

/// <summary>
/// The game's scene as the editor would lay it out, cut down to what the game flow touches: the game object with
/// the level list, game manager and analytics; the level camera; and a UI manager whose four screens are plain
/// panels, so which one is shown is all a test reads. The level labels sit on real screens that are never shown.
/// </summary>
public sealed class GameFixture : IDisposable
{
    public const float Dt = 1f / 60f;
    public static readonly Vector3 CameraStart = new(0, 10, -10);

    private readonly TempDataDirectory data;

    public GameFixture(List<LevelObjBase> levels, Action<LevelsManager>? configure = null)
    {
        data = new TempDataDirectory();
        Scene = new Scene(logSink: Log, storage: data.Storage);
        Scene.SetService<IAnalyticsSdk>(Sdk);
        using (Scene.DeferCreation())
        {
            var cam = Scene.CreateObject("camera");
            cam.Tag = Camera.MainCameraTag;
            cam.Transform.Position = CameraStart;
            cam.Transform.LookAt(Vector3.Zero);
            Camera = cam.AddComponent<Camera>();
            cam.AddComponent<CameraLevelPosition>();

            var ui = Scene.CreateObject("ui");
            Ui = ui.AddComponent<UIManager>();
            Ui.screensList = new BaseScreen?[Enum.GetValues<Screens>().Length];
            foreach (var s in Enum.GetValues<Screens>())
            {
                var panel = Scene.CreateObject(s.ToString(), ui.Transform);
                panel.SetActive(false);
                Ui.screensList[(int)s] = panel.AddComponent<PlainScreen>();
            }
            var labels = Scene.CreateObject("labels", ui.Transform);
            labels.SetActive(false);
            Ui.gameScreen = labels.AddComponent<GameScreen>();
            Ui.gameScreen.levelText = Scene.CreateObject("game-level", labels.Transform).AddComponent<Label>();
            Ui.winScreen = labels.AddComponent<WinScreen>();
            Ui.winScreen.levelText = Scene.CreateObject("win-level", labels.Transform).AddComponent<Label>();

            var game = Scene.CreateObject("game");
            Levels = game.AddComponent<LevelsManager>();
            Levels.levels = levels;
            configure?.Invoke(Levels);
            Game = game.AddComponent<GameManager>();
            Game.targetFrameRate = 30;
            game.AddComponent<AnalyticsManager>();
        }
    }

    public sealed class PlainScreen : BaseScreen;

    public MemoryLogSink Log { get; } = new();
    public RecordingSdk Sdk { get; } = new();
    public Scene Scene { get; }
    public Camera Camera { get; }
    public UIManager Ui { get; }
    public LevelsManager Levels { get; }
    public GameManager Game { get; }
    public TempDataDirectory Data => data;

    public TestController Controller => (TestController)Levels.CurLevelController!;

    /// <summary>The one screen shown, or null when none or several are.</summary>
    public Screens? Shown
    {
        get
        {
            var shown = Enum.GetValues<Screens>().Where(s => Ui.screensList[(int)s]!.SceneObject.ActiveSelf).ToArray();
            return shown.Length == 1 ? shown[0] : null;
        }
    }

    public string GameLevelText => Ui.gameScreen!.levelText!.Text;
    public string WinLevelText => Ui.winScreen!.levelText!.Text;
    public string[] Errors => Log.Messages(LogLevel.Error).ToArray();

    public byte[]? StateFile => File.Exists(data.StatePath) ? File.ReadAllBytes(data.StatePath) : null;
    public int? StoredProgress => StateFile is { } b ? BitConverter.ToInt32(b, 134) : null;

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Scene.Step(Dt);
    }

    /// <summary>Starts the game: the first frame loads the progress and starts the current level.</summary>
    public GameFixture Start()
    {
        Step();
        return this;
    }

    public void Dispose() => data.Dispose();

    /// <summary>Writes what earlier runs would have left: the preference (null: absent) and the progress file (null: none).</summary>
    public GameFixture Install(int? isFirstGame, int? progress)
    {
        var earlier = data.Storage;
        if (progress is { } p) PlayerSaveData.Save(earlier, new PlayerSaveData { levelIndex = p });
        var prefs = earlier.Preferences;
        if (isFirstGame is { } f) prefs.SetInt(GameManager.IsFirstGameKey, f);
        prefs.Flush();
        return this;
    }

    public int StoredPreference => ReadPreferences().GetInt(GameManager.IsFirstGameKey, 1);

    public bool HasStoredPreference => ReadPreferences().HasKey(GameManager.IsFirstGameKey);

    // What a fresh start would read from disk.
    private Preferences ReadPreferences() => data.Storage.Preferences;
}
