using ColorClaim.Content.Tools;
using ColorClaim.Engine;
using ColorClaim.Engine.UI;
using ColorClaim.Game;
using ColorClaim.Game.UI;

namespace ColorClaim.Content.Tests;

/// <summary>Holding the pointer while balls pour runs the game three times as fast, in more of the same steps.</summary>
public class FastForwardTests
{
    private const double Frame = 1.0 / 60;

    // The first board with two opponents: their turns pour too, and their random choices have to replay.
    private static int Board(IReadOnlyList<LevelObjBase> levels) =>
        levels.Select((l, i) => (l, i)).First(x => x.l is PuzzleLevelObj { LevelData.playersData.Length: >= 3 }).i;

    private sealed record End(string Outcome, int Presses, int Balls, float Seconds, long Steps, string Fingerprint);

    // Played as a window plays it, one frame every 60th of a second of wall time, with nothing drawn.
    private static (End end, int frames, int fastFrames) Play(bool holdFast)
    {
        var levels = LevelCatalog.LoadDefault();
        using var session = new AutoplaySession(levels, Board(levels)) { HoldsFastForward = holdFast };
        var loop = new FixedStepLoop(session.Scene);
        int frames = 0, fastFrames = 0;
        while (loop.RunFrame(Frame, null, session.BeforeFrame))
        {
            frames++;
            if (session.Scene.Time.PlaySpeed > 1f) fastFrames++;
        }
        var r = session.Result();
        return (new End(r.Outcome, r.Presses, r.Balls, r.GameSeconds, loop.Steps, PlayFingerprint.Text(session.Scene)), frames, fastFrames);
    }

    [Fact]
    public void A_recorded_play_held_fast_while_balls_pour_ends_exactly_as_at_normal_speed_in_fewer_frames()
    {
        var (normal, normalFrames, normalFast) = Play(holdFast: false);
        var (fast, fastFrames, heldFast) = Play(holdFast: true);

        Assert.Contains(normal.Outcome, new[] { "win", "lose" });
        Assert.Equal(normal, fast);
        Assert.Equal(0, normalFast);
        Assert.True(heldFast > 0);
        // Every frame held fast ran three steps instead of one.
        Assert.Equal(normalFrames - 2 * heldFast, fastFrames);
    }

    [Fact]
    public void A_press_on_the_button_in_the_frame_a_turn_begins_goes_to_the_board()
    {
        var levels = LevelCatalog.LoadDefault();
        using var session = new AutoplaySession(levels, Board(levels));
        var scene = session.Scene;
        var controller = session.Objects.LevelsManager.CurLevelController!;
        Assert.True(scene.RunUntil(() => controller.Status.PersonToMove, 10f));
        // As in the frame the turn came back: the button still shows.
        var fast = scene.FindAll<FastForward>().Single();
        fast.root!.SetActive(true);
        var at = session.Objects.Canvas.CanvasToScreen(fast.root.GetComponent<LayoutRect>()!.Rect.Center);
        var seen = scene.CreateObject("probe").AddComponent<PressProbe>();

        scene.Pointer.Script!.Press(at);
        scene.Step(AutoplaySession.Dt);

        Assert.Equal([false], seen.Consumed);
        Assert.False(fast.Shown);
    }

    private sealed class PressProbe : Component
    {
        public readonly List<bool> Consumed = new();

        protected override void OnFrame()
        {
            if (Scene.Pointer.PressedThisFrame) Consumed.Add(Scene.Pointer.ConsumedByInterface);
        }
    }

    [Fact]
    public void The_button_shows_only_while_balls_pour_and_the_game_runs_fast_only_while_held()
    {
        var levels = LevelCatalog.LoadDefault();
        using var session = new AutoplaySession(levels, Board(levels));
        var scene = session.Scene;
        var fast = scene.FindAll<FastForward>().Single();
        var script = scene.Pointer.Script!;
        var controller = session.Objects.LevelsManager.CurLevelController!;
        void Step(int n = 1)
        {
            for (int i = 0; i < n; i++) scene.Step(AutoplaySession.Dt);
        }

        Assert.True(scene.RunUntil(() => controller.Status.PersonToMove, 10f));
        script.Hold(new System.Numerics.Vector2(5, 5));
        Step(3);
        Assert.False(fast.Shown);
        Assert.Equal(1f, scene.Time.PlaySpeed);
        script.Release();

        // The player's claim pours: the button shows, and the game runs fast only while the pointer is held.
        Assert.False(session.BeforeFrame());
        Assert.True(scene.RunUntil(() => !controller.Status.PersonToMove, 2f));
        Step(2);
        Assert.True(fast.Shown);
        Assert.Equal(1f, scene.Time.PlaySpeed);
        var button = fast.root!.GetComponent<LayoutRect>()!.Rect.Center;
        script.Hold(session.Objects.Canvas.CanvasToScreen(button));
        Step(2);
        Assert.Equal(FastForward.Speed, scene.Time.PlaySpeed);
        Assert.Equal(FastForward.Running, fast.label!.Text);

        // A pause taken while held stands still at normal speed; let go, the speed is normal again.
        PauseMenu.Instance!.Open();
        Step();
        Assert.Equal(1f, scene.Time.PlaySpeed);
        PauseMenu.Instance.Close();
        Step();
        Assert.Equal(FastForward.Speed, scene.Time.PlaySpeed);
        script.Release();
        Step();
        Assert.Equal(1f, scene.Time.PlaySpeed);

        // Held to the end: the result screen comes at normal speed, without the button.
        script.Hold(new System.Numerics.Vector2(5, 5));
        Assert.True(scene.RunUntil(() =>
        {
            session.BeforeFrame();
            return session.Won || session.Lost;
        }, 120f));
        Step();
        Assert.False(fast.Shown);
        Assert.Equal(1f, scene.Time.PlaySpeed);
    }
}
