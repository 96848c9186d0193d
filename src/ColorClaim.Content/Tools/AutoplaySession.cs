using System.Numerics;
using ColorClaim.Engine;
using ColorClaim.Engine.Physics;
using ColorClaim.Engine.Rendering;
using ColorClaim.Engine.UI;
using ColorClaim.Game;
using ColorClaim.Game.Balls;
using ColorClaim.Game.Territory;
using ColorClaim.Game.UI;

namespace ColorClaim.Content.Tools;

/// <summary>
/// One level of the main scene played by the scripted player, with its storage in memory so the player's real
/// progress is never touched. The caller drives the steps: <see cref="BeforeFrame"/>, called before each fixed
/// step, queues the presses and says when the level is over; headless the caller steps the scene, in a window the
/// window's fixed-step loop does, so both see the same presses at the same steps.
/// </summary>
public sealed class AutoplaySession : IDisposable
{
    public const float Dt = 1f / 60f;
    private const int BallCountEvery = 15;

    private readonly MemoryLogSink log = new();
    private readonly MainSceneObjects objects;
    private readonly float maxSeconds;
    private readonly float startReal;
    private int frames;

    /// <param name="fillTaps">For a fill-colour level, the texture coordinates to press on, in order, instead of
    /// the survey's best; each press the level does not take moves on to the next.</param>
    /// <param name="randomPlayerSeed">When set, the player is a random one instead: on a territory level it claims a
    /// random claimable area, on a fill-colour level it presses random points until one lands on the surface.</param>
    /// <param name="survey">For a fill-colour level, its survey at <see cref="SurveyGrid"/> made beforehand (its taps
    /// played side by side with other work), taken instead of surveying the level again.</param>
    public AutoplaySession(IReadOnlyList<LevelObjBase> levels, int index, int seed = 1, float maxSeconds = 180f,
        IReadOnlyList<Vector2>? fillTaps = null, int? randomPlayerSeed = null, FluidTapSurvey.Result? survey = null)
    {
        if (randomPlayerSeed is int r) randomPlayer = new UniformRandom(r);
        Index = index;
        this.maxSeconds = maxSeconds;
        Scene = new Scene(seed, log, Storage.InMemory());
        objects = MainScene.Build(Scene, levels);
        Scene.Step(Dt);
        objects.GameManager.RunLevelByIndex(index, true);
        Scene.Step(Dt);
        StartGameTime = Scene.Time.GameTime;
        startReal = Scene.Time.RealTime;
        Name = objects.LevelsManager.CurLevelData?.ToString() ?? $"#{index}";
        // A random player presses random surface points on a kind that presses on a surface.
        if (fillTaps is not { Count: > 0 } && randomPlayer is { } random)
            fillTaps = Enumerable.Range(0, 400).Select(_ => new Vector2(random.Range(0f, 1f), random.Range(0f, 1f))).ToList();
        if (objects.LevelsManager.CurLevelData is { } level && LevelCatalog.KindOf(level) is { } kind)
        {
            var clock = WallTimer.StartNew();
            plan = kind.PlanPlay(level, new ScriptedPlayRequest(fillTaps, randomPlayer, survey));
            PlanSeconds = clock.ElapsedSeconds;
        }
    }

    /// <summary>Taps tried per side of the grid when a fill-colour level is surveyed.</summary>
    public const int SurveyGrid = 10;

    /// <summary>Real seconds the level kind's planning took (it runs before the level's first frame and is not in
    /// the play's time); a fill-colour level's plan surveys its taps.</summary>
    public double PlanSeconds { get; private set; }

    private readonly UniformRandom? randomPlayer;

    // The level's own kind says where to press; a level of no registered kind is left alone.
    private readonly ScriptedPlan? plan;

    /// <summary>
    /// The world point on the top ray-cast plane over texture coordinate <paramref name="uv"/>: u runs along world
    /// -x and v along world -z across the plane's bounds, as the plane's own texture coordinates do.
    /// </summary>
    public static Vector3 PointOnPlane(MeshRenderer plane, Vector2 uv)
    {
        var b = plane.Bounds;
        return new Vector3(b.Center.X + b.Size.X * (0.5f - uv.X), b.Max.Y, b.Center.Z + b.Size.Z * (0.5f - uv.Y));
    }

    public Scene Scene { get; }
    public MainSceneObjects Objects => objects;
    public int Index { get; }
    public string Name { get; }
    public float StartGameTime { get; }
    public int Presses { get; private set; }
    /// <summary>The most balls seen on the board at once (sampled every few frames and at the end).</summary>
    public int PeakBalls { get; private set; }

    public bool Won => Shown(Screens.Win);
    public bool Lost => Shown(Screens.Loose);
    public bool TimedOut => Scene.Time.RealTime - startReal >= maxSeconds;

