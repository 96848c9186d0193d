namespace ColorClaim.Engine;

/// <summary>
/// A host's frames on the wall clock, advanced in whole fixed steps: the wall time between frames (times the scene's
/// <see cref="Clock.PlaySpeed"/>) is banked, and each frame runs as many steps of <see cref="Step"/> as the bank
/// holds. The game's clocks, waits and physics therefore only ever see the same steps, so a window plays exactly as
/// a headless run of those steps, and presses given before the same steps replay. The last step of a frame is
/// begun, the frame is drawn beside its physics, and the step is ended: a frame shows what the step before it left.
/// </summary>
public sealed class FixedStepLoop
{
    public const float DefaultStep = 1f / 60f;

    /// <summary>At normal speed a slow frame catches up at most one extra step; beyond that the game runs slower
    /// for a moment rather than each slow frame making the next one slower still.</summary>
    public const int DefaultMaxStepsPerFrame = 2;

    // Frames paced to the step rate start up to a millisecond late, each by a different amount: counted exactly,
    // one frame would then run no step and the next two. A frame within this much of a whole number of steps
    // counts as exactly that many.
    private const double SnapSeconds = 0.0015;

    // Floating point leaves a bank of exactly n steps a hair short of n.
    private const double Slack = 1e-6;

    private readonly Scene scene;
    private double banked;
    private bool started;

    public FixedStepLoop(Scene scene, float step = DefaultStep)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (!(step > 0f) || float.IsInfinity(step)) throw new ArgumentOutOfRangeException(nameof(step), $"fixed step {step} must be positive and finite");
        this.scene = scene;
        Step = step;
    }

    /// <summary>Seconds of game time (and of real time) each step advances the scene by.</summary>
    public float Step { get; }

    /// <summary>The most steps one frame runs at normal speed; at a play speed of s, s times as many.</summary>
    public int MaxStepsPerFrame { get; set; } = DefaultMaxStepsPerFrame;

    /// <summary>Steps run since the loop was made.</summary>
    public long Steps { get; private set; }

    /// <summary>
    /// How many steps a frame that comes <paramref name="elapsedSeconds"/> of wall time after the last one runs at
    /// <paramref name="speed"/>; the first frame runs one. Time beyond the frame's limit is dropped, not owed.
    /// </summary>
    public int StepsDue(double elapsedSeconds, float speed)
    {
        if (!started)
        {
            started = true;
            return 1;
        }
        if (!(elapsedSeconds >= 0) || double.IsInfinity(elapsedSeconds)) elapsedSeconds = 0;
        double h = Step;
        double nearest = Math.Round(elapsedSeconds / h);
        if (nearest >= 1 && Math.Abs(elapsedSeconds - nearest * h) <= SnapSeconds) elapsedSeconds = nearest * h;
        banked += elapsedSeconds * speed;
        int limit = MaxStepsPerFrame * Math.Max(1, (int)MathF.Ceiling(speed));
        double whole = Math.Floor(banked / h + Slack);
        if (whole > limit)
        {
            banked = 0;
            return limit;
        }
        banked = Math.Max(0, banked - whole * h);
        return (int)whole;
    }

    /// <summary>
    /// One frame <paramref name="elapsedSeconds"/> after the last: the steps it is due, each after
    /// <paramref name="beforeStep"/> (which ends the run by returning true: neither that step nor the drawing then
    /// happen), the last one begun and ended around <paramref name="draw"/>. With no step due the frame is only
    /// drawn. False when <paramref name="beforeStep"/> ended the run.
    /// </summary>
    public bool RunFrame(double elapsedSeconds, Action? draw, Func<bool>? beforeStep = null)
    {
        int due = StepsDue(elapsedSeconds, scene.Time.PlaySpeed);
        for (int i = 0; i < due; i++)
        {
            if (beforeStep is not null && beforeStep()) return false;
            Steps++;
            if (i < due - 1)
            {
                scene.Step(Step);
                continue;
            }
            scene.BeginStep(Step);
            try
            {
                draw?.Invoke();
            }
            finally
            {
                scene.EndStep();
            }
            return true;
        }
        draw?.Invoke();
        return true;
    }
}
