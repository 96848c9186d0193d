namespace ColorClaim.Engine;

/// <summary>
/// The clocks of one scene. Game time advances by each frame's step times the time scale; real time by the
/// unscaled step. A driven scene is therefore repeatable; a window passes the same fixed steps (<see cref="FixedStepLoop"/>).
/// </summary>
public sealed class Clock
{
    private float timeScale = 1f;
    // Sums are kept in double so long sessions do not lose small steps.
    private double gameTime, realTime, steppedTime;

    /// <summary>Scaled seconds since the scene started.</summary>
    public float GameTime => (float)gameTime;
    /// <summary>Unscaled seconds since the scene started, pauses left out.</summary>
    public float RealTime => (float)realTime;
    /// <summary>Every second the scene was stepped, pauses included.</summary>
    public double SteppedTime => steppedTime;

    // Waits compare against the unrounded sums, so a wait of exactly one frame step ends on the next frame.
    internal double GameTimeExact => gameTime;
    internal double RealTimeExact => realTime;
    /// <summary>This frame's scaled step.</summary>
    public float DeltaTime { get; private set; }
    /// <summary>This frame's unscaled step.</summary>
    public float UnscaledDeltaTime { get; private set; }
    public int FrameCount { get; private set; }
    /// <summary>Frames per second the host should aim for; -1 for as fast as it can.</summary>
    public int TargetFrameRate { get; set; } = -1;

    private float playSpeed = 1f;

    /// <summary>
    /// How many times as fast as the wall clock a host that keeps to it runs the scene's fixed steps: at 3 it runs
    /// three steps where it would run one (see <see cref="FixedStepLoop"/>). Unlike <see cref="TimeScale"/> it changes
    /// no step: game time, waits and physics see the very same steps at any speed, so a play ends the same way.
    /// </summary>
    public float PlaySpeed
    {
        get => playSpeed;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), $"play speed {value} must be positive and finite");
            playSpeed = value;
        }
    }

    public float TimeScale
    {
        get => timeScale;
        set
        {
            if (value < 0f || float.IsNaN(value)) throw new ArgumentOutOfRangeException(nameof(value), "time scale must be zero or more");
            timeScale = value;
        }
    }

    /// <summary>Paused, neither game nor real time moves and both steps are 0; the frame still counts.</summary>
    internal void Advance(float dt, bool paused = false)
    {
        steppedTime += dt;
        if (paused) dt = 0f;
        UnscaledDeltaTime = dt;
        DeltaTime = dt * timeScale;
        realTime += dt;
        gameTime += DeltaTime;
        FrameCount++;
    }
}
