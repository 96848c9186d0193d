using System.Diagnostics;
using System.Numerics;
using Raylib_cs;

namespace ColorClaim.Engine.Desktop;

/// <summary>
/// The game's window: a resizable portrait window showing the scene's 9:16 view letterboxed, the bars in a
/// darker shade of the camera's background (a window of the view's own shape has no bars and is drawn into directly). F11 or Alt+Enter toggle fullscreen, Esc is left to the game. Raylib keeps one
/// window per process, so there is at most one of these at a time.
/// </summary>
public sealed class GameWindow : IDisposable
{
    private static GameWindow? open;
    private const int GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;

    private readonly GpuTextureCache textures = new();
    private readonly SceneRenderer sceneRenderer;
    private readonly CanvasRenderer canvasRenderer;
    // This frame's draw plan: the interface's shapes and the veil the scene is drawn through.
    private readonly FramePlan plan = new();
    private RenderTexture2D target;
    private readonly HashSet<string> reportedFaults = new();
    private bool disposed;
    private RaylibSoundDevice? sound;
    private bool soundTried;
    private int framesShown;
    private readonly WindowPointerSource pointer;
    private readonly WindowKeySource keys = new();
    private bool hadFocus;

    /// <summary>Frames a second while the window is minimised or out of focus: the game is paused then, and a few
    /// frames keep the window answering the system and redrawn.</summary>
    public const int AwayFrameRate = 5;

    public GameWindow(WindowOptions options)
    {
        if (open is not null) throw new InvalidOperationException("a game window is already open in this process");
        // Held until the window library has its own connection (see Display).
        using (var display = Display.Connect(out var reason) ?? throw new DisplayUnavailableException(reason))
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            var flags = ConfigFlags.ResizableWindow;
            if (options.Hidden) flags |= ConfigFlags.HiddenWindow;
            Raylib.SetConfigFlags(flags);
            Raylib.InitWindow(options.Width, options.Height, options.Title);
            if (!Raylib.IsWindowReady())
                throw new DisplayUnavailableException("could not open a window (no usable display or OpenGL 3.3)");
        }
        open = this;
        SetIcon(options.IconPath);
        // Esc belongs to the game (its pause menu); closing the window still quits at once.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(90, 160);
        Fonts = new FontSet(warn: options.Warn);
        sceneRenderer = new SceneRenderer(textures);
        canvasRenderer = new CanvasRenderer(Fonts);
        pointer = new WindowPointerSource(() => View);
        if (options is { X: int x, Y: int y } && OnSomeMonitor(x, y, options.Width)) Raylib.SetWindowPosition(x, y);
        Placement = CurrentPlacement();
        if (options.Fullscreen) ToggleFullscreen();
        View = Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    // A missing or broken icon file leaves the system's default icon: never worth failing the start over.
    private static void SetIcon(string? path)
    {
        if (path is null || !File.Exists(path)) return;
        var image = Raylib.LoadImage(path);
        if (!Raylib.IsImageValid(image)) return;
        Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
    }

    /// <summary>Parts of the last frame's work: the scene step, drawing the view, and showing it (with the wait
    /// for the GPU to finish).</summary>
    public double LastStepMilliseconds { get; private set; }
    public double LastDrawMilliseconds { get; private set; }
    public double LastPresentMilliseconds { get; private set; }

    /// <summary>Where the view sits in the window this frame.</summary>
    public Letterbox View { get; private set; }
    public FontSet Fonts { get; }
    public SceneRenderer SceneRenderer => sceneRenderer;
    public bool CloseRequested => Raylib.WindowShouldClose();
    public bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
    public int WindowWidth => Raylib.GetScreenWidth();
    public int WindowHeight => Raylib.GetScreenHeight();

    /// <summary>Where the window last stood and how big it was while not full screen: what a next start restores.</summary>
    public (int X, int Y, int Width, int Height) Placement { get; private set; }

