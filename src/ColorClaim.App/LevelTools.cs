using System.Diagnostics;
using ColorClaim.Content;
using ColorClaim.Content.Tools;
using ColorClaim.Engine.Desktop;
using ColorClaim.Engine.Physics;
using ColorClaim.Game;

namespace ColorClaim.App;

/// <summary>The designer's commands: check the level files, and play every level headless.</summary>
public static class LevelTools
{
    public const int LevelErrorsExit = 3;

    public static IReadOnlyList<LevelObjBase> Load(string? directory) =>
        directory is null ? LevelCatalog.LoadDefault() : LevelCatalog.Load(Path.GetFullPath(directory), ContentTemplates.Levels);

    public static int Check(string? directory, TextWriter output, TextWriter error)
    {
        string dir = directory is null ? LevelCatalog.DefaultDirectory : Path.GetFullPath(directory);
        var errors = LevelCatalog.Validate(new Engine.ContentFolder(dir), ContentTemplates.Levels, out var levels);
        if (errors.Count == 0)
        {
            output.WriteLine($"{levels.Count} levels in {dir}: all good");
            return 0;
        }
        foreach (var line in LevelFileError.Listing(errors)) error.WriteLine(line);
        error.WriteLine($"{errors.Count} problem{(errors.Count == 1 ? "" : "s")} in {dir}");
        return LevelErrorsExit;
    }

    /// <summary>Draws the models' images into <paramref name="imagesDirectory"/> and prints each fill level's unreachable count; exit 1 when a file's count is off.</summary>
    public static int MakeFluidImages(string imagesDirectory, string? levelsDirectory, TextWriter output)
    {
        FluidImageTool.WriteImages(Path.GetFullPath(imagesDirectory), output);
        string dir = levelsDirectory is null ? LevelCatalog.DefaultDirectory : Path.GetFullPath(levelsDirectory);
        return FluidImageTool.ReportUnreachable(dir, output) == 0 ? 0 : 1;
    }

    /// <summary>
    /// Plays every level (or only <paramref name="only"/>); exit 0 when each reached a result without warnings.
    /// Every level's line carries its difficulty, measured from <paramref name="seed"/> (which also seeds the
    /// computers of the scripted play). Headless, up to <paramref name="jobs"/> levels play side by side, each in a
    /// world of its own stepped on one thread, and their lines come out in list order as one at a time gives them.
    /// With <paramref name="window"/> the levels are played one after the other, visibly in the game window, through
    /// the same scripted presses, and each level's result screen is shown for <see cref="ResultScreenSeconds"/>
    /// more; with <paramref name="frameStats"/> every level also prints its frame work times and its peak ball
    /// count, and headless, what its physics steps cost stage by stage. With <paramref name="fastForward"/> the
    /// windowed player holds the fast-forward button whenever it shows.
    /// </summary>
    public static int Autoplay(string? directory, int? only, TextWriter output, TextWriter error, bool window = false, bool frameStats = false,
        int seed = DefaultSeed, int jobs = 1, bool fastForward = false)
    {
        IReadOnlyList<LevelObjBase> levels;
        try
        {
            levels = Load(directory);
        }
        catch (LevelLoadException e)
        {
            error.WriteLine(e.Message);
            return LevelErrorsExit;
        }
        var indices = only is int i ? new[] { ((i % levels.Count) + levels.Count) % levels.Count } : Enumerable.Range(0, levels.Count).ToArray();
        int bad = 0;
        GameWindow? shown = null;
        try
        {
            if (window) shown = new GameWindow(new WindowOptions { Title = AppIdentity.WindowTitle, Warn = error.WriteLine });
            if (shown is null)
            {
                foreach (var result in PlayAllHeadless(directory, levels, indices, output, frameStats, seed, jobs))
                    if (!result.Finished || result.Problems.Count > 0) bad++;
            }
            else
            {
                foreach (int index in indices)
                {
                    var result = PlayShown(shown, levels, index, output, frameStats, seed, fastForward);
                    if (result is null) break;
                    if (!result.Finished || result.Problems.Count > 0) bad++;
                }
            }
        }
        catch (DisplayUnavailableException e)
        {
            error.WriteLine($"ColorClaim: {e.Message}. To run without a screen, use xvfb-run -a, or drop --window");
            return 2;
        }
        finally
        {
            shown?.Dispose();
        }
        string levelsWord = indices.Length == 1 ? "level" : "levels";
        output.WriteLine(bad == 0 ? $"{indices.Length} {levelsWord} played to a result" : $"{bad} of {indices.Length} {levelsWord} had problems");
        return bad == 0 ? 0 : 1;
    }