    /// <summary>Queues the scripted player's press when it is the human's turn; true once the level is over (a
    /// result screen shows, or the time is up) and no further frame is needed.</summary>
    public bool BeforeFrame()
    {
        if (frames++ % BallCountEvery == 0) PeakBalls = Math.Max(PeakBalls, CountBalls());
        if (Won || Lost || TimedOut) return true;
        if (HoldsFastForward) HoldFastForward();
        if (objects.LevelsManager.CurLevelController is { Status.PersonToMove: true } c
            && Scene.Pointer.Script is { Pending: 0 } script && PlayerFor(c)?.NextPress(Presses) is { } p)
        {
            script.Press(p.X, p.Y);
            Presses++;
        }
        return false;
    }

    /// <summary>When set, the scripted player also holds the fast-forward button down whenever it shows, as an
    /// impatient player would; the play ends exactly as without it, in fewer frames of a window.</summary>
    public bool HoldsFastForward { get; set; }

    private FastForward? fastForward;

    private void HoldFastForward()
    {
        if (Scene.Pointer.Script is not { } script) return;
        fastForward ??= Scene.FindAll<FastForward>().FirstOrDefault();
        if (fastForward is not { Shown: true, root: { } button } || button.GetComponent<LayoutRect>() is not { } rect)
        {
            if (script.Holding) script.Release();
            return;
        }
        if (!script.Holding && script.Pending == 0) script.Hold(objects.Canvas.CanvasToScreen(rect.Rect.Center));
    }

    private LevelControllerBase? playerOf;
    private IScriptedPlayer? player;

    private IScriptedPlayer? PlayerFor(LevelControllerBase controller)
    {
        if (!ReferenceEquals(controller, playerOf))
        {
            playerOf = controller;
            player = plan?.Player(controller, objects.Camera);
        }
        return player;
    }

    // Points across a cell's top, in cell sizes from its centre: the centre first, then nearer its edges.
    private static readonly Vector2[] PressOffsets =
    {
        new(0f, 0f), new(0.3f, 0f), new(-0.3f, 0f), new(0f, 0.3f), new(0f, -0.3f),
        new(0.3f, 0.3f), new(-0.3f, 0.3f), new(0.3f, -0.3f), new(-0.3f, -0.3f),
    };

    /// <summary>
    /// Where on the screen a player presses <paramref name="cell"/>: the middle of its top, or where the middle is
    /// hidden behind a wall or a ball in front, the first of a few points nearer its edges that the camera sees it
    /// through, as a player would press the part in view. The middle when none is in view.
    /// </summary>
    public static Vector2 PressPoint(Camera camera, PuzzleCell cell)
    {
        var world = PhysicsWorld.Of(cell.Scene);
        var t = cell.Transform;
        var top = t.Position + new Vector3(0f, 0.5f * t.LossyScale.Y, 0f);
        Vector2 middle = default;
        for (int i = 0; i < PressOffsets.Length; i++)
        {
            var o = PressOffsets[i];
            var p = camera.WorldToScreenPoint(top + new Vector3(o.X * t.LossyScale.X, 0f, o.Y * t.LossyScale.Z));
            var screen = new Vector2(p.X, p.Y);
            if (i == 0) middle = screen;
            if (world.RaycastFromScreen(camera, screen, out var hit) && ReferenceEquals(hit.Collider.SceneObject, cell.SceneObject)) return screen;
        }
        return middle;
    }

    /// <summary>Poured balls in the scene; the sources are balls too but are not counted.</summary>
    public int CountBalls()
    {
        int n = 0;
        foreach (var b in Scene.FindAll<ClonedBall>())
            if (b.GetComponent<BallSpawnSource>() is null) n++;
        return n;
    }

    public AutoplayResult Result(double wallSeconds = double.NaN)
    {
        int balls = CountBalls();
        PeakBalls = Math.Max(PeakBalls, balls);
        string outcome = Won ? "win" : Lost ? "lose" : "timeout";
        var problems = log.Entries.Where(e => e.Level != LogLevel.Info).Select(e => $"{e.Level}: {FirstLine(e.Message)}").Distinct().ToList();
        return new AutoplayResult(Index, Name, outcome, Scene.Time.GameTime - StartGameTime, Presses, balls, problems)
        {
            WallSeconds = wallSeconds,
            WinningShare = plan?.WinningShare,
            PlayerShare = LevelStars.PlayerShare(objects.UIManager.GameScreen.ProgressBar, objects.LevelsManager.CurLevelController?.MainPlayerColor),
            Sides = LevelStars.Sides(objects.UIManager.GameScreen.ProgressBar),
            SurveyedTaps = plan?.TriedPresses ?? 0,
        };
    }

    private bool Shown(Screens s) => objects.UIManager.screensList[(int)s] is { SceneObject.ActiveInHierarchy: true };

    private static string FirstLine(string s) => s.Split('\n')[0];

    // Nothing on disk to clean up: the session's storage lives in memory. Kept so callers need not change when it
    // holds something again.
    public void Dispose()
    {
    }
}
