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
        var errors = LevelCatalog.Validate(dir, ContentTemplates.Levels);
        if (errors.Count == 0)
        {
            int count = LevelCatalog.Load(dir, ContentTemplates.Levels).Count;
            output.WriteLine($"{count} levels in {dir}: all good");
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
    /// With <paramref name="window"/> the levels are played visibly in the game window, through the same scripted
    /// presses, and each level's result screen is shown for <see cref="ResultScreenSeconds"/> more; with
    /// <paramref name="frameStats"/> every level also prints its frame work times and its peak ball count, and
    /// headless, what its physics steps cost stage by stage.
    /// </summary>
    public static int Autoplay(string? directory, int? only, TextWriter output, TextWriter error, bool window = false, bool frameStats = false)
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
            if (window) shown = new GameWindow(new WindowOptions { Title = AppIdentity.WindowTitle });
            foreach (int index in indices)
            {
                var result = shown is null ? PlayHeadless(levels, index, output, frameStats) : PlayShown(shown, levels, index, output, frameStats);
                if (result is null) break;
                if (!result.Finished || result.Problems.Count > 0) bad++;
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

    /// <summary>How long a windowed autoplay keeps showing a level's result screen.</summary>
    public const float ResultScreenSeconds = 3f;

    private static AutoplayResult PlayHeadless(IReadOnlyList<LevelObjBase> levels, int index, TextWriter output, bool frameStats)
    {
        using var session = new AutoplaySession(levels, index);
        var steps = frameStats ? new FrameStats() : null;
        var physics = frameStats && session.Scene.GetService<PhysicsWorld>() is { } world ? world.Profile = new PhysicsStepProfile() : null;
        var clock = Stopwatch.StartNew();
        long before = 0;
        while (!session.BeforeFrame())
        {
            if (steps is not null) before = Stopwatch.GetTimestamp();
            session.Scene.Step(AutoplaySession.Dt);
            steps?.Add(Stopwatch.GetElapsedTime(before).TotalMilliseconds);
        }
        var result = session.Result(clock.Elapsed.TotalSeconds);
        output.WriteLine(result);
        if (steps is not null) output.WriteLine($"     step {steps.Summary()}; peak {session.PeakBalls} balls");
        if (physics is { LargestIsland: > 0 }) output.WriteLine($"     physics {physics.Summary()}");
        return result;
    }

    private static string Brief(FrameStats s) =>
        FormattableString.Invariant($"{s.Percentile(50):F1}/{s.Percentile(95):F1}");

    // Null when the window was closed.
    private static AutoplayResult? PlayShown(GameWindow window, IReadOnlyList<LevelObjBase> levels, int index, TextWriter output, bool frameStats)
    {
        using var session = new AutoplaySession(levels, index);
        var play = frameStats ? new FrameStats() : null;
        var playParts = new FrameParts(window);
        var clock = Stopwatch.StartNew();
        Action? afterFrame = frameStats ? playParts.Add : null;
        // The session's presses are queued before each fixed step, exactly as headless.
        if (!window.RunScripted(session.Scene, session.BeforeFrame, play, afterFrame)) return null;
        double wall = clock.Elapsed.TotalSeconds;
        var result = session.Result(wall);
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
