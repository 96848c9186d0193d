using ColorClaim.Engine;
using ColorClaim.Engine.UI;
using ColorClaim.Game;
using ColorClaim.Game.UI;

namespace ColorClaim.Content.Tests;

/// <summary>The main scene over scripted levels, in its own data directory, with a log the test reads.</summary>
public sealed class MainSceneFixture : IDisposable
{
    public const float Dt = 1f / 60f;

    private readonly TempDataDirectory data = new();
    public readonly MemoryLogSink Log = new();
    public readonly Scene Scene;
    public readonly MainSceneObjects Objects;

    public MainSceneFixture(int levelCount = 3)
        : this(Enumerable.Range(0, levelCount).Select(i => (LevelObjBase)ScriptedLevel.Level(i)).ToList())
    {
    }

    /// <param name="install">Writes what earlier runs left in the data folder, before the scene opens it.</param>
    /// <param name="configure">Sets the built scene up before its first frame (the app's own settings).</param>
    public MainSceneFixture(IReadOnlyList<LevelObjBase> levels, Action<Storage>? install = null, Action<MainSceneObjects>? configure = null)
    {
        install?.Invoke(data.Storage);
        Scene = new Scene(seed: 3, logSink: Log, storage: data.Storage);
        Objects = MainScene.Build(Scene, levels);
        configure?.Invoke(Objects);
        Step();
    }

    public TempDataDirectory Data => data;

    public UIManager Ui => Objects.UIManager;
    public GameManager Game => Objects.GameManager;
    public LevelsManager Levels => Objects.LevelsManager;
    public ScriptedLevel Level => (ScriptedLevel)Levels.CurLevelController!;
    public string[] Errors => Log.Messages(LogLevel.Error).ToArray();

    /// <summary>The screens that are shown, by name.</summary>
    public string[] Shown => Ui.screensList.Where(s => s is { SceneObject.ActiveInHierarchy: true }).Select(s => s!.Name).ToArray();

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Scene.Step(Dt);
    }

    public void Run(float seconds) => Scene.RunFor(seconds, Dt);

    /// <summary>Presses the pointer on the centre of a button's rectangle, in screen pixels, and runs the frame.</summary>
    public void Click(Button button) => ClickAt(button.GetComponent<LayoutRect>()!.Rect.Center);

    public void ClickAt(System.Numerics.Vector2 canvasPoint)
    {
        Scene.Pointer.Script!.Press(Objects.Canvas.CanvasToScreen(canvasPoint));
        Step();
    }

    public void Dispose()
    {
        data.Dispose();
    }
}
