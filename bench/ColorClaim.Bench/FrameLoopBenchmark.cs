using System.Collections;
using BenchmarkDotNet.Attributes;
using ColorClaim.Engine;

namespace ColorClaim.Bench;

/// <summary>
/// The frame loop with a board's worth of components, against one steady frame of the same scene. Every ratio
/// should stay put when <see cref="N"/> grows fourfold: anything that climbs has gone quadratic.
/// </summary>
[MemoryDiagnoser]
public class FrameLoopBenchmark
{
    private Scene scene = null!;

    [Params(1000, 4000)]
    public int N;

    private sealed class Ticks : Component
    {
        public int Frames;
        protected override void OnFrame() => Frames++;
    }

    private static IEnumerator EveryFrame()
    {
        while (true) yield return Wait.Frame;
    }

    [IterationSetup]
    public void Setup()
    {
        scene = new Scene(logSink: new MemoryLogSink());
        var board = scene.CreateObject("board");
        for (int i = 0; i < N; i++)
        {
            var ball = scene.CreateObject("ball").AddComponent<Ticks>();
            ball.StartRoutine(EveryFrame());
            scene.CreateObject("cell", board.Transform).AddComponent<Ticks>();
        }
        scene.Step(1f / 60f);
    }

    [Benchmark(Baseline = true)]
    public void Steady_frame() => scene.Step(1f / 60f);

    [Benchmark]
    public void Destroy_every_object_in_one_frame()
    {
        foreach (var root in scene.RootObjects.ToArray()) Scene.Current!.Destroy(root);
        scene.Step(1f / 60f);
    }

    [Benchmark]
    public void Deactivate_every_object()
    {
        foreach (var root in scene.RootObjects.ToArray()) root.SetActive(false);
    }

    [Benchmark]
    public void Create_as_many_children_again()
    {
        var board = scene.RootObjects[0].Transform;
        for (int i = 0; i < N; i++) scene.CreateObject("cell", board).AddComponent<Ticks>();
    }
}
