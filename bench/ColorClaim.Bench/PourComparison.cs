using ColorClaim.Content;
using ColorClaim.Content.Tools;
using ColorClaim.Engine.Physics;
using ColorClaim.Game;

namespace ColorClaim.Bench;

/// <summary>
/// The game's physics against the bare library doing the same work, over a whole pour to rest on the big board:
/// the shipped level played by the scripted player (the game's own ball and source templates, speed cap, layers,
/// continuous detection and frozen balls), recorded once; then, in turn within one run, the game played again
/// with its physics timed frame by frame, and the recording replayed on a bare library world. "Busy" steps are
/// those with a ball awake; "rest" is a further stretch of steps once the level is over and nothing moves. The
/// game is also played with its ball contacts left to the library's general test, as the bare world finds them.
/// </summary>
public static class PourComparison
{
    private const float Dt = 1f / 60f;
    private const int RestSteps = 300;
    private static int threads;

    public static int Run(string[] args)
    {
        int rounds = args.Length > 1 && int.TryParse(args[1], out int r) ? r : 3;
        // A thread count to try instead of the world's own choice (1: single-threaded steps).
        if (args.Length > 2 && int.TryParse(args[2], out int t))
        {
            threads = t;
            if (t > 1) Jitter2.Parallelization.ThreadPool.Instance.ChangeThreadCount(t);
        }
        var levels = LevelCatalog.LoadDefault();
        int level = Enumerable.Range(0, levels.Count).MaxBy(i => levels[i] is PuzzleLevelObj p
            ? p.LevelData.areaIdsData.GridSize.x * p.LevelData.areaIdsData.GridSize.y : 0);

        var script = new PourScript();
        var first = PlayGame(levels, level, script);
        int balls = first.balls;
        Console.WriteLine($"level {level} ({levels[level]}): {first.frames.Count} steps to its result and {RestSteps} after, {balls} balls; " +
                          $"{script.Steps.Count(s => s.AnyAwakeDynamic)} steps busy");

        var adapterBusy = new List<double>();
        var adapterRest = new List<double>();
        var rawBusy = new List<double>();
        var rawRest = new List<double>();
        var generalBusy = new List<double>();
        var generalRest = new List<double>();
        for (int round = 0; round < rounds; round++)
        {
            var general = PlayGame(levels, level, null, analytic: false);
            AddSteps(general, script, generalBusy, generalRest);
            var game = PlayGame(levels, level, null);
            if (!AddSteps(game, script, adapterBusy, adapterRest))
                Console.WriteLine($"  round {round}: the game took {game.frames.Count + game.rest.Count} steps, the recording {script.Steps.Count}");

            var (busy, rest) = Replay(script, game.multithreaded, game.ccdSpeed);
            rawBusy.AddRange(busy);
            rawRest.AddRange(rest);
            Console.WriteLine($"  round {round}: game busy {Median(game.frames):F3} ms, with the library's ball contacts {Median(general.frames):F3} ms, bare busy {Median(busy):F3} ms");
        }
        Report("busy", adapterBusy, rawBusy);
        Report("rest", adapterRest, rawRest);
        Report("busy, the library's ball contacts", generalBusy, rawBusy);
        Report("rest, the library's ball contacts", generalRest, rawRest);
        Console.WriteLine(FormattableString.Invariant(
            $"closed-form ball contacts against the library's own, in the game: busy {Median(adapterBusy) / Median(generalBusy):F2}x, rest {Median(adapterRest) / Median(generalRest):F2}x"));
        return 0;
    }

    // Sorts a play's step times by whether the recording had a ball awake there; false if the step counts differ.
    private static bool AddSteps((List<double> frames, List<double> rest, int balls, bool multithreaded, float ccdSpeed) play,
        PourScript script, List<double> busy, List<double> rest)
    {
        var all = play.frames.Concat(play.rest).ToList();
        for (int i = 0; i < Math.Min(all.Count, script.Steps.Count); i++)
            (script.Steps[i].AnyAwakeDynamic ? busy : rest).Add(all[i]);
        return all.Count == script.Steps.Count;
    }

