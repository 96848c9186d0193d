using System.Diagnostics;
using ColorClaim.Engine;
using ColorClaim.Engine.Desktop;
using ColorClaim.Engine.Desktop.Gl;

namespace ColorClaim.App;

/// <summary>Builds the game's scene and runs it in a window, or without one.</summary>
public static class GameLauncher
{
    public const float HeadlessStep = 1f / 60f;

    /// <summary>Exit code when the data folder is already in use by another copy of the game.</summary>
    public const int FolderInUseExit = 4;

    public static int Run(AppOptions options, TextWriter output, TextWriter error)
    {
        try
        {
            if (!DataFolder.TryResolve(options.DataDir, out string dir, out string refusal))
            {
                error.WriteLine($"{AppIdentity.Name}: {refusal}");
                return 2;
            }
            using var folder = DataFolder.Open(dir, error);
            if (folder is null) return FolderInUseExit;
            using var log = new AppLogSink(error, folder.Storage.Directory);
            try
            {
                return options.Headless ? RunHeadless(options, output, log, folder.Storage) : RunWindowed(options, output, error, log, folder.Storage);
            }
            catch (Exception e) when (e is not (DisplayUnavailableException or ColorClaim.Content.LevelLoadException))
            {
                error.WriteLine($"{AppIdentity.Name} stopped: {e.Message}{Details(log.WriteDetails(e) ?? ErrorReport.Write(e))}");
                return 1;
            }
        }
        catch (DisplayUnavailableException e)
        {
            error.WriteLine($"{AppIdentity.Name}: {e.Message}. To run without a screen, use: xvfb-run -a dotnet run --project src/ColorClaim.App");
            return 2;
        }
        catch (ColorClaim.Content.LevelLoadException e)
        {
            // The list of what is wrong in the level files is for whoever edits them: shown whole, no trace.
            error.WriteLine($"{AppIdentity.Name} cannot start: {e.Message}");
            return 3;
        }
        catch (Exception e)
        {
            // A player gets one line; the details go to a file for a bug report.
            error.WriteLine($"{AppIdentity.Name} stopped: {e.Message}{Details(ErrorReport.Write(e))}");
            return 1;
        }
    }

    private static string Details(string? path) => path is null ? "" : $" (details in {path})";

    private static int RunWindowed(AppOptions options, TextWriter output, TextWriter error, ILogSink log, Storage storage)
    {
        // The level files need no window: they are read and checked while the window opens. The scene itself is
        // built on this thread, which owns the window's graphics context.
        // The physics library's worker pool is set up beside the window too: it starts a thread per processor and
        // waits for all but a few to stop again.
        new Thread(Engine.Physics.PhysicsWorld.PreparePool) { IsBackground = true, Name = "physics pool set-up" }.Start();
        var loading = Task.Run(() => LevelTools.Load(options.LevelsDir));
        GameWindow window;
        try
        {
            var asked = new WindowOptions
            {
                Width = options.Width,
                Height = options.Height,
                Fullscreen = options.Fullscreen,
                Title = AppIdentity.WindowTitle,
                IconPath = Path.Combine(AppContext.BaseDirectory, AppIdentity.IconFile),
                Warn = m => error.WriteLine($"{AppIdentity.Name}: {m}"),
            };
            window = new GameWindow(RemembersWindow(options) ? WindowMemory.Restore(asked, storage.Preferences, options.SizeGiven, options.Fullscreen) : asked);
        }
        catch
        {
            // A missing display is what the player hears about, not a level file the loading may be tripping on.
            try { loading.Wait(); } catch (AggregateException) { }
            throw;
        }
        using var _ = window;
        DesktopGraphicsDevice? device = null;
        void Prepare(Scene s) => device = WindowDevice.Use(s, options.PassDevice);
        var scene = options.BenchScene
            ? GameScene.BuildBench(options, log, Prepare)
            : GameScene.Build(options, log, storage, Prepare, loading.GetAwaiter().GetResult());
        using var __ = device;
        FrameStats? work = options.FrameStats ? new FrameStats() : null, intervals = options.FrameStats ? new FrameStats() : null;
        var image = window.Run(scene, options.Frames, captureLast: options.Screenshot is not null, work, intervals);
        if (RemembersWindow(options)) WindowMemory.Remember(storage.Preferences, window.Placement, window.IsFullscreen, error);
        if (options.Screenshot is { } path)
        {
            if (image is null)
            {
                error.WriteLine($"{AppIdentity.Name}: the window closed before the screenshot frame");
                return 1;
            }
            var full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            // The image library opens the name as it stands: a FIFO there would hang it, a device take the image.
            RegularFile.OpenForWriting(full, append: false).Dispose();
            image.SavePng(full);
            output.WriteLine($"screenshot: {full} ({image.Width}x{image.Height})");
        }
        if (work is not null && intervals is not null)
        {
            // With a scripted tap, the frames of play count: from the press on.
            if (ScriptedTap.PressedAtFrame(scene) is var tapped and >= 0)
            {
                work = work.From(tapped);
                intervals = intervals.From(tapped);
                output.WriteLine($"frames from the scripted tap (frame {tapped}) on");
            }
            output.WriteLine($"target {(scene.Time.TargetFrameRate > 0 ? scene.Time.TargetFrameRate + " fps" : "none")}");
            output.WriteLine("interval " + intervals.Summary());
            output.WriteLine("work " + work.Summary());
        }
        return 0;
    }

    // A player's own start keeps the window as it was left; a scripted run (frames, a screenshot, the bench) neither
    // uses nor changes what was kept.
    private static bool RemembersWindow(AppOptions options) => options.Frames == 0 && !options.BenchScene;

    private static int RunHeadless(AppOptions options, TextWriter output, ILogSink log, Storage storage)
    {
        var scene = options.BenchScene ? GameScene.BuildBench(options, log) : GameScene.Build(options, log, storage);
        var stats = options.FrameStats ? new FrameStats() : null;
        var clock = new Stopwatch();
        for (int i = 0; i < options.Frames; i++)
        {
            clock.Restart();
            scene.Step(HeadlessStep);
            stats?.Add(clock.Elapsed.TotalMilliseconds);
        }
        output.WriteLine($"ran {options.Frames} frames headless ({scene.Time.GameTime:F2} s of game time)");
        if (stats is not null) output.WriteLine("step " + stats.Summary());
        return 0;
    }
}
