/*
 * Turns the command line into one run of the game or of a designer's tool, and returns the
 * process's exit code. Main settles the standard streams before anything else and passes them to
 * Run, which declares the options, parses the arguments and invokes the one action. Checks come in
 * three layers: custom parsers turn a text into a value, option validators judge one option alone,
 * and the root's validator judges combinations. A refusal in one of them ends the run with a
 * single line and UsageExit before the action starts, so the action reads its values without
 * checking them again.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using ColorClaim.Engine.Desktop;
using ColorClaim.Engine.Desktop.Gl;

namespace ColorClaim.App;

public static class Program
{
    /// <summary>Exit code of a command line that cannot be used (a bad flag or value).</summary>
    public const int UsageExit = 2;

    public static int Main(string[] args)
    {
        // Before anything opens a file, so that no file takes the place of a closed stream.
        Engine.StandardDescriptors.ReopenClosed();
        // A stream that is not really there is never opened: what would go there is dropped.
        var error = new DroppingWriter(Engine.StandardDescriptors.CanWrite(2) ? Console.Error : TextWriter.Null, "standard error", null);
        // The error writer has to exist first, because its WriteLine is handed to this one.
        var output = new DroppingWriter(Engine.StandardDescriptors.CanWrite(1) ? Console.Out : TextWriter.Null, "standard output", error.WriteLine);
        Console.SetError(error);
        Console.SetOut(output);
        // Console.SetError and SetOut wrap the writer they are given in a synchronized one.
        // Reading the properties back passes those wrappers on, so writes from several threads go
        // through one at a time.
        return Run(args, Console.Out, Console.Error);
    }

    /// <summary>
    /// Takes its writers as parameters, and everything below, the parser's own help text included,
    /// writes to them and not to the console directly. The result is UsageExit for a refused
    /// command line, otherwise the code of the command that ran.
    /// </summary>
    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        var dataDir = new Option<string?>("--data-dir") { Description = "Folder for the saved progress and preferences (default: the user's data folder)", HelpName = "DIR" };
        // Stays null when not given, which differs from 0: autoplay plays the whole list for null
        // and only the first level for 0. Autoplay wraps the position by remainder, so 12 in a
        // list of 10 levels plays index 2.
        var level = new Option<int?>("--level")
        {
            Description = "Start at this position of the level list (0 is the first; past the end wraps); saved progress is left as it is",
            HelpName = "N",
            CustomParser = r => ParseInt(r, "--level", min: 0),
        };
        var size = new Option<string?>("--size") { Description = $"Window size in pixels, e.g. 540x960 (default); each side {WindowOptions.MinSide} to {WindowOptions.MaxSide}", HelpName = "WxH" };
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Start fullscreen (F11 or Alt+Enter toggles)" };
        var screenshot = new Option<string?>("--screenshot") { Description = "Write a PNG of the window after --frames frames (default 60), then exit", HelpName = "PATH" };
        // The smallest accepted value is 1, which leaves 0 free to stand for "no count given" in
        // the options built for the game.
        var frames = new Option<int?>("--frames")
        {
            Description = "Run this many frames, then exit",
            HelpName = "N",
            CustomParser = r => ParseInt(r, "--frames", min: 1),
        };
        var frameStats = new Option<bool>("--frame-stats") { Description = "Print the frame work-time median, 95th and 99th percentiles at exit (with --autoplay: per level, with its peak ball count)" };
        var headless = new Option<bool>("--headless") { Description = "Step the game without a window (needs --frames)" };
        var levelsDir = new Option<string?>("--levels-dir") { Description = "Read the level list and files from this folder instead of the shipped ones", HelpName = "DIR" };
        var checkLevels = new Option<bool>("--check-levels") { Description = "Check every level file, list what is wrong, and exit (no window)" };
        var autoplay = new Option<bool>("--autoplay") { Description = "Play every level headless with a scripted player and print how each went (progress untouched)" };
        var makeFluidImages = new Option<string?>("--make-fluid-images") { Description = "Draw each fill-colour model's initialisation image into DIR (content/levels/images), then print the unreachableWhitePixelsCount of every fill level", HelpName = "DIR" };
        // The choices are read by ParsePassPlacement, so a new placement needs a case there and an
        // entry in PassDeviceValues as well as a mention in this help.
        var passDevice = new Option<PassPlacement>("--pass-device") { Description = "Where the fill-colour simulation runs in the window: auto (whichever is faster here, timed at start), gl or software", HelpName = "auto|gl|software", DefaultValueFactory = _ => PassPlacement.Auto, CustomParser = ParsePassPlacement };
        var tap = new Option<string?>("--tap") { Description = "Press once at X,Y of the view (fractions of its width and height, e.g. 0.5,0.55) after SECONDS of play (default 1.5), as a tap would: for screenshots and timings of a level in play", HelpName = "X,Y[@SECONDS]" };
        var benchScene = new Option<bool>("--bench-scene") { Description = "Open the fluid test bench instead of the game: three dots spread over a ring, a click paints red, the white count is on the overlay" };
        // ParseInt gives null only after adding an error, so the fallback in the parser merely
        // satisfies the type: the command line is refused and that seed is never used. The default
        // factory is what supplies the seed when the flag is absent.
        var seed = new Option<int>("--seed")
        {
            Description = $"Seed of the random draws: with --autoplay, the difficulty games and the computers' choices; with --generate, the levels made, the same seed making the same files (default {LevelTools.DefaultSeed})",
            HelpName = "S",
            DefaultValueFactory = _ => LevelTools.DefaultSeed,
            CustomParser = r => ParseInt(r, "--seed", min: 0) ?? LevelTools.DefaultSeed,
        };
        // Because of the default factory this option has a result even when nobody typed it; the
        // root's validator looks at Implicit to tell the two apart.
        var jobs = new Option<int>("--jobs")
        {
            Description = "With --autoplay: play this many levels side by side, headless (default: the processor count; 1 plays one after the other)",
            HelpName = "N",
            DefaultValueFactory = _ => Environment.ProcessorCount,
            CustomParser = r => ParseInt(r, "--jobs", min: 1) ?? 1,
        };
        var balanceReport = new Option<string?>("--balance-report") { Description = "Play every level headless (side by side, see --jobs) and write DIR/index.html, a table of each level's difficulty and play, and DIR/curve.png, the difficulty over the list", HelpName = "DIR" };
        var generate = new Option<string?>("--generate") { Description = "Make levels of this kind from a seed into --out DIR (with levels.json), then play them with --levels-dir DIR", HelpName = "territory|fill" };
        // The minimum of int.MinValue switches off ParseInt's own lower bound. GenerateErrors
        // checks both ends instead, so 0 and a value over the maximum get the same message with
        // the full range in it.
        var count = new Option<int?>("--count") { Description = $"With --generate: how many levels, 1 to {ColorClaim.Content.Generation.LevelGenerator.MaxCount}", HelpName = "N", CustomParser = r => ParseInt(r, "--count", min: int.MinValue) };
        // Kept as text and read by ParseDifficulty twice, once to refuse a bad value and once to
        // use it.
        var difficulty = new Option<string?>("--difficulty") { Description = "With --generate: from 0 (a first level) to 1 (the hardest) (default 0.5)", HelpName = "0..1" };
        var outDir = new Option<string?>("--out") { Description = "With --generate: the folder to write the levels into", HelpName = "DIR" };
        var force = new Option<bool>("--force") { Description = "With --generate: write over level files already in --out" };
        var window = new Option<bool>("--window") { Description = "With --autoplay: play the levels visibly in the game window (540x960), each result screen shown for a moment" };
        var fastForward = new Option<bool>("--fast-forward") { Description = "With --autoplay --window: the scripted player holds the fast-forward button whenever it shows (three times as fast while balls pour; every level ends as without it)" };

        // A null value means the flag was not given and passes. The folder is resolved here only
        // for the refusal text; the options carry the text as typed.
        dataDir.Validators.Add(r =>
        {
            if (r.GetValueOrDefault<string?>() is { } d && !DataFolder.TryResolve(d, out _, out var refusal)) r.AddError(refusal);
        });
        // Tries the text and throws the parsed parts away, since the game's options take the text
        // itself.
        tap.Validators.Add(r =>
        {
            if (r.GetValueOrDefault<string?>() is { } t && !ScriptedTapOption.TryParse(t, out _, out _)) r.AddError($"--tap: '{t}' is not X,Y[@SECONDS] with X and Y from 0 to 1, e.g. 0.5,0.55@2");
        });
        size.Validators.Add(r =>
        {
            if (r.GetValueOrDefault<string?>() is { } s && !WindowOptions.TryParseSize(s, out _, out _, out var e)) r.AddError("--size: " + e);
        });
        // The folder of --out is not listed here because GenerateErrors applies the same test to
        // it.
        RequireFolderName(balanceReport);
        RequireFolderName(levelsDir);
        screenshot.Validators.Add(r =>
        {
            // The case of the ending does not matter: shot.PNG passes, shot.jpg and a bare shot
            // are refused.
            if (r.GetValueOrDefault<string?>() is { } p && !p.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) r.AddError($"--screenshot: '{p}' must end in .png");
        });

        var root = new RootCommand($"{AppIdentity.Name}: claim the board with your colour. Click to play.")
        {
            dataDir, level, size, fullscreen, screenshot, frames, frameStats, headless, levelsDir, checkLevels, autoplay, seed, jobs, balanceReport, window, fastForward, passDevice, benchScene, tap, makeFluidImages,
            generate, count, difficulty, outDir, force,
        };
        // Rules between options live here, since an option's own validator sees only its own
        // value.
        root.Validators.Add(r =>
        {
            // Values that failed to parse have their own error already.
            if (r.Errors.Any()) return;
            if (r.GetValue(headless) && r.GetResult(frames) is null) r.AddError("--headless needs --frames N (there is no window to close)");
            if (r.GetValue(headless) && r.GetResult(screenshot) is not null) r.AddError("--screenshot needs a window; drop --headless");
            if (r.GetValue(window) && !r.GetValue(autoplay)) r.AddError("--window goes with --autoplay (the game itself always has a window)");
            // The designers' tools and the scripted player's run take no picture; one said nothing and gave none.
            string? tool = r.GetValue(autoplay) ? "--autoplay" : r.GetValue(checkLevels) ? "--check-levels" : r.GetResult(balanceReport) is not null ? "--balance-report"
                : r.GetResult(generate) is not null ? "--generate" : r.GetResult(makeFluidImages) is not null ? "--make-fluid-images" : null;
            // With several tools on one line the message names the first in the order tested
            // above: --check-levels together with --autoplay is reported as --autoplay.
            if (tool is not null && r.GetResult(screenshot) is not null) r.AddError($"--screenshot does not go with {tool}; shoot a level with --level N --frames N --screenshot PATH");
            if (r.GetValue(fastForward) && !r.GetValue(window)) r.AddError("--fast-forward goes with --autoplay --window (headless play does not wait for the wall clock)");
            // Testing for a result alone would refuse every plain start of the game, as the
            // default makes one; Implicit is false only when the flag was typed.
            if (r.GetResult(jobs) is { Implicit: false } && !r.GetValue(autoplay) && r.GetResult(balanceReport) is null) r.AddError("--jobs goes with --autoplay or --balance-report");
            // --seed is left out of the options that require --generate, because autoplay and the
            // balance report read it too.
            GenerateErrors(r, generate, count, difficulty, outDir, [force]);
        });
        // The first tool found in this order runs and the others are ignored, so --generate wins
        // over --check-levels, and that over --autoplay. The game starts only when none was asked
        // for.
        root.SetAction(parse =>
        {
            string? levels = parse.GetValue(levelsDir);
            // A missing count or folder has been refused by GenerateErrors, so the 0 is never used
            // and the folder is not null here. The 0.5 is the real default for an absent
            // --difficulty.
            if (parse.GetValue(generate) is { } kind)
                return GenerateCommand.Run(new GenerateCommand.Request(kind, parse.GetValue(count) ?? 0, parse.GetValue(seed),
                    ParseDifficulty(parse.GetValue(difficulty)) ?? 0.5, parse.GetValue(outDir)!, parse.GetValue(force)), output, error);
            if (parse.GetValue(makeFluidImages) is { } imagesDir) return LevelTools.MakeFluidImages(imagesDir, levels, output);
            if (parse.GetValue(checkLevels)) return LevelTools.Check(levels, output, error);
            if (parse.GetValue(balanceReport) is { } report) return BalanceReport.Write(report, levels, parse.GetValue(seed), parse.GetValue(jobs), output, error);
            if (parse.GetValue(autoplay)) return LevelTools.Autoplay(levels, parse.GetValue(level), output, error, parse.GetValue(window), parse.GetValue(frameStats), parse.GetValue(seed), parse.GetValue(jobs), parse.GetValue(fastForward));
            // These hold when --size is absent; a given size overwrites both.
            int w = 540, h = 960;
            // The validator above has refused a size that does not parse.
            if (parse.GetValue(size) is { } s) _ = WindowOptions.TryParseSize(s, out w, out h, out _);
            // An explicit --frames wins over the screenshot's default: --screenshot a.png alone
            // runs 60 frames, with --frames 10 it runs 10, and with neither flag the count is 0.
            // SizeGiven separates a typed 540x960 from the same default.
            var options = new AppOptions
            {
                DataDir = parse.GetValue(dataDir),
                Level = parse.GetValue(level),
                Width = w,
                Height = h,
                Fullscreen = parse.GetValue(fullscreen),
                SizeGiven = parse.GetValue(size) is not null,
                Screenshot = parse.GetValue(screenshot),
                Frames = parse.GetValue(frames) ?? (parse.GetValue(screenshot) is not null ? 60 : 0),
                FrameStats = parse.GetValue(frameStats),
                Headless = parse.GetValue(headless),
                LevelsDir = levels,
                PassDevice = parse.GetValue(passDevice),
                BenchScene = parse.GetValue(benchScene),
                Tap = parse.GetValue(tap),
            };
            return GameLauncher.Run(options, output, error);
        });

        var result = root.Parse(args);
        // Must come before Invoke, which would otherwise answer errors with the library's own
        // output and exit code.
        if (result.Errors.Count > 0)
        {
            // One line: what was wrong, and where to look; the whole help would bury it.
            var what = string.Join("; ", result.Errors.Select(e => OneLine(e.Message)).Distinct());
            error.WriteLine($"{AppIdentity.Name}: {what} (--help lists the options)");
            return UsageExit;
        }
        // With the library's handler off, an exception from the action leaves Run and reaches its
        // caller instead of being turned into a message and an exit code by the library.
        return result.Invoke(new InvocationConfiguration { EnableDefaultExceptionHandler = false, Output = output, Error = error });
    }

    // The generator's values, each refused with its flag named before anything is made.
    private static void GenerateErrors(System.CommandLine.Parsing.CommandResult r, Option<string?> generate, Option<int?> count, Option<string?> difficulty,
        Option<string?> outDir, Option[] others)
    {
        string? kind = r.GetValue(generate);
        if (kind is null)
        {
            // Stops at the first stray option, in the order listed: --count 3 --out x without
            // --generate complains about --count only.
            foreach (var o in new Option[] { count, difficulty, outDir }.Concat(others))
                if (r.GetResult(o) is not null)
                {
                    r.AddError($"{o.Name} goes with --generate");
                    return;
                }
            return;
        }
        if (kind is not (ColorClaim.Content.Generation.LevelGenerator.TerritoryKind or ColorClaim.Content.Generation.LevelGenerator.FillKind))
            r.AddError($"--generate: '{kind}' is not a level kind (territory or fill)");
        int max = ColorClaim.Content.Generation.LevelGenerator.MaxCount;
        // A value its own parser refused has its error already.
        int? n;
        try
        {
            n = r.GetValue(count);
        }
        catch (InvalidOperationException)
        {
            // Ends the checks, so --difficulty and --out are not looked at until the count can be
            // read.
            return;
        }
        if (n is null) r.AddError($"--generate needs --count N (1 to {max})");
        else if (n < 1 || n > max) r.AddError($"--count: {n} is not 1 to {max}");
        // An absent difficulty passes, as the action has a default for it; only a text that
        // ParseDifficulty turns down is an error.
        if (r.GetValue(difficulty) is { } d && ParseDifficulty(d) is null) r.AddError($"--difficulty: '{d}' is not a number from 0 to 1");
        if (r.GetValue(outDir) is not { } dir) r.AddError("--generate needs --out DIR, the folder to write the levels into");
        else if (!IsFolderName(dir)) r.AddError(FolderNameError(outDir));
    }

    /// <summary>
    /// Path.GetFullPath throws on an empty path and on one with a NUL character, so both are
    /// refused as usage errors beforehand.
    /// </summary>
    private static bool IsFolderName(string dir) => dir.Length > 0 && !dir.Contains('\0');

    private static string FolderNameError(Option option) => $"{option.Name} needs a folder name without NUL characters";

    /// <summary>
    /// Has to be called before the command line is parsed, as validators run during parsing.
    /// </summary>
    private static void RequireFolderName(Option<string?> option) => option.Validators.Add(r =>
    {
        if (r.GetValueOrDefault<string?>() is { } d && !IsFolderName(d)) r.AddError(FolderNameError(option));
    });

    /// <summary>
    /// Null stands for both "not given" and "not usable", so a caller that must tell them apart
    /// checks the text first. The invariant culture makes 0.5 read alike everywhere; 0,5 is
    /// refused, 1e-1 is 0.1, and NaN parses but fails the range test.
    /// </summary>
    private static double? ParseDifficulty(string? text) =>
        text is null ? null
        : double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double d) && d is >= 0 and <= 1 ? d : null;

    /// <summary>The values <c>--pass-device</c> takes, as the player types them.</summary>
    public static readonly string[] PassDeviceValues = ["auto", "gl", "software"];

    // The parser's own message names the enumeration's type; the player needs the flag and its values.
    private static PassPlacement ParsePassPlacement(ArgumentResult r)
    {
        // Anything but exactly one token becomes an empty text, which matches no case and ends in
        // the error below.
        string text = r.Tokens.Count == 1 ? r.Tokens[0].Value : "";
        switch (text.ToLowerInvariant())
        {
            case "auto": return PassPlacement.Auto;
            case "gl": return PassPlacement.Gl;
            case "software": return PassPlacement.Software;
        }
        r.AddError($"--pass-device: '{text}' is not one of {string.Join(", ", PassDeviceValues)}");
        // Only fills the return type; the error just added stops Run before the value is read.
        return PassPlacement.Auto;
    }

    // Some parser messages list the choices one per line.
    private static string OneLine(string message)
    {
        // A message of "Choose:", "a" and "b" on three lines becomes "Choose: a, b". Blank lines
        // are dropped first, so they leave no empty entries between the commas.
        var lines = message.ReplaceLineEndings("\n").Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        return lines.Length <= 1 ? message.Trim() : lines[0] + " " + string.Join(", ", lines[1..]);
    }

    // Whole numbers only: "abc", "1.5" and values beyond an int are errors naming the flag, never an exception.
    private static int? ParseInt(ArgumentResult r, string flag, int min)
    {
        // Null is returned only together with an added error, here and below, and callers rely on
        // that when they supply a fallback.
        if (r.Tokens.Count != 1)
        {
            r.AddError($"{flag} needs one whole number");
            return null;
        }
        string text = r.Tokens[0].Value;
        // Only a leading sign is allowed besides digits: +5 and -5 parse, while "1,000" and a text
        // with spaces around it do not.
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value))
        {
            // Chooses the wording after the int parse failed: 3000000000 is a whole number that an
            // int cannot hold and is called too large, while abc is called no whole number.
            // BigInteger covers digits beyond a long.
            r.AddError(long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _) || System.Numerics.BigInteger.TryParse(text, out _)
                ? $"{flag}: {text} is too large"
                : $"{flag}: '{text}' is not a whole number");
            return null;
        }
        // The minimum itself is accepted: with a minimum of 1, the value 1 passes and 0 is
        // refused.
        if (value < min)
        {
            r.AddError($"{flag} must be {min} or more");
            return null;
        }
        return value;
    }
}
