using ColorClaim.Engine.Desktop;

namespace ColorClaim.Desktop.Tests;

/// <summary>The one window of the test process (raylib has one per process), opened on first use.</summary>
public sealed class WindowFixture : IDisposable
{
    private GameWindow? window;

    public GameWindow Window
    {
        get
        {
            if (window is null)
            {
                VirtualDisplay.Ensure();
                window = new GameWindow(new WindowOptions { Width = 540, Height = 960 });
            }
            return window;
        }
    }

    /// <summary>Resizes the window and waits until the window reports the new size.</summary>
    public void Resize(int width, int height)
    {
        var w = Window;
        if (w.WindowWidth == width && w.WindowHeight == height) return;
        w.SetSize(width, height);
        var idle = new Engine.Scene(logSink: new Engine.MemoryLogSink());
        for (int i = 0; i < 100 && (i < 3 || w.View != Letterbox.Fit(width, height)); i++)
        {
            w.Frame(idle, 1f / 60f);
            Thread.Sleep(10);
        }
        Assert.Equal((width, height), (w.WindowWidth, w.WindowHeight));
        Assert.Equal(Letterbox.Fit(width, height), w.View);
    }

    /// <summary>Draws the scene for two frames (the first settles layout and uploads) and captures the second;
    /// the picture is kept under captures/ for a look.</summary>
    public ScreenImage Capture(Engine.Scene scene, string name, Xunit.Abstractions.ITestOutputHelper output)
    {
        var w = Window;
        w.Attach(scene);
        w.Frame(scene, 1f / 60f);
        var img = w.Frame(scene, 1f / 60f, capture: true)!;
        output.WriteLine($"capture: {Pixels.Keep(img, name)}");
        return img;
    }

    /// <summary>Clicks at a window point with real X events, the button held over a few frames of the scene.</summary>
    public void Click(Engine.Scene scene, System.Numerics.Vector2 windowPoint)
    {
        var w = Window;
        w.Attach(scene);
        using var mouse = new FakeMouse();
        mouse.MoveTo(windowPoint);
        for (int i = 0; i < 3; i++) { Thread.Sleep(20); w.Frame(scene, 1f / 60f); }
        mouse.Button(down: true);
        for (int i = 0; i < 3; i++) { Thread.Sleep(20); w.Frame(scene, 1f / 60f); }
        mouse.Button(down: false);
        for (int i = 0; i < 3; i++) { Thread.Sleep(20); w.Frame(scene, 1f / 60f); }
    }

    public void Dispose()
    {
        window?.Dispose();
        VirtualDisplay.Stop();
    }
}

[CollectionDefinition(Name)]
public sealed class WindowCollection : ICollectionFixture<WindowFixture>
{
    public const string Name = "window";
}
