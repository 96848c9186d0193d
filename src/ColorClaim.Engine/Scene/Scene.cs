using System.Buffers;

namespace ColorClaim.Engine;

/// <summary>
/// All ambient state of a running game: objects, routines, clocks, systems, input, log, storage and random numbers.
/// Static conveniences read <see cref="Current"/>, the scene last made current on this thread, so tests can run
/// scenes side by side.
/// </summary>
public sealed partial class Scene
{
    [ThreadStatic] private static Scene? current;

    private readonly List<SceneObject> roots = new();
    private readonly List<Component> frameComponents = new();
    private readonly FirstFrameQueue firstFrames = new();
    private readonly DestructionQueue destruction = new();
    private readonly DeferredCreation deferred = new();
    private readonly Dictionary<FramePhase, List<ISceneSystem>> systems = new();
    private readonly Dictionary<Type, object> services = new();
    private readonly Action<Component> runFirstFrame;
    private bool destroyedSinceCompaction;
    private bool stepping;

    /// <param name="storage">Where the scene's files and preferences go; memory when not given.</param>
    public Scene(int seed = 0, ILogSink? logSink = null, Storage? storage = null)
    {
        Log = logSink is null ? new Logger(new ConsoleLogSink()) : new Logger(logSink);
        Storage = storage ?? Storage.InMemory();
        Random = new UniformRandom(seed);
        Routines = new RoutineScheduler(this);
        runFirstFrame = c => Invoke(c, static x => x.RunOnFirstFrame(), "OnFirstFrame");
        MakeCurrent();
    }

    public static Scene? Current => current;

    public Clock Time { get; } = new();
    public Logger Log { get; }
    /// <summary>The data folder (or memory) with the preference store.</summary>
    public Storage Storage { get; }
    public UniformRandom Random { get; }
    public RoutineScheduler Routines { get; }
    public SingleInstanceRegistry SingleInstances { get; } = new();
    public Pointer Pointer { get; } = new();
    public Keyboard Keyboard { get; } = new();
    public AudioOutput Audio { get; } = new();
    public ScreenInfo Screen { get; } = new();
    public IReadOnlyList<SceneObject> RootObjects => roots;

    public void MakeCurrent() => current = this;

    /// <summary>
    /// A paused scene stands still as a whole: game and real time stop (so no routine's wait runs out, the
    /// real-time ones included), physics does not step, every-frame callbacks and routines do not run and Late
    /// systems (render-texture passes) do not either. Only the pointer, the keys, Input systems (button clicks)
    /// and the components that ask for it (<see cref="Component.RunsWhilePaused"/>) still run, so a menu can be
    /// used. Unpaused, it goes on exactly where it stopped.
    /// </summary>
    public bool Paused { get; set; }

    /// <summary>Set when the game asks for the app to close (a quit button); the host ends its loop.</summary>
    public bool QuitRequested { get; private set; }

    public void RequestQuit() => QuitRequested = true;

    // ----- systems and services -----

    public void AddSystem(FramePhase phase, ISceneSystem system)
    {
        if (!systems.TryGetValue(phase, out var list)) systems[phase] = list = new List<ISceneSystem>();
        list.Add(system);
        services[system.GetType()] = system;
    }

    /// <summary>Registers a shared object (a physics world, a graphics device) under its type.</summary>
    public void SetService<T>(T service) where T : class => services[typeof(T)] = service;

    public T? GetService<T>() where T : class => services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public T GetOrAddService<T>(Func<Scene, T> create) where T : class
    {
        if (GetService<T>() is { } existing) return existing;
        var made = create(this);
        SetService(made);
        return made;
    }

    // ----- the frame loop -----

    /// <summary>
    /// One pass of the frame loop, in this order:
    /// 1. clocks advance by <paramref name="dt"/> (game time scaled, real time not);
    /// 2. the pointer is read, then Input systems run (pointer dispatch to buttons);
    /// 3. first-frame callbacks of components that have not had one and are active;
    /// 4. Physics systems (fixed steps, trigger enter and leave);
    /// 5. every-frame callbacks;
    /// 6. routines whose waits are over resume, in start order;
    /// 7. Late systems (render-texture passes, kernels);
    /// 8. destruction asked for during the frame takes effect.
    /// </summary>
    public void Step(float dt)
    {
        Begin(dt, concurrent: false);
        Finish();
    }

    /// <summary>
    /// The first half of <see cref="Step"/> for a host that draws while the physics steps: steps 1 to 3, then
    /// the Physics systems that can run beside the caller are started (the others run now). Until
    /// <see cref="EndStep"/> the caller may read the scene, to draw it, and must change nothing in it.
    /// </summary>
    public void BeginStep(float dt) => Begin(dt, concurrent: true);