    /// <summary>The seed of the difficulty games and of the scripted play's computers when none is given.</summary>
    public const int DefaultSeed = 1;

    /// <summary>How long a windowed autoplay keeps showing a level's result screen.</summary>
    public const float ResultScreenSeconds = 3f;

    /// <summary>
    /// Plays the levels at <paramref name="indices"/> of <paramref name="levels"/> (read from
    /// <paramref name="directory"/>) headless, up to <paramref name="jobs"/> side by side, and writes each level's
    /// lines to <paramref name="output"/> in list order; yields the results in that order as they are written.
    /// </summary>
    public static IEnumerable<AutoplayResult> PlayAllHeadless(string? directory, IReadOnlyList<LevelObjBase> levels, int[] indices, TextWriter output,
        bool frameStats, int seed, int jobs)
    {
        if (jobs > 1 && indices.Length > 1) return PlaySideBySide(directory, indices, Costliest(levels, indices), output, frameStats, seed, jobs);
        return indices.Select(index => PlayHeadless(levels, index, output, frameStats, seed));
    }

    // The order in which side-by-side play starts the levels: the costliest first, as its kind reckons (the
    // territory boards with the most cells), so that no long level starts last and runs on alone.
    private static int[] Costliest(IReadOnlyList<LevelObjBase> levels, int[] indices) =>
        Enumerable.Range(0, indices.Length)
            .OrderByDescending(k => LevelCatalog.KindOf(levels[indices[k]])?.PlayCost(levels[indices[k]]) ?? 0)
            .ThenBy(k => k).ToArray();

    /// <summary>
    /// Plays <paramref name="indices"/> on <paramref name="jobs"/> threads of their own, each taking the next level
    /// of <paramref name="startOrder"/> (positions in <paramref name="indices"/>) when it is done with one; yields each level's result once its lines and those of every level before it have
    /// been written. Each thread reads the level list itself, so no level data is shared between worlds, and steps
    /// its worlds on that one thread: worlds stepped by the physics library's shared workers would wait for each other.
    /// </summary>
    private static IEnumerable<AutoplayResult> PlaySideBySide(string? directory, int[] indices, int[] startOrder, TextWriter output, bool frameStats, int seed, int jobs)
    {
        var texts = new string?[indices.Length];
        var results = new AutoplayResult?[indices.Length];
        var failures = new Exception?[indices.Length];
        int next = -1;
        var gate = new object();
        var threads = Enumerable.Range(0, Math.Min(jobs, indices.Length)).Select(_ => new Thread(() =>
        {
            IReadOnlyList<LevelObjBase>? levels = null;
            int taken;
            while ((taken = Interlocked.Increment(ref next)) < indices.Length)
            {
                int k = startOrder[taken];
                var text = new StringWriter();
                try
                {
                    levels ??= Load(directory);
                    results[k] = PlayHeadless(levels, indices[k], text, frameStats, seed, singleThreaded: true);
                }
                catch (Exception e)
                {
                    failures[k] = e;
                }
                lock (gate)
                {
                    texts[k] = text.ToString();
                    Monitor.PulseAll(gate);
                }
            }
        })
        { IsBackground = true, Name = "autoplay" }).ToList();
        foreach (var t in threads) t.Start();
        for (int k = 0; k < indices.Length; k++)
        {
            string text;
            lock (gate)
            {
                while (texts[k] is null) Monitor.Wait(gate);
                text = texts[k]!;
            }
            output.Write(text);
            if (failures[k] is { } failure) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(failure);
            yield return results[k]!;
        }
        foreach (var t in threads) t.Join();
    }

