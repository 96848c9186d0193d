using System.Numerics;
using ColorClaim.App;
using ColorClaim.Engine;
using ColorClaim.Engine.UI;
using ColorClaim.Game;
using ColorClaim.Game.UI;
using Xunit.Abstractions;

namespace ColorClaim.Desktop.Tests;

/// <summary>The game as the play command opens it, driven by real X mouse events: the start screen, the level map
/// scrolled by the wheel and by a drag, and a level played from it.</summary>
[Collection(WindowCollection.Name)]
public sealed class MapWindowTests(WindowFixture fixture, ITestOutputHelper output)
{
    private const float Dt = 1f / 60f;

    [DisplayFact]
    public void The_map_opens_from_the_start_screen_scrolls_by_wheel_and_drag_and_plays_a_won_level_by_clicks()
    {
        fixture.Resize(540, 960);
        var dataFolder = new TempFolder("colorclaim-map-");
        var data = dataFolder.Path;
        try
        {
            var storage = Storage.InFolder(data);
            PlayerSaveData.Save(storage, new PlayerSaveData { levelIndex = 3 });
            storage.Preferences.SetInt(GameManager.IsFirstGameKey, 0);
            storage.Preferences.Flush();
            var log = new MemoryLogSink();
            var w = fixture.Window;
            Engine.Desktop.Gl.DesktopGraphicsDevice? device = null;
            var scene = GameScene.Build(new AppOptions(), log, Storage.InFolder(data), s => device = WindowDevice.Use(s, Engine.Desktop.Gl.PassPlacement.Software));
            using var _ = device;
            w.Attach(scene);
            var ui = scene.FindAll<UIManager>().Single();
            var game = scene.FindAll<GameManager>().Single();
            var canvas = scene.FindAll<Canvas>().Single();
            Vector2 InWindow(Vector2 canvasPoint) => w.View.ToWindow(canvas.CanvasToScreen(canvasPoint));
            Vector2 Centre(Component c) => InWindow(c.GetComponent<LayoutRect>()!.Rect.Center);
            bool Shows(Screens s) => ui.screensList[(int)s] is { SceneObject.ActiveInHierarchy: true };
            void Frames(int n)
            {
                for (int i = 0; i < n; i++) { Thread.Sleep(15); w.Frame(scene, Dt); }
            }

            Frames(3);
            Assert.True(Shows(Screens.Start));
            fixture.Click(scene, Centre(ui.StartScreen.levelsButton!));
            Assert.True(Shows(Screens.Map), "the levels button did not open the map");
            var map = (LevelMap)ui.screensList[(int)Screens.Map]!;
            var shot = w.Frame(scene, Dt, capture: true)!;
            output.WriteLine($"capture: {Pixels.Keep(shot, "map-opened")}");
            // The next level's disc is drawn in its own colour where the map says it is.
            var next = InWindow(map.NodeCentre(3) + new Vector2(0f, 60f));
            var at = shot[(int)next.X, (int)next.Y];
            Assert.True(Pixels.Distance(at, Pixels.Of(map.Nodes[3].nextColor)) < 60, $"the next level's disc shows {at}");

            using (var mouse = new FakeMouse())
            {
                float before = map.Offset;
                mouse.MoveTo(InWindow(map.viewport.Rect.Center));
                Frames(2);
                // The library keeps only the last wheel event of a frame: one notch a frame, as a hand turns it.
                for (int i = 0; i < 3; i++)
                {
                    mouse.Wheel(-1);
                    Frames(2);
                }
                Assert.True(map.Offset > before + 2f * LevelMap.WheelStep, $"the wheel moved the map from {before} to {map.Offset}");

                // A drag down the map brings the top back into view, and plays nothing.
                float dragged = map.Offset;
                mouse.MoveTo(InWindow(new Vector2(540f, 700f)));
                Frames(2);
                mouse.Button(down: true);
                Frames(2);
                for (int i = 1; i <= 8; i++)
                {
                    mouse.MoveTo(InWindow(new Vector2(540f, 700f + i * 110f)));
                    Frames(1);
                }
                mouse.Button(down: false);
                Frames(3);
                Assert.True(map.Offset <= Math.Max(0f, dragged - 600f) + 1f, $"the drag moved the map from {dragged} to {map.Offset}");
                Assert.True(Shows(Screens.Map));
            }
            output.WriteLine($"capture: {Pixels.Keep(w.Frame(scene, Dt, capture: true)!, "map-scrolled")}");

            map.ScrollTo(0f);
            Frames(1);
            fixture.Click(scene, InWindow(map.NodeCentre(1)));
            Assert.True(Shows(Screens.Game), "a click on a won level did not play it");
            Assert.True(game.IsReplay);
            Assert.Equal(1, scene.FindAll<LevelsManager>().Single().LevelIndex);
            Assert.Empty(log.Messages(LogLevel.Error));
        }
        finally
        {
            dataFolder.Dispose();
        }
    }
}
