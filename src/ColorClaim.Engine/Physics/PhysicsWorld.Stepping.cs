using System.Numerics;
using Jitter2.Dynamics;

namespace ColorClaim.Engine.Physics;

// The fixed steps a frame calls for: transforms moved by code carry their bodies, the library steps, speeds are
// capped, triggers report, and dynamic bodies write their poses back.
public sealed partial class PhysicsWorld
{
    private const int DefaultMaxStepsPerFrame = 5;

    // Frames of exactly one step come out a hair short or long in floating point; without this slack they would
    // alternate between zero steps and two.
    private const double StepTolerance = 1e-7;

    // Measured on the big board's pour (pour benchmark, 1 to 15 threads): below a few hundred awake bodies the
    // workers cost more than they save, and above it four threads gave nearly all of the gain that fifteen did,
    // for a third of the processor time.
    private const int ParallelMinAwakeBodies = 256;
    internal const int WorkerThreads = 4;
    private bool parallelStep;

    // The library's worker pool is shared by the whole process: two worlds must not use it at once.
    private static readonly object StepGate = new();

    private double accumulator;
    private float fixedDeltaTime = DefaultFixedDeltaTime;
    private int maxStepsPerFrame = DefaultMaxStepsPerFrame;

    public float FixedDeltaTime
    {
        get => fixedDeltaTime;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), $"fixed step {value} must be positive and finite");
            fixedDeltaTime = value;
        }
    }

    /// <summary>At most this many fixed steps run in one frame; game time beyond that is dropped, so a slow frame
    /// does not make the next one slower still.</summary>
    public int MaxStepsPerFrame
    {
        get => maxStepsPerFrame;
        set
        {
            if (value < 1) throw new ArgumentOutOfRangeException(nameof(value), $"steps per frame {value} must be at least 1");
            maxStepsPerFrame = value;
        }
    }

    /// <summary>Fixed steps taken since the world was made.</summary>
    public long StepCount { get; private set; }

    // For the benchmarks: called right before each library step, once the structure is applied; and the time the
    // last frame's physics work took in all.
    internal Action? BeforeLibraryStep;
    internal double LastAdvanceMilliseconds { get; private set; }

    /// <summary>When set, every library step adds its stage times, awake bodies and largest island to it.</summary>
    public PhysicsStepProfile? Profile { get; set; }

    void ISceneSystem.Run(Scene scene) => Advance(scene.Time.DeltaTime);

    void IConcurrentSceneSystem.Start(Scene scene) => BeginAdvance(scene.Time.DeltaTime, beside: true);

    void IConcurrentSceneSystem.Finish(Scene scene) => EndAdvance();

    /// <summary>Runs the fixed steps that <paramref name="dt"/> seconds of game time call for.</summary>
    public void Advance(float dt)
    {
        BeginAdvance(dt, beside: false);
        EndAdvance();
    }

    private int pendingSteps;
    private bool backgroundStep;
    private double beginMilliseconds, backgroundMilliseconds;

    // Bodies moved by code follow their transforms, then the frame's first library step is started: beside the
    // caller when asked (the host draws meanwhile; the step reads and writes only the library's world), else on
    // the spot. Trigger events, further steps and the poses wait for EndAdvance, on the caller's thread.
    private void BeginAdvance(float dt, bool beside)
    {
        if (backgroundStep) EndAdvance();
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        backgroundMilliseconds = 0;
        accumulator += dt;
        int steps = 0;
        double h = fixedDeltaTime;
        while (accumulator >= h - StepTolerance && steps < maxStepsPerFrame)
        {
            accumulator -= h;
            steps++;
        }
        if (steps == maxStepsPerFrame && accumulator >= h - StepTolerance) accumulator = 0;
        if (accumulator < 0) accumulator = 0;
        pendingSteps = steps;

        CollectMovedTransforms();
        SyncStructure();
        if (beside && BackgroundStepper.TryStart(this)) backgroundStep = true;
        else ApplyMoves();
        beginMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds;
    }

    private void EndAdvance()
    {
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        Exception? failure = null;
        bool besideDone = backgroundStep;
        if (backgroundStep)
        {
            backgroundStep = false;
            failure = BackgroundStepper.Wait(out backgroundMilliseconds);
        }
        // Read only now: the step beside the host reads the count too.
        int steps = pendingSteps;
        pendingSteps = 0;
        if (failure is not null) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(failure);
        int done = 0;
        if (besideDone && steps > 0)
        {
            UpdateTriggers();
            done = 1;
        }
        for (int i = done; i < steps; i++) Step();
        if (steps > 0) PushPoses();
        // The work itself, not the drawing that a step beside it overlapped.
        LastAdvanceMilliseconds = beginMilliseconds + backgroundMilliseconds + System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds;
    }

    /// <summary>One fixed step with its trigger events, without touching transforms.</summary>
    public void StepOnce()
    {
        if (backgroundStep) EndAdvance();
        Step();
    }

    private void Step()
    {
        SyncStructure();
        LibraryStep();
        UpdateTriggers();
    }

    /// <summary>What runs beside the host's drawing: the moved bodies follow, and the frame's first step.</summary>
    internal void RunBeside()
    {
        ApplyMoves();
        if (pendingSteps > 0) LibraryStep();
    }

    // The library's step and the speed cap: only the library's world is touched, so this may run beside the
    // host's drawing.
    private void LibraryStep()
    {
        PutFrozenBodiesToSleep();
        BeforeLibraryStep?.Invoke();
        int awake = JitterWorld.RigidBodies.ActiveCount;
        if (awake > 0) overlapsMayHaveChanged = true;
        SelectContinuousBodies();
        parallelStep = Multithreaded && awake >= ParallelMinAwakeBodies;
        var profile = Profile;
        long started = profile is null ? 0 : System.Diagnostics.Stopwatch.GetTimestamp();
        if (parallelStep)
        {
            lock (StepGate) JitterWorld.Step(fixedDeltaTime, true);
        }
        else
        {
            JitterWorld.Step(fixedDeltaTime, false);
        }
        StepCount++;
        profile?.Record(JitterWorld, awake, System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds);
        LimitSpeeds();
    }

    private readonly List<PhysicsBody> frozen = new();

    internal void SleepBeforeNextStep(PhysicsBody body) => frozen.Add(body);

    // Only a body still kinematic and still at rest: one given a velocity since keeps itself awake.
    private void PutFrozenBodiesToSleep()
    {
        if (frozen.Count == 0) return;
        foreach (var body in frozen)
        {
            if (body.JBody is { MotionType: MotionType.Kinematic } jb && body.Velocity == Vector3.Zero && body.AngularVelocity == Vector3.Zero)
                jb.SetActivationState(false);
        }
        frozen.Clear();
    }

    // Bodies whose objects were moved or rescaled by code since the last look follow them. A body whose transform
    // chain has not changed since then is passed over with one comparison. The poses are read here, from the
    // scene, and handed to the library by ApplyMoves, which touches only the library's world and so may run
    // beside the host's drawing (setting a pose refits the body in the library's tree: on a result screen that
    // lifts every ball it was most of a frame's physics).
    private void CollectMovedTransforms()
    {
        moves.Clear();
        foreach (var body in bodies)
        {
            var t = body.SceneObject.Transform;
            long stamp = t.ChainStamp;
            if (stamp == body.SeenStamp) continue;
            body.SeenStamp = stamp;
            foreach (var c in body.Colliders)
                if (c.Transform.LossyScale != c.BuiltScale) body.MarkShapesDirty();
            if (body.JBody is null)
            {
                // A trigger with no solid shape has no library body: the trigger pass reads it from its transform.
                if (body.Colliders.Count > 0) overlapsMayHaveChanged = true;
                continue;
            }
            var p = t.Position;
            var r = t.Rotation;
            if (p == body.LastPosition && r == body.LastRotation) continue;
            moves.Add(new Move(body, p, r));
        }
    }

    private readonly record struct Move(PhysicsBody Body, Vector3 Position, Quaternion Rotation);

    private readonly List<Move> moves = new();

    // After the structure is applied: a body rebuilt or made meanwhile already stands where its object is.
    private void ApplyMoves()
    {
        foreach (var (body, p, r) in moves)
        {
            if (body.JBody is not { } jb || (p == body.LastPosition && r == body.LastRotation)) continue;
            overlapsMayHaveChanged = true;
            // Each of the two drops the body's contacts and refits its shapes in the tree: a ball lifted by code
            // keeps its rotation, so only its position is set.
            if (p != body.LastPosition) jb.Position = p;
            if (r != body.LastRotation) jb.Orientation = r;
            body.LastPosition = p;
            body.LastRotation = r;
            if (jb.MotionType == MotionType.Dynamic) jb.SetActivationState(true);
        }
        moves.Clear();
    }

    // Only awake bodies can be too fast; the library keeps them at the front of its body list.
    private void LimitSpeeds()
    {
        foreach (var jb in JitterWorld.RigidBodies.Active)
        {
            if (jb.MotionType != MotionType.Dynamic || jb.Tag is not PhysicsBody { RigidBody: { } rb }) continue;
            float max = rb.MaxLinearVelocity;
            if (!float.IsFinite(max)) continue;
            var v = jb.Velocity;
            float sq = v.LengthSquared();
            if (sq > max * max) jb.Velocity = v * (max / MathF.Sqrt(sq));
        }
    }

    // Sleeping bodies have not moved: only the awake ones write their poses.
    private void PushPoses()
    {
        foreach (var jb in JitterWorld.RigidBodies.Active)
        {
            if (jb.MotionType != MotionType.Dynamic || jb.Tag is not PhysicsBody body) continue;
            var t = body.SceneObject.Transform;
            t.Position = jb.Position;
            t.Rotation = jb.Orientation;
            body.LastPosition = t.Position;
            body.LastRotation = t.Rotation;
            body.SeenStamp = t.ChainStamp;
        }
    }
}