    private static AutoplayResult PlayHeadless(IReadOnlyList<LevelObjBase> levels, int index, TextWriter output, bool frameStats, int seed, bool singleThreaded = false)
    {
        // A difficulty that needs nothing of the play (a territory board's games and best play) is measured beside
        // it, on a thread of its own.
        var level = levels[index];
        var beside = LevelCatalog.KindOf(level) is { DifficultyNeedsPlan: false } kind ? Task.Run(() => kind.Difficulty(level, seed, null)) : null;
        using var session = new AutoplaySession(levels, index, seed);
        var world = session.Scene.GetService<PhysicsWorld>();
        if (singleThreaded && world is not null) world.Multithreaded = false;
        var steps = frameStats ? new FrameStats() : null;
        var physics = frameStats && world is not null ? world.Profile = new PhysicsStepProfile() : null;
        var clock = Stopwatch.StartNew();
        long before = 0;
        while (!session.BeforeFrame())
        {
            if (steps is not null) before = Stopwatch.GetTimestamp();
            session.Scene.Step(AutoplaySession.Dt);
            steps?.Add(Stopwatch.GetElapsedTime(before).TotalMilliseconds);
        }
        var played = session.Result(clock.Elapsed.TotalSeconds);
        var result = beside is null ? Measured(played, level, seed) : played with { Difficulty = beside.Result };
        output.WriteLine(result);
        if (steps is not null) output.WriteLine($"     step {steps.Summary()}; peak {session.PeakBalls} balls");
        if (physics is { LargestIsland: > 0 }) output.WriteLine($"     physics {physics.Summary()}");
        return result;
    }

    private static AutoplayResult Measured(AutoplayResult result, LevelObjBase level, int seed) =>
        result with { Difficulty = LevelDifficulty.Of(level, seed, result.WinningShare) };

    private static string Brief(FrameStats s) =>
        FormattableString.Invariant($"{s.Percentile(50):F1}/{s.Percentile(95):F1}");

    // Null when the window was closed.
    private static AutoplayResult? PlayShown(GameWindow window, IReadOnlyList<LevelObjBase> levels, int index, TextWriter output, bool frameStats, int seed,
        bool fastForward)
    {
        using var session = new AutoplaySession(levels, index, seed) { HoldsFastForward = fastForward };
        var play = frameStats ? new FrameStats() : null;
        var playParts = new FrameParts(window);
        var clock = Stopwatch.StartNew();
        Action? afterFrame = frameStats ? playParts.Add : null;
        // The session's presses are queued before each fixed step, exactly as headless.
        if (!window.RunScripted(session.Scene, session.BeforeFrame, play, afterFrame)) return null;
        double wall = clock.Elapsed.TotalSeconds;
        var result = Measured(session.Result(wall), levels[index], seed);
        output.WriteLine(result);
        var end = frameStats ? new FrameStats() : null;
        var endParts = new FrameParts(window);
        float until = session.Scene.Time.GameTime + ResultScreenSeconds;
        if (!window.RunScripted(session.Scene, () => session.Scene.Time.GameTime >= until, end, frameStats ? endParts.Add : null)) return null;
        if (play is not null && end is not null)
        {
            output.WriteLine($"     play   work {play.Summary()}; peak {session.PeakBalls} balls");
            output.WriteLine($"       of which {playParts}");
            output.WriteLine($"     result work {end.Summary()}");
            output.WriteLine($"       of which {endParts}");
        }
        return result;
    }

    // The parts of each frame's work, as the window timed them.
    private sealed class FrameParts(GameWindow window)
    {
        private readonly FrameStats step = new(), draw = new(), present = new();

        public void Add()
        {
            step.Add(window.LastStepMilliseconds);
            draw.Add(window.LastDrawMilliseconds);
            present.Add(window.LastPresentMilliseconds);
        }

        public override string ToString() => $"step {Brief(step)}, draw {Brief(draw)}, present {Brief(present)}";
    }
}
