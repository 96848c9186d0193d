using System.Numerics;
using ColorClaim.App;
using ColorClaim.Content;
using ColorClaim.Engine;
using ColorClaim.Engine.Desktop;
using ColorClaim.Engine.Desktop.Gl;
using ColorClaim.Engine.UI;
using ColorClaim.Game;
using ColorClaim.Game.Fluid;
using ColorClaim.Game.UI;
using Xunit.Abstractions;

namespace ColorClaim.Desktop.Tests;

/// <summary>A fill-colour level of the shipped template in the window, on the window's graphics device.</summary>
[Collection(WindowCollection.Name)]
public sealed class FillLevelWindowTests(WindowFixture fixture, ITestOutputHelper output)
{
    private static readonly Color Player = new(0.2f, 0.45f, 1f), Opponent = new(1f, 0.55f, 0.1f);

    /// <summary>Paintable on a disc of a third of the width; the corners take no paint.</summary>
    private static FluidLevelObj Level() =>
        FillLevels.Level("disc", FillLevels.Image("disc", (u, v) => (u - 0.5f) * (u - 0.5f) + (v - 0.5f) * (v - 0.5f) < 0.33f * 0.33f),
            Player, Opponent, new Vector2(0.3f, 0.5f), tessellate: 16f);

    private sealed class Game : IDisposable
    {
        public readonly MemoryLogSink Log = new();
        public readonly Scene Scene;
        public readonly MainSceneObjects Objects;
        public readonly DesktopGraphicsDevice Device;

        public Game(PassPlacement placement)
        {
            Scene = new Scene(seed: 3, logSink: Log, storage: Storage.InMemory());
            Scene.MakeCurrent();
            Device = WindowDevice.Use(Scene, placement);
            Objects = MainScene.Build(Scene, [Level(), Level()]);
        }

        public FluidLevelController Controller => (FluidLevelController)Objects.LevelsManager.CurLevelController!;
        /// <summary>The level is running and waits for the player's dot.</summary>
        public bool TakesInput => Objects.LevelsManager.CurLevelController is FluidLevelController { playerDrawController.IsEnable: true };
        public bool Shown(Screens s) => Objects.UIManager.screensList[(int)s] is { SceneObject.ActiveInHierarchy: true };

        /// <summary>Where a texture coordinate of the surface is in the window.</summary>
        public Vector2 WindowPoint(Vector2 uv, Letterbox view)
        {
            var top = Controller.topRaycastPlane!.Bounds;
            var world = new Vector3(top.Center.X + top.Size.X * (0.5f - uv.X), top.Center.Y, top.Center.Z + top.Size.Z * (0.5f - uv.Y));
            var s = Objects.Camera.WorldToScreenPoint(world);
            return view.ToWindow(new Vector2(s.X, s.Y));
        }

        public void Dispose()
        {
            Device.Dispose();
        }
    }

    private bool FramesUntil(Game g, Func<bool> done, int maxFrames, float dt = 1f / 60f)
    {
        var w = fixture.Window;
        for (int i = 0; i < maxFrames; i++)
        {
            if (done()) return true;
            w.Frame(g.Scene, dt);
        }
        return done();
    }

    private UIRect InWindow(Canvas canvas, LayoutRect r)
    {
        var q = canvas.CanvasToScreen(r.Rect);
        var at = fixture.Window.View.ToWindow(q.Position);
        return new UIRect(at.X, at.Y, q.Width, q.Height);
    }

    private static bool Near(Color32 p, Color c, int tolerance) => Pixels.Distance(p, Pixels.Of(c)) < tolerance;

