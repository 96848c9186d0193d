using System.CommandLine;
using ColorClaim.Engine.Desktop;
using ColorClaim.Engine.Desktop.Gl;

namespace ColorClaim.App;

public static class Program
{
    public static int Main(string[] args)
    {
        var dataDir = new Option<string?>("--data-dir") { Description = "Folder for the saved progress and preferences (default: the user's data folder)", HelpName = "DIR" };
        var level = new Option<int?>("--level") { Description = "Start at this position of the level list (0 is the first; past the end wraps); saved progress is left as it is", HelpName = "N" };
        var size = new Option<string?>("--size") { Description = "Window size in pixels, e.g. 540x960 (default)", HelpName = "WxH" };
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Start fullscreen (F11 or Alt+Enter toggles)" };
        var screenshot = new Option<string?>("--screenshot") { Description = "Write a PNG of the window after --frames frames (default 60), then exit", HelpName = "PATH" };
        var frames = new Option<int?>("--frames") { Description = "Run this many frames, then exit", HelpName = "N" };
        var frameStats = new Option<bool>("--frame-stats") { Description = "Print the frame work-time median, 95th and 99th percentiles at exit (with --autoplay: per level, with its peak ball count)" };
        var headless = new Option<bool>("--headless") { Description = "Step the game without a window (needs --frames)" };
        var levelsDir = new Option<string?>("--levels-dir") { Description = "Read the level list and files from this folder instead of the shipped ones", HelpName = "DIR" };
        var checkLevels = new Option<bool>("--check-levels") { Description = "Check every level file, list what is wrong, and exit (no window)" };
        var autoplay = new Option<bool>("--autoplay") { Description = "Play every level headless with a scripted player and print how each went (progress untouched)" };
        var makeFluidImages = new Option<string?>("--make-fluid-images") { Description = "Draw each fill-colour model's initialisation image into DIR (content/levels/images), then print the unreachableWhitePixelsCount of every fill level", HelpName = "DIR" };
        var passDevice = new Option<PassPlacement>("--pass-device") { Description = "Where the fill-colour simulation runs in the window: auto (whichever is faster here, timed at start), gl or software", HelpName = "auto|gl|software", DefaultValueFactory = _ => PassPlacement.Auto };
        var benchScene = new Option<bool>("--bench-scene") { Description = "Open the fluid test bench instead of the game: three dots spread over a ring, a click paints red, the white count is on the overlay" };
        var window = new Option<bool>("--window") { Description = "With --autoplay: play the levels visibly in the game window (540x960), each result screen shown for a moment" };

        level.Validators.Add(r => { if (r.GetValueOrDefault<int?>() is < 0) r.AddError("--level must be 0 or more"); });
        dataDir.Validators.Add(r =>
        {
            // Otherwise the folder's creation fails later with a message that does not say which path was meant.
            if (r.GetValueOrDefault<string?>() is { } d && File.Exists(d)) r.AddError($"--data-dir: '{d}' is a file, not a folder");
        });
        frames.Validators.Add(r => { if (r.GetValueOrDefault<int?>() is < 1) r.AddError("--frames must be 1 or more"); });
        size.Validators.Add(r =>
        {
            if (r.GetValueOrDefault<string?>() is { } s && !WindowOptions.TryParseSize(s, out _, out _, out var error)) r.AddError("--size: " + error);
        });
        screenshot.Validators.Add(r =>
        {
            if (r.GetValueOrDefault<string?>() is { } p && !p.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) r.AddError($"--screenshot: '{p}' must end in .png");
        });

        var root = new RootCommand("ColorClaim: claim the board with your colour. Click to play.")
        {
            dataDir, level, size, fullscreen, screenshot, frames, frameStats, headless, levelsDir, checkLevels, autoplay, window, passDevice, benchScene, makeFluidImages,
        };
        root.Validators.Add(r =>
        {
            if (r.GetValue(headless) && r.GetValue(frames) is null) r.AddError("--headless needs --frames N (there is no window to close)");
            if (r.GetValue(headless) && r.GetValue(screenshot) is not null) r.AddError("--screenshot needs a window; drop --headless");
            if (r.GetValue(window) && !r.GetValue(autoplay)) r.AddError("--window goes with --autoplay (the game itself always has a window)");
        });
        root.SetAction(parse =>
        {
            string? levels = parse.GetValue(levelsDir);
            if (parse.GetValue(makeFluidImages) is { } imagesDir) return LevelTools.MakeFluidImages(imagesDir, levels, Console.Out);
            if (parse.GetValue(checkLevels)) return LevelTools.Check(levels, Console.Out, Console.Error);
            if (parse.GetValue(autoplay))
                return LevelTools.Autoplay(levels, parse.GetValue(level), Console.Out, Console.Error, parse.GetValue(window), parse.GetValue(frameStats));
            int w = 540, h = 960;
            if (parse.GetValue(size) is { } s) WindowOptions.TryParseSize(s, out w, out h, out _);
            var options = new AppOptions
            {
                DataDir = parse.GetValue(dataDir),
                Level = parse.GetValue(level),
                Width = w,
                Height = h,
                Fullscreen = parse.GetValue(fullscreen),
                Screenshot = parse.GetValue(screenshot),
                Frames = parse.GetValue(frames) ?? (parse.GetValue(screenshot) is not null ? 60 : 0),
                FrameStats = parse.GetValue(frameStats),
                Headless = parse.GetValue(headless),
                LevelsDir = levels,
                PassDevice = parse.GetValue(passDevice),
                BenchScene = parse.GetValue(benchScene),
            };
            return GameLauncher.Run(options, Console.Out, Console.Error);
        });
        return root.Parse(args).Invoke(new InvocationConfiguration { EnableDefaultExceptionHandler = false });
    }
}