    /// <summary>Waits for the physics started by <see cref="BeginStep"/>, then runs the rest of the frame.</summary>
    public void EndStep()
    {
        if (!begunConcurrent) throw new InvalidOperationException("Scene.EndStep was called without a Scene.BeginStep before it");
        Finish();
    }

    private bool begunConcurrent, pausedThisFrame;

    private void Begin(float dt, bool concurrent)
    {
        if (!(dt >= 0f) || float.IsInfinity(dt)) throw new ArgumentOutOfRangeException(nameof(dt), $"frame step {dt} must be finite and not negative");
        if (stepping) throw new InvalidOperationException("Scene.Step was called from inside a frame of the same scene");
        stepping = true;
        try
        {
            MakeCurrent();
            bool paused = pausedThisFrame = Paused;
            Time.Advance(dt, paused);
            Pointer.BeginFrame();
            Keyboard.BeginFrame();
            RunSystems(FramePhase.Input);
            if (!paused)
            {
                firstFrames.StartDue(runFirstFrame);
                if (concurrent) BeginPhysics();
                else RunSystems(FramePhase.Physics);
            }
            begunConcurrent = concurrent;
        }
        catch
        {
            stepping = false;
            throw;
        }
    }

    private void Finish()
    {
        try
        {
            MakeCurrent();
            bool paused = pausedThisFrame;
            if (begunConcurrent && !paused) EndPhysics();
            RunFrameCallbacks(paused);
            if (!paused)
            {
                Routines.ResumeDue();
                RunSystems(FramePhase.Late);
            }
            Audio.EndFrame();
            ApplyDestruction();
        }
        finally
        {
            begunConcurrent = false;
            stepping = false;
        }
    }

    // The systems started beside the caller are the ones ended: one added in between starts next frame.
    private readonly List<IConcurrentSceneSystem> begunSystems = new();

    private void BeginPhysics()
    {
        begunSystems.Clear();
        if (!systems.TryGetValue(FramePhase.Physics, out var list)) return;
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            var s = list[i];
            try
            {
                if (s is IConcurrentSceneSystem c)
                {
                    c.Start(this);
                    begunSystems.Add(c);
                }
                else s.Run(this);
            }
            catch (Exception ex)
            {
                Log.Error($"{s.GetType().Name} failed: {ex}");
            }
        }
    }

    private void EndPhysics()
    {
        foreach (var c in begunSystems)
        {
            try
            {
                c.Finish(this);
            }
            catch (Exception ex)
            {
                Log.Error($"{c.GetType().Name} failed: {ex}");
            }
        }
        begunSystems.Clear();
    }

    /// <summary>Steps until <paramref name="seconds"/> of stepped time have passed, in steps of <paramref name="dt"/>.</summary>
    public void RunFor(float seconds, float dt = 1f / 60f)
    {
        int frames = (int)MathF.Ceiling(seconds / dt - 1e-4f);
        for (int i = 0; i < frames; i++) Step(dt);
    }

    /// <summary>Steps until <paramref name="condition"/> holds or <paramref name="maxSeconds"/> pass; true if it held.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds, float dt = 1f / 60f)
    {
        // Stepped time, which a pause does not stop: a paused scene still times out.
        double end = Time.SteppedTime + maxSeconds;
        while (!condition())
        {
            if (Time.SteppedTime >= end) return false;
            Step(dt);
        }
        return true;
    }

    private void RunSystems(FramePhase phase)
    {
        if (!systems.TryGetValue(phase, out var list)) return;
        // Systems are only ever added; one added by a system starts with the next frame.
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            var s = list[i];
            try
            {
                s.Run(this);
            }
            catch (Exception ex)
            {
                Log.Error($"{s.GetType().Name} failed: {ex}");
            }
        }
    }

    private void RunFrameCallbacks(bool paused)
    {
        int count = frameComponents.Count;
        if (count == 0) return;
        // A pooled snapshot: callbacks may add components, and nothing is allocated frame after frame.
        var batch = ArrayPool<Component>.Shared.Rent(count);
        try
        {
            frameComponents.CopyTo(0, batch, 0, count);
            for (int i = 0; i < count; i++)
            {
                var c = batch[i];
                if (c.Started && c.IsActiveAndEnabled && (!paused || c.KeepsRunningWhilePaused))
                    Invoke(c, static x => x.RunOnFrame(), "OnFrame");
            }
        }
        finally
        {
            ArrayPool<Component>.Shared.Return(batch, clearArray: true);
        }
    }
}