    [DisplayTheory]
    [InlineData(PassPlacement.Auto)]
    [InlineData(PassPlacement.Gl)]
    public void A_click_on_the_surface_paints_under_the_pointer_and_the_level_plays_to_its_result(PassPlacement placement)
    {
        fixture.Resize(540, 960);
        using var g = new Game(placement);
        var w = fixture.Window;
        w.Attach(g.Scene);
        Assert.True(FramesUntil(g, () => g.TakesInput, 240), "the level never took input");
        var before = w.Frame(g.Scene, 1f / 60f, capture: true)!;
        output.WriteLine($"capture: {Pixels.Keep(before, $"fill-level-waiting-{placement}")}");
        var view = w.View;
        var bg = Pixels.Of(g.Objects.Camera.BackgroundColor);
        // The model: its white top where the surface takes no paint, its paint where the opponent's dot fell.
        var corner = before[(int)g.WindowPoint(new Vector2(0.08f, 0.08f), view).X, (int)g.WindowPoint(new Vector2(0.08f, 0.08f), view).Y];
        Assert.True(Pixels.Distance(corner, bg) > 60 && corner.r > 170 && corner.b > 170, $"the model's corner shows {corner}");
        var dot = g.WindowPoint(new Vector2(0.3f, 0.5f), view);
        Assert.True(Near(before[(int)dot.X, (int)dot.Y], Opponent, 160), $"the opponent's dot shows {before[(int)dot.X, (int)dot.Y]}");

        var tap = g.WindowPoint(new Vector2(0.7f, 0.5f), view);
        fixture.Click(g.Scene, tap);
        Assert.True(FramesUntil(g, () => g.Controller.fluidTexture!.State == FluidTexture.SimState.Simulate, 60), "the click did not start the spread");
        // A frame shows what the frame before it left: the window draws while the physics steps.
        for (int i = 0; i < 4; i++) w.Frame(g.Scene, 1f / 60f);
        var after = w.Frame(g.Scene, 1f / 60f, capture: true)!;
        output.WriteLine($"capture: {Pixels.Keep(after, $"fill-level-spreading-{placement}")}");
        var under = after[(int)tap.X, (int)tap.Y];
        Assert.True(under.b > under.r + 80 && under.b > 150, $"under the pointer: {under}");

        // The bar holds both sides' colours; the label names the level.
        var canvas = g.Objects.Canvas;
        var screen = g.Objects.UIManager.gameScreen!;
        var track = InWindow(canvas, screen.ProgressBar.contentTransform!);
        int y = (int)track.Center.Y;
        int playerPx = 0, opponentPx = 0;
        for (int x = (int)track.X; x < (int)track.Right; x++)
        {
            if (Near(after[x, y], Player, 40)) playerPx++;
            if (Near(after[x, y], Opponent, 40)) opponentPx++;
        }
        Assert.True(playerPx > 3 && opponentPx > 3, $"bar: {playerPx} player and {opponentPx} opponent pixels");
        var label = InWindow(canvas, screen.levelText!.Layout!);
        var ink = Pixels.Of(screen.levelText.Color);
        Assert.Equal("Level 1", screen.levelText.Text);
        Assert.True(Pixels.Count(after, (int)label.X, (int)label.Y, (int)label.Right, (int)label.Bottom, p => Pixels.Distance(p, ink) < 30) > 100, "no level label");

        // Big frames of game time: the measurements run on game time, the spread once a frame.
        Assert.True(FramesUntil(g, () => g.Shown(Screens.Win) || g.Shown(Screens.Loose), 400, dt: 0.1f), "no result screen");
        Assert.True(g.Shown(Screens.Win), "the player's side of the disc is the larger: a win");
        Assert.DoesNotContain(g.Log.Entries, e => e.Level == LogLevel.Error);
    }

    [DisplayTheory]
    [InlineData(PassPlacement.Software)]
    [InlineData(PassPlacement.Gl)]
    public void Restarting_a_level_twenty_times_holds_the_gpu_objects_of_one(PassPlacement placement)
    {
        fixture.Resize(540, 960);
        using var g = new Game(placement);
        var w = fixture.Window;
        w.Attach(g.Scene);
        var gl = GlContext.Get();
        var renderer = w.SceneRenderer;
        int[] Held() => [gl.LiveTextures, gl.LiveFramebuffers, gl.LiveBuffers, gl.LivePrograms, renderer.SurfaceUploadCount, renderer.UploadedMeshCount];
        void Play()
        {
            Assert.True(FramesUntil(g, () => g.TakesInput, 240));
            // Counting and drawing make every lazily created GPU object there is; the mesh cache lets go of
            // meshes no renderer uses every 30 frames, so the frames after give it the chance.
            g.Controller.fluidTexture!.TextureAnalyser.GetColorsCount([Color.White]);
            for (int i = 0; i < 31; i++) w.Frame(g.Scene, 1f / 60f);
        }
        Play();
        var first = Held();
        Assert.True(first[0] > 0 && first[4] > 0, $"nothing on the GPU after the first start: {string.Join(", ", first)}");
        for (int i = 0; i < 20; i++)
        {
            g.Objects.GameManager.RestartLevel(true);
            Play();
        }
        // Earlier windows' leftovers may still go meanwhile; nothing may grow.
        var now = Held();
        Assert.True(now.Zip(first).All(p => p.First <= p.Second),
            $"textures, framebuffers, buffers, programs, surface uploads, meshes: first {string.Join(", ", first)}, now {string.Join(", ", now)}");
    }
}
