using System.Numerics;
using Jitter2;

namespace ColorClaim.Engine.Physics;

/// <summary>
/// The physics of one scene: a deterministic, multithreaded rigid-body world stepped at a fixed rate from the
/// frame loop's physics phase. Before the steps, objects moved by code carry their bodies along; after each
/// step, trigger volumes are compared with what overlaps them now and report enter and leave; after the steps,
/// dynamic bodies write their poses to their transforms.
/// </summary>
/// <remarks>Its parts live beside each other: registration of components and the structure they make
/// (<c>PhysicsWorld.Structure.cs</c>), the fixed steps (<c>PhysicsWorld.Stepping.cs</c>), the trigger broad
/// phase (<c>PhysicsWorld.Triggers.cs</c>) and ray and overlap queries (<c>PhysicsWorld.Queries.cs</c>).</remarks>
public sealed partial class PhysicsWorld : IConcurrentSceneSystem, IDisposable
{
    public const float DefaultFixedDeltaTime = 1f / 60f;

    private readonly PairFilter pairFilter;

    /// <summary>
    /// Speed (world units per second, relative, at the surface) from which a pair with a continuously detected
    /// body is swept through the step. Below it discrete contacts hold: a ball of radius 0.12 moves 0.08 a step at
    /// 5 per second, well short of crossing a 0.06 wall, while the library's full sweep of every slow pair in a
    /// settling pile was most of the step's cost. Chosen by the tunnelling tests (thinnest wall, up to 150 per
    /// second) and the pour benchmark.
    /// </summary>
    public const float ContinuousSpeedThreshold = 5f;

    private PhysicsWorld(Scene scene)
    {
        Scene = scene;
        JitterWorld = new World { SolveMode = SolveMode.Deterministic, CcdVelocityThreshold = ContinuousSpeedThreshold };
        pairFilter = new PairFilter(JitterWorld);
        JitterWorld.BroadPhaseFilter = pairFilter;
        PreparePool();
    }

    /// <summary>
    /// Brings the library's worker pool to the size the game steps with. The pool starts a thread per processor
    /// when first touched and has to wait for most of them to stop again: a program may call this on a thread of
    /// its own while it starts, so that wait is behind it when the first world is made. Safe to call from any
    /// thread, any number of times.
    /// </summary>
    public static void PreparePool()
    {
        lock (StepGate)
        {
            if (!poolSized && Jitter2.Parallelization.ThreadPool.Instance.ThreadCount > WorkerThreads)
                Jitter2.Parallelization.ThreadPool.Instance.ChangeThreadCount(WorkerThreads);
            poolSized = true;
        }
    }

    private static bool poolSized;

    /// <summary>The physics of <paramref name="scene"/>, made and added to its frame loop on first use.</summary>
    public static PhysicsWorld Of(Scene scene)
    {
        if (scene.GetService<PhysicsWorld>() is { } w) return w;
        w = new PhysicsWorld(scene);
        scene.AddSystem(FramePhase.Physics, w);
        return w;
    }

    public Scene Scene { get; }

    /// <summary>The underlying library world, for the engine's own tests and the benchmarks; the game sees only
    /// this adapter, so the library stays the engine's business.</summary>
    internal World JitterWorld { get; }

    public bool Multithreaded { get; set; } = true;

    public Vector3 Gravity
    {
        get => JitterWorld.Gravity;
        set => JitterWorld.Gravity = value;
    }

    /// <summary>Makes bodies on layers <paramref name="a"/> and <paramref name="b"/> pass through each other (or
    /// collide again). Queries and trigger volumes are not affected.</summary>
    public void IgnoreLayerCollision(int a, int b, bool ignore = true) => pairFilter.Set(a, b, !ignore);

    public bool GetIgnoreLayerCollision(int a, int b) => !pairFilter.Collides(a, b);

    /// <summary>Whether ball contacts (sphere-sphere, sphere-box) are found exactly by this world rather than by
    /// the library's general convex test. On by default; off only to compare the two.</summary>
    public bool AnalyticContacts
    {
        get => pairFilter.Analytic;
        set => pairFilter.Analytic = value;
    }

    public void Dispose()
    {
        // A step still running beside the host's drawing must end before its world goes; the rest of that frame
        // (trigger events into a scene being torn down, further steps) is not run.
        if (backgroundStep)
        {
            backgroundStep = false;
            BackgroundStepper.Wait(out _);
        }
        JitterWorld.Dispose();
    }

    private sealed class ColliderById : IComparer<Collider>
    {
        public static readonly ColliderById Instance = new();
        public int Compare(Collider? a, Collider? b) => a!.Id.CompareTo(b!.Id);
    }
}