    private static void Report(string what, List<double> adapter, List<double> raw)
    {
        double a = Median(adapter), b = Median(raw);
        Console.WriteLine(FormattableString.Invariant(
            $"{what}: game physics median {a:F3} ms ({adapter.Count} steps), bare library {b:F3} ms ({raw.Count}); ratio {a / b:F2}x (target 1.25x)"));
    }

    private static double Median(List<double> xs)
    {
        if (xs.Count == 0) return double.NaN;
        var s = xs.ToArray();
        Array.Sort(s);
        return s[s.Length / 2];
    }

    // Plays the level headless; the physics time of every frame, then of the rest steps after the result.
    private static (List<double> frames, List<double> rest, int balls, bool multithreaded, float ccdSpeed) PlayGame(IReadOnlyList<LevelObjBase> levels, int level, PourScript? record, bool analytic = true)
    {
        using var session = new AutoplaySession(levels, level, seed: 1, maxSeconds: 300f);
        var physics = PhysicsWorld.Of(session.Scene);
        physics.AnalyticContacts = analytic;
        if (threads > 0) physics.Multithreaded = threads > 1;
        if (record is not null) physics.BeforeLibraryStep = () => record.Capture(physics.JitterWorld);
        var frames = new List<double>();
        var contacts = new List<double>();
        while (!session.BeforeFrame())
        {
            long stepsBefore = physics.StepCount;
            session.Scene.Step(Dt);
            frames.Add(physics.LastAdvanceMilliseconds);
            // The library's own timing of its contact stage (pairs tested, sweeps) in the frame's last step.
            if (physics.StepCount > stepsBefore) contacts.Add(physics.JitterWorld.DebugTimings[(int)Jitter2.World.Timings.NarrowPhase]);
        }
        Console.WriteLine(FormattableString.Invariant(
            $"  {(analytic ? "closed-form" : "the library's")} ball contacts: the library's contact stage median {Median(contacts):F3} ms a step while the level plays"));
        // The level is over: every ball is frozen. Only the physics runs on, as it would under a still board.
        var rest = new List<double>();
        for (int i = 0; i < RestSteps; i++)
        {
            physics.Advance(Dt);
            rest.Add(physics.LastAdvanceMilliseconds);
        }
        physics.BeforeLibraryStep = null;
        if (record is not null) Console.WriteLine("  game world at rest: " + Describe(physics.JitterWorld));
        return (frames, rest, session.CountBalls(), physics.Multithreaded, physics.JitterWorld.CcdVelocityThreshold);
    }

    private static string Describe(Jitter2.World w)
    {
        var all = w.RigidBodies;
        int kin = 0, dyn = 0, ccd = 0;
        for (int i = 0; i < all.ActiveCount; i++)
        {
            if (all[i].MotionType == Jitter2.Dynamics.MotionType.Kinematic) kin++;
            if (all[i].MotionType == Jitter2.Dynamics.MotionType.Dynamic) dyn++;
            if (all[i].EnableCcd) ccd++;
        }
        return $"{all.Count} bodies, {all.ActiveCount} active ({kin} kinematic, {dyn} dynamic, {ccd} continuous)";
    }

    private static (List<double> busy, List<double> rest) Replay(PourScript script, bool multithreaded, float ccdSpeed)
    {
        using var raw = new RawPour(ccdSpeed);
        var busy = new List<double>();
        var rest = new List<double>();
        foreach (var s in script.Steps)
        {
            double ms = raw.Run(s, Dt, multithreaded);
            if (s.AnyAwakeDynamic) busy.Add(ms);
            else rest.Add(ms);
        }
        Console.WriteLine("  bare world at rest: " + raw.Describe());
        return (busy, rest);
    }
}
