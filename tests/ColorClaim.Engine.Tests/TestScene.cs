/*
 * Wraps a seeded Scene and its log sink, steps it at a fixed rate, and attaches recorders that may
 * share one journal.
 */
namespace ColorClaim.Engine.Tests;

/// <summary>A scene with a log the test reads and a fixed 60 Hz step.</summary>
public sealed class TestScene
{
    public const float Dt = 1f / 60f;

    public TestScene()
    {
        // Property initializers run before the constructor body, so Log already exists here.
        Scene = new Scene(seed: 1, logSink: Log);
    }

    public MemoryLogSink Log { get; } = new();
    public Scene Scene { get; }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Scene.Step(Dt);
    }

    public T Add<T>(string name, List<string>? journal = null, Transform? parent = null) where T : Recorder, new()
    {
        var obj = Scene.CreateObject(name, parent);
        var r = new T();
        // Set before AddComponent, so anything recorded on attachment reaches the caller's list.
        if (journal is not null) r.Journal = journal;
        obj.AddComponent(r);
        return r;
    }

    public string[] Errors => Log.Messages(LogLevel.Error).ToArray();
}
