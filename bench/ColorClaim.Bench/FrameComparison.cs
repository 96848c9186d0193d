using System.Diagnostics;
using ColorClaim.Content;
using ColorClaim.Content.Tools;
using ColorClaim.Engine.Desktop;
using ColorClaim.Engine.Rendering;
using ColorClaim.Game;

namespace ColorClaim.Bench;

/// <summary>
/// A real drawn frame of the game with a full board: the big board played headless to its result (over a
/// thousand balls) and left to settle, then drawn in the game window frame after frame, against frames of an
/// empty scene in the same window, taken in turn. Reports work time per frame and the bytes each frame allocates
/// (the scene step alone, and the whole frame). The baseline is a cleared frame shown in the same window.
/// Needs a display (run under xvfb-run).
/// </summary>
public static class FrameComparison
{
    private const float Dt = 1f / 60f;

    public static int Run(string[] args)
    {
        int frames = args.Length > 1 && int.TryParse(args[1], out int f) ? f : 300;
        var levels = LevelCatalog.LoadDefault();
        int level = Enumerable.Range(0, levels.Count).MaxBy(i => levels[i] is PuzzleLevelObj p
            ? p.LevelData.areaIdsData.GridSize.x * p.LevelData.areaIdsData.GridSize.y : 0);

        using var window = new GameWindow(new WindowOptions());
        using var session = new AutoplaySession(levels, level, seed: 1, maxSeconds: 300f);
        while (!session.BeforeFrame()) session.Scene.Step(Dt);
        // The result screen's replay and the balls' rise and fall end within a few seconds.
        session.Scene.RunFor(6f, Dt);
        var board = session.Scene;
        Console.WriteLine($"{levels[level]}: {session.CountBalls()} balls on the board, {(session.Won ? "won" : "lost")}");

        window.Attach(board);
        // Warm both: uploads, first-use compilation, the queue's batches.
        for (int i = 0; i < 60; i++)
        {
            window.Frame(board, Dt);
            EmptyWindow.DrawEmptyFrame();
        }

        // Room for every frame up front: a list growing inside the timed part would count as the frame's allocation.
        var full = new List<double>(frames);
        var blank = new List<double>(frames);
        var draws = new List<double>(frames);
        var culled = new List<int>(frames);
        long frameBytes = 0, stepBytes = 0;
        for (int i = 0; i < frames; i++)
        {
            // Every thread's allocations: the window's frame steps its physics on a thread of its own.
            long before = GC.GetTotalAllocatedBytes(precise: true);
            long t0 = Stopwatch.GetTimestamp();
            window.Frame(board, Dt);
            full.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            frameBytes += GC.GetTotalAllocatedBytes(precise: true) - before;
            draws.Add(window.LastDrawMilliseconds + window.LastPresentMilliseconds);
            culled.Add(window.SceneRenderer.Queue.Culled);

            t0 = Stopwatch.GetTimestamp();
            EmptyWindow.DrawEmptyFrame();
            blank.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        }
        for (int i = 0; i < frames; i++)
        {
            long before = GC.GetTotalAllocatedBytes(precise: true);
            board.Step(Dt);
            stepBytes += GC.GetTotalAllocatedBytes(precise: true) - before;
        }

        long sceneBytes = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++) window.SceneRenderer.Draw(board, 540, 960);
        sceneBytes = GC.GetAllocatedBytesForCurrentThread() - sceneBytes;
        Console.WriteLine($"  the 3D view alone: {sceneBytes / (double)frames:F0} bytes a frame");
        long queueBytes = GC.GetAllocatedBytesForCurrentThread();
        var mainCamera = Camera.MainOf(board);
        for (int i = 0; i < frames; i++) window.SceneRenderer.Queue.Build(board, mainCamera, 540f / 960f);
        queueBytes = GC.GetAllocatedBytesForCurrentThread() - queueBytes;
        Console.WriteLine($"  of which the render queue: {queueBytes / (double)frames:F0} bytes a frame");

        double a = Percentile(full, 50), b = Percentile(blank, 50);
        // The process runs with the invariant culture: plain interpolation prints points, not commas.
        Console.WriteLine(
            $"full board frame: median {a:F2} ms, p95 {Percentile(full, 95):F2} ms (drawing and showing {Percentile(draws, 50):F2} ms); " +
            $"empty frame {b:F2} ms; ratio {a / b:F2}x");
        Console.WriteLine(
            $"allocated per frame: {frameBytes / (double)frames:F0} bytes in all, of which the scene step {stepBytes / (double)frames:F0}; " +
            $"drawing {(frameBytes - stepBytes) / (double)frames:F0}");
        if (Environment.GetEnvironmentVariable("FRAME_PICTURE") is { Length: > 0 } picture) window.Frame(board, Dt, capture: true)!.SavePng(picture);
        else window.Frame(board, Dt);
        var q = window.SceneRenderer.Queue;
        Console.WriteLine($"board: camera {Camera.MainOf(board)?.Transform.Position}, {q.Batches.Count} batches: " +
                          string.Join(", ", q.Batches.Select(x => $"{x.Mesh.Name} x{x.Transforms.Count}")));
        Console.WriteLine($"spheres drawn as quads: {window.SceneRenderer.SpheresAsQuads}; renderers outside the view: {culled[^1]}");
        return 0;
    }

    private static double Percentile(List<double> xs, double p)
    {
        var s = xs.ToArray();
        Array.Sort(s);
        return s[Math.Clamp((int)Math.Ceiling(p / 100 * s.Length) - 1, 0, s.Length - 1)];
    }
}