    private static (int, int, int, int) CurrentPlacement()
    {
        var at = Raylib.GetWindowPosition();
        return ((int)at.X, (int)at.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    // The window's title bar must be reachable: its top edge, at least a little of it, on one of the monitors.
    private static bool OnSomeMonitor(int x, int y, int width)
    {
        for (int i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            var m = Raylib.GetMonitorPosition(i);
            int mx = (int)m.X, my = (int)m.Y, mw = Raylib.GetMonitorWidth(i), mh = Raylib.GetMonitorHeight(i);
            if (y >= my && y < my + mh - 40 && x + width > mx + 40 && x < mx + mw - 40) return true;
        }
        return false;
    }

    // Minimised, or the focus went to another window after this one had it: a window that never had the focus (under
    // a display with no window manager) is not taken as left alone.
    private void UpdateAttention(Scene scene)
    {
        bool focused = Raylib.IsWindowFocused();
        hadFocus |= focused;
        bool minimised = Raylib.IsWindowMinimized();
        scene.Screen.Focused = !minimised && (focused || !hadFocus);
        if (!minimised && !IsFullscreen) Placement = CurrentPlacement();
    }

    /// <summary>Makes the window the scene's screen and pointer.</summary>
    public void Attach(Scene scene)
    {
        scene.Pointer.Source = pointer;
        scene.Keyboard.Source = keys;
        // The sound device is opened once the first frame has been shown (see BeginFrame): opening it, and loading
        // the clips into it, would only keep that frame waiting.
        if (soundTried) scene.Audio.Device = sound;
        scene.Screen.Resize(View.Width, View.Height);
    }

    /// <summary>Borderless on the whole monitor and back; the game's view keeps its shape either way.</summary>
    public void ToggleFullscreen() => Raylib.ToggleBorderlessWindowed();

    public void SetSize(int width, int height) => Raylib.SetWindowSize(width, height);

    /// <summary>
    /// One frame: keys, the view's place in the window, one scene step of <paramref name="dt"/> seconds with the
    /// drawing done while its physics steps. With <paramref name="capture"/> the finished window picture is returned.
    /// </summary>
    public ScreenImage? Frame(Scene scene, float dt, bool capture = false)
    {
        BeginFrame(scene);
        long t0 = Stopwatch.GetTimestamp();
        scene.BeginStep(dt);
        ScreenImage? image = null;
        try
        {
            image = TimedDraw(scene, capture);
        }
        finally
        {
            scene.EndStep();
        }
        EndTiming(t0);
        return image;
    }

    /// <summary>
    /// One frame of <paramref name="loop"/>, <paramref name="elapsedSeconds"/> of wall time after the last: the
    /// whole steps it is due, the drawing done while the last one's physics steps. <paramref name="beforeStep"/>
    /// runs before each step and ends the run by returning true (the frame is then not drawn, and
    /// <paramref name="running"/> is false).
    /// </summary>
    public ScreenImage? Frame(Scene scene, FixedStepLoop loop, double elapsedSeconds, bool capture, Func<bool>? beforeStep, out bool running)
    {
        BeginFrame(scene);
        long t0 = Stopwatch.GetTimestamp();
        ScreenImage? image = null;
        bool drawn = false;
        running = loop.RunFrame(elapsedSeconds, () =>
        {
            drawn = true;
            image = TimedDraw(scene, capture);
        }, beforeStep);
        if (!drawn) drawStarted = drawFinished = shown = Stopwatch.GetTimestamp();
        EndTiming(t0);
        return image;
    }

    // What every frame does before the scene steps: the window's keys, the view's place, and this frame's mouse
    // and key presses read once for however many steps follow.
    private void BeginFrame(Scene scene)
    {
        if (Raylib.IsKeyPressed(KeyboardKey.F11) ||
            Raylib.IsKeyPressed(KeyboardKey.Enter) && (Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt)))
            ToggleFullscreen();
        UpdateAttention(scene);
        if (!soundTried && framesShown > 0)
        {
            soundTried = true;
            sound = RaylibSoundDevice.TryOpen();
            scene.Audio.Device = sound;
        }

        View = Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        if (scene.Screen.Width != View.Width || scene.Screen.Height != View.Height) scene.Screen.Resize(View.Width, View.Height);
        pointer.Latch();
        keys.Latch();
    }

    private long drawStarted, drawFinished, shown;

    // The frame's physics steps while the scene is drawn and shown: the drawing reads transforms, which only the
    // rest of the step (after the wait) writes. What the step changes shows in the next frame.
    private ScreenImage? TimedDraw(Scene scene, bool capture)
    {
        drawStarted = Stopwatch.GetTimestamp();
        var image = Draw(scene, capture, out drawFinished);
        shown = Stopwatch.GetTimestamp();
        return image;
    }

    // Whatever of the frame was neither drawing nor showing was the scene's steps.
    private void EndTiming(long started)
    {
        LastDrawMilliseconds = Stopwatch.GetElapsedTime(drawStarted, drawFinished).TotalMilliseconds;
        LastPresentMilliseconds = Stopwatch.GetElapsedTime(drawFinished, shown).TotalMilliseconds;
        LastStepMilliseconds = Stopwatch.GetElapsedTime(started).TotalMilliseconds - LastDrawMilliseconds - LastPresentMilliseconds;
    }

    // The scene and the interface, then the window shown; the time the drawing was done in <paramref name="drawn"/>.
    private ScreenImage? Draw(Scene scene, bool capture, out long drawn)
    {
        // A view that fills the window is drawn straight into it: the picture in between and its copy to the
        // window cost a software rasteriser about as much as all the balls. Bars need the picture in between.
        bool straight = View.Covers(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        if (straight)
        {
            ReleaseTarget();
            Raylib.BeginDrawing();
        }
        else
        {
            EnsureTarget(View.Width, View.Height);
            Raylib.BeginTextureMode(target);
        }
        // Blend colours as usual but keep the view opaque: plain alpha blending would also lower the view's own
        // alpha under translucent drawing, and the bars would show through it when the view goes to the window.
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        // The interface is listed first: a veil over the whole view is drawn into the scene, not as a layer.
        Isolated(scene, "laying out the interface", static (w, s) => w.plan.Build(s, w.View.Width, w.View.Height));
        Isolated(scene, "drawing the scene", static (w, s) => w.sceneRenderer.Draw(s, w.plan));
        Isolated(scene, "drawing the interface", static (w, s) => w.canvasRenderer.Draw(w.plan));
        Raylib.EndBlendMode();
        if (!straight) Raylib.EndTextureMode();
        drawn = Stopwatch.GetTimestamp();

        if (!straight)
        {
            Raylib.BeginDrawing();
            var bg = Rendering.Camera.MainOf(scene)?.BackgroundColor ?? Color.Black;
            Raylib.ClearBackground(SceneRenderer.ToRl(new Color(bg.r * 0.6f, bg.g * 0.6f, bg.b * 0.6f, 1f)));
            // Render textures are stored bottom-up: a negative source height shows them upright.
            Raylib.DrawTexturePro(target.Texture, new Rectangle(0, 0, View.Width, -View.Height),
                new Rectangle(View.X, View.Y, View.Width, View.Height), Vector2.Zero, 0f, Raylib_cs.Color.White);
        }
        var image = capture ? ScreenImage.CaptureBackBuffer() : null;
        Raylib.EndDrawing();
        textures.EndFrame();
        framesShown++;
        return image;
    }

    /// <summary>
    /// Runs the scene until the window is closed or <paramref name="frames"/> frames have passed (0: no limit),
    /// pacing frames to the scene's target frame rate and stepping it in whole fixed steps (<see cref="FixedStepLoop"/>).
    /// Returns the picture of the last frame when <paramref name="captureLast"/> is set. <paramref name="work"/> gets
    /// the time each frame was busy (steps, drawing, presenting), <paramref name="intervals"/> the time from one
    /// frame's start to the next.
    /// </summary>
    public ScreenImage? Run(Scene scene, int frames = 0, bool captureLast = false, FrameStats? work = null, FrameStats? intervals = null)
    {
        Attach(scene);
        return Loop(scene, frames, captureLast, null, null, work, intervals);
    }

    /// <summary>
    /// Runs a scene driven by its own scripted pointer: <paramref name="beforeStep"/> is called before each fixed
    /// step and ends the run by returning true (or the window is closed: then the result is false), so the script
    /// sees the same steps as headless. <paramref name="afterFrame"/> is called after each frame. Frames are paced
    /// and timed as in <see cref="Run"/>.
    /// </summary>
    public bool RunScripted(Scene scene, Func<bool> beforeStep, FrameStats? work = null, Action? afterFrame = null)
    {
        var view = Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        scene.Screen.Resize(view.Width, view.Height);
        bool finished = false;
        Loop(scene, 0, false, () => finished = beforeStep(), afterFrame, work, null);
        return finished;
    }

    private ScreenImage? Loop(Scene scene, int frames, bool captureLast, Func<bool>? beforeStep, Action? afterFrame, FrameStats? work, FrameStats? intervals)
    {
        var clock = Stopwatch.StartNew();
        var loop = new FixedStepLoop(scene);
        double previousStart = 0, due = 0;
        ScreenImage? image = null;
        for (int i = 0; frames <= 0 || i < frames; i++)
        {
            if (CloseRequested || scene.QuitRequested) break;
            double start = clock.Elapsed.TotalMilliseconds;
            if (i > 0) intervals?.Add(start - previousStart);
            double elapsed = (start - previousStart) / 1000.0;
            previousStart = start;
            bool grab = captureLast && frames > 0 && i == frames - 1;
            image = Frame(scene, loop, elapsed, grab, beforeStep, out bool running) ?? image;
            if (!running) break;
            work?.Add(clock.Elapsed.TotalMilliseconds - start);
            afterFrame?.Invoke();
            due = NextFrameDue(due, start, scene.Screen.Focused ? scene.Time.TargetFrameRate : AwayFrameRate);
            WaitUntil(clock, due);
        }
        return image;
    }

    /// <summary>When the next frame should start: one period after the last one was due, so that sleeps which
    /// wake a little late do not add up; a frame that ran over by more than a period starts the count afresh.</summary>
    public static double NextFrameDue(double lastDue, double frameStart, int targetFrameRate)
    {
        if (targetFrameRate <= 0) return frameStart;
        double period = 1000.0 / targetFrameRate;
        double next = lastDue + period;
        return next < frameStart || next > frameStart + period ? frameStart + period : next;
    }

    // Sleeps to the due time, rounded up to the next whole millisecond: a frame may start up to a millisecond
    // late, but the processor is never kept busy waiting.
    private static void WaitUntil(Stopwatch clock, double due)
    {
        double left = due - clock.Elapsed.TotalMilliseconds;
        if (left > 0) Thread.Sleep((int)Math.Ceiling(left));
    }

    // A fault in drawing is logged (once per kind of fault) and the game goes on, as with component callbacks.
    private void Isolated(Scene scene, string what, Action<GameWindow, Scene> draw)
    {
        try
        {
            draw(this, scene);
        }
        catch (Exception e)
        {
            if (reportedFaults.Add(what + e.GetType().FullName + e.Message)) scene.Log.Error($"{what} failed: {e}");
        }
    }

    private void EnsureTarget(int width, int height)
    {
        if (target.Id != 0 && target.Texture.Width == width && target.Texture.Height == height) return;
        ReleaseTarget();
        target = Raylib.LoadRenderTexture(width, height);
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Point);
    }

    private void ReleaseTarget()
    {
        if (target.Id == 0) return;
        Raylib.UnloadRenderTexture(target);
        target = default;
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        sound?.Dispose();
        ReleaseTarget();
        canvasRenderer.Dispose();
        sceneRenderer.Dispose();
        textures.Dispose();
        Fonts.Dispose();
        Raylib.CloseWindow();
        open = null;
    }
}
