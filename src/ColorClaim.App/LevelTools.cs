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

    // As Load, the surface images kept in images for every list read with it.
    private static IReadOnlyList<LevelObjBase> Load(string? directory, LevelImages images) =>
        directory is null ? LevelCatalog.Load(LevelCatalog.DefaultDirectory, LevelCatalog.Templates, images)
            : LevelCatalog.Load(Path.GetFullPath(directory), ContentTemplates.Levels, images);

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
        if (jobs > 1 && indices.Length > 1) return new SideBySide(directory, levels, indices, frameStats, seed).Play(output, jobs);
        return indices.Select(index => PlayHeadless(levels, index, output, frameStats, seed));
    }

    private static AutoplayResult PlayHeadless(IReadOnlyList<LevelObjBase> levels, int index, TextWriter output, bool frameStats, int seed)
    {
        // A difficulty that needs nothing of the play (a territory board's games and best play) is measured beside
        // it, on a thread of its own.
        var level = levels[index];
        var beside = LevelCatalog.KindOf(level) is { DifficultyNeedsPlan: false } kind ? Task.Run(() => kind.Difficulty(level, seed, null)) : null;
        var (played, stats) = PlayOnly(levels, index, frameStats, seed, singleThreaded: false, prepared: null);
        var result = beside is null ? Measured(played, level, seed) : played with { Difficulty = beside.Result };
        output.Write(Lines(result, stats));
        return result;
    }

    // One level played to its result, and what --frame-stats adds to its line; the difficulty is left to the caller.
    private static (AutoplayResult Played, string Stats) PlayOnly(IReadOnlyList<LevelObjBase> levels, int index, bool frameStats, int seed, bool singleThreaded,
        object? prepared)
    {
        using var session = new AutoplaySession(levels, index, seed, prepared: prepared);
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
        var stats = new StringWriter();
        if (steps is not null) stats.WriteLine($"     step {steps.Summary()}; peak {session.PeakBalls} balls");
        if (physics is { LargestIsland: > 0 }) stats.WriteLine($"     physics {physics.Summary()}");
        return (played, stats.ToString());
    }

    private static string Lines(AutoplayResult result, string stats) => result + Environment.NewLine + stats;

    /// <summary>
    /// The levels played side by side on a fixed number of threads of their own, the whole list's work cut into
    /// pieces those threads take one after the other: each level's play (stepped on the one thread that took it:
    /// worlds stepped by the physics library's shared workers would wait for each other), each difficulty that
    /// needs nothing of the play, and each piece of the work a kind's plan needs before play (each tap of a
    /// fill-colour level's survey), whose play waits for its last piece. The costliest plays go first, as their
    /// kinds reckon (the territory boards with the most cells), then the difficulties, then the plans' pieces,
    /// which keep every thread busy up to the end; a level's play goes before any piece left once its plan's work
    /// is done. Nothing else runs beside the threads, so they never
    /// share a core, and the one that plays the longest board is not slowed by the rest.
    /// </summary>
    private sealed class SideBySide
    {
        private readonly string? directory;
        private readonly IReadOnlyList<LevelObjBase> levels;
        private readonly int[] indices;
        private readonly bool frameStats;
        private readonly int seed;

        // Per position in indices, filled in by the threads under the gate.
        private readonly (AutoplayResult Played, string Stats)?[] played;
        private readonly bool[] measuredBeside;
        private readonly LevelDifficulty?[] difficulty;
        private readonly bool[] measured;
        // The kinds' work before play (a fill-colour level's tap survey), its pieces left, and what it found.
        private readonly PlanWork?[] work;
        private readonly int[] piecesOf;
        private readonly object?[] prepared;
        private readonly Exception?[] failures;

        private readonly object gate = new();
        // The pieces in the order they are taken, and the plays whose plans' work is done, taken first.
        private readonly List<Action> queue = new();
        private readonly Queue<int> readyPlays = new();
        private int nextPiece;
        private int piecesLeft;

        public SideBySide(string? directory, IReadOnlyList<LevelObjBase> levels, int[] indices, bool frameStats, int seed)
        {
            this.directory = directory;
            this.levels = levels;
            this.indices = indices;
            this.frameStats = frameStats;
            this.seed = seed;
            int n = indices.Length;
            played = new (AutoplayResult, string)?[n];
            measuredBeside = new bool[n];
            difficulty = new LevelDifficulty?[n];
            measured = new bool[n];
            work = new PlanWork?[n];
            piecesOf = new int[n];
            prepared = new object?[n];
            failures = new Exception?[n];

            var kinds = Enumerable.Range(0, n).Select(k => LevelCatalog.KindOf(Level(k))).ToArray();
            var costliest = Enumerable.Range(0, n).OrderByDescending(k => kinds[k]?.PlayCost(Level(k)) ?? 0).ThenBy(k => k).ToList();
            for (int k = 0; k < n; k++)
            {
                work[k] = kinds[k]?.PrepareWork(Level(k)) is { Pieces: > 0 } w ? w : null;
                measuredBeside[k] = kinds[k] is { DifficultyNeedsPlan: false };
            }
            foreach (int k in costliest)
                if (work[k] is null) queue.Add(() => Play(k));
            foreach (int k in costliest)
                if (measuredBeside[k]) queue.Add(() => Measure(k));
            for (int k = 0; k < n; k++)
            {
                if (work[k] is null) continue;
                piecesOf[k] = work[k]!.Pieces;
                for (int t = 0; t < piecesOf[k]; t++)
                {
                    int level = k, piece = t;
                    queue.Add(() => Prepare(level, piece));
                }
            }
            // Each prepared level's play joins the pieces once its work is done.
            piecesLeft = queue.Count + work.Count(w => w is not null);
        }

        private LevelObjBase Level(int k) => levels[indices[k]];

        public IEnumerable<AutoplayResult> Play(TextWriter output, int jobs)
        {
            var threads = Enumerable.Range(0, Math.Min(jobs, piecesLeft)).Select(_ => new Thread(Work) { IsBackground = true, Name = "autoplay" }).ToList();
            foreach (var t in threads) t.Start();
            for (int k = 0; k < indices.Length; k++)
            {
                AutoplayResult result;
                string stats;
                lock (gate)
                {
                    while (failures[k] is null && !Done(k)) Monitor.Wait(gate);
                    if (failures[k] is { } failure) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(failure);
                    (result, stats) = played[k]!.Value;
                }
                result = measuredBeside[k] ? result with { Difficulty = difficulty[k] } : Measured(result, Level(k), seed);
                output.Write(Lines(result, stats));
                yield return result;
            }
            foreach (var t in threads) t.Join();
        }

        private bool Done(int k) => played[k] is not null && (!measuredBeside[k] || measured[k]);

        // Each thread reads the level list itself for the worlds it plays, so no level data is shared between
        // worlds but the surface images, which nothing changes and which would cost every thread their decoding
        // and the garbage collector a texture's worth each; the difficulties and the taps only read the levels,
        // from the list read at the start.
        private readonly LevelImages images = new();

        [ThreadStatic]
        private static IReadOnlyList<LevelObjBase>? threadLevels;

        private void Work()
        {
            threadLevels = null;
            while (true)
            {
                Action piece;
                lock (gate)
                {
                    while (true)
                    {
                        if (readyPlays.TryDequeue(out int k))
                        {
                            piece = () => Play(k);
                            break;
                        }
                        if (nextPiece < queue.Count)
                        {
                            piece = queue[nextPiece++];
                            break;
                        }
                        if (piecesLeft == 0) return;
                        Monitor.Wait(gate);
                    }
                }
                piece();
                lock (gate)
                {
                    piecesLeft--;
                    Monitor.PulseAll(gate);
                }
            }
        }

        private void Play(int k)
        {
            if (Failed(k)) return;
            try
            {
                threadLevels ??= Load(directory, images);
                var result = PlayOnly(threadLevels, indices[k], frameStats, seed, singleThreaded: true, prepared[k]);
                lock (gate) played[k] = result;
            }
            catch (Exception e)
            {
                Fail(k, e);
            }
        }

        private void Measure(int k)
        {
            if (Failed(k)) return;
            try
            {
                var d = LevelCatalog.KindOf(Level(k))!.Difficulty(Level(k), seed, null);
                lock (gate)
                {
                    difficulty[k] = d;
                    measured[k] = true;
                }
            }
            catch (Exception e)
            {
                Fail(k, e);
            }
        }

        private void Prepare(int k, int piece)
        {
            if (!Failed(k))
            {
                try
                {
                    work[k]!.Run(piece);
                }
                catch (Exception e)
                {
                    Fail(k, e);
                }
            }
            lock (gate)
            {
                if (--piecesOf[k] > 0) return;
                prepared[k] = work[k]!.Finish();
                readyPlays.Enqueue(k);
            }
        }

        private bool Failed(int k)
        {
            lock (gate) return failures[k] is not null;
        }

        private void Fail(int k, Exception e)
        {
            lock (gate) failures[k] ??= e;
        }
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
