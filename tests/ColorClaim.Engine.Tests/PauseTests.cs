/*
 * Drives small test scenes frame by frame to pin down what pausing freezes and what goes on, and
 * checks scripted keys and audio cues beside that. Private helpers count or record what the engine
 * calls: one counts its frames and logs finished routine waits, one counts runs of a late pass,
 * and one stands in as a sound device. The pause tests take readings before the pause, step
 * through it, and compare them afterwards with exact equality, so even one stray update shows.
 */
using System.Collections;
using System.Numerics;

namespace ColorClaim.Engine.Tests;

public class PauseTests
{
    private sealed class Ticker : Component
    {
        public int Frames;
        public readonly List<string> Woke = new();
        public bool WhilePaused;
        /// <summary>
        /// Reads the field at each query, so a test can turn one ticker into a menu-like component
        /// after it has been created.
        /// </summary>
        protected override bool RunsWhilePaused => WhilePaused;
        protected override void OnFrame() => Frames++;

        /// <summary>
        /// The name is added when the scene resumes the routine after its single yield, so Woke
        /// lists waits in the order they finished.
        /// </summary>
        public IEnumerator WaitFor(string name, object wait)
        {
            yield return wait;
            Woke.Add(name);
        }
    }

    private sealed class CountingSystem : ISceneSystem
    {
        public int Runs;
        public void Run(Scene scene) => Runs++;
    }

    [Fact]
    public void A_paused_scene_stops_time_physics_callbacks_routines_and_late_passes_and_resumes_where_it_was()
    {
        var t = new TestScene();
        var s = t.Scene;
        var late = new CountingSystem();
        s.AddSystem(FramePhase.Late, late);
        PhysicsScenes.Floor(s);
        var ball = PhysicsScenes.Ball(s, new Vector3(0, 3f, 0));
        var ticker = s.CreateObject("Ticker").AddComponent<Ticker>();
        var menu = s.CreateObject("Menu").AddComponent<Ticker>();
        menu.WhilePaused = true;
        t.Step();
        ticker.StartRoutine(ticker.WaitFor("game", Wait.Seconds(0.5f)));
        ticker.StartRoutine(ticker.WaitFor("real", Wait.RealSeconds(0.5f)));
        ticker.StartRoutine(ticker.WaitFor("frame", Wait.Frame));
        t.Step(10);
        // Taken after 11 frames, with the ball still in the air, so a physics step during the
        // pause would change its position.
        var before = (s.Time.GameTime, s.Time.RealTime, ball.Transform.Position, Frames: ticker.Frames, late.Runs, MenuFrames: menu.Frames);

        s.Paused = true;
        t.Step(120);

        Assert.Equal(before.GameTime, s.Time.GameTime);
        Assert.Equal(before.RealTime, s.Time.RealTime);
        Assert.Equal(before.Position, ball.Transform.Position);
        Assert.Equal(before.Frames, ticker.Frames);
        Assert.Equal(before.Runs, late.Runs);
        // The menu ticker alone goes on, by one frame per step, which also proves that the 120
        // paused steps really ran.
        Assert.Equal(before.MenuFrames + 120, menu.Frames);
        Assert.Equal(["frame"], ticker.Woke);
        Assert.Equal(0f, s.Time.DeltaTime);

        s.Paused = false;
        // 10 frames had run of the half-second waits: both end 20 frames after the pause, not at once.
        t.Step(19);
        Assert.Equal(["frame"], ticker.Woke);
        // Brings the count to 21 frames after the pause, one past the expected end, which leaves
        // room for rounding in the summed frame times.
        t.Step(2);
        Assert.Equal(["frame", "game", "real"], ticker.Woke);
        Assert.True(ball.Transform.Position.Y < before.Position.Y, "the ball did not fall on after the pause");
    }

    [Fact]
    public void A_pause_leaves_no_trace_in_a_repeatable_run()
    {
        // Two identical worlds, one paused half-way for a while: at equal game time they are in the same state.
        Vector3 Run(bool pause)
        {
            var t = new TestScene();
            PhysicsScenes.Floor(t.Scene);
            var balls = Enumerable.Range(0, 6).Select(i => PhysicsScenes.Ball(t.Scene, new Vector3(i * 0.05f, 1f + i * 0.45f, 0))).ToList();
            t.Step(30);
            // Both runs play 30 + 60 unpaused frames; the 45 paused ones are the difference
            // between them.
            if (pause)
            {
                t.Scene.Paused = true;
                t.Step(45);
                t.Scene.Paused = false;
            }
            t.Step(60);
            // The last ball starts highest, at y = 3.25, above a leaning column, so its place
            // depends on the collisions below it.
            return balls[^1].Transform.Position;
        }
        Assert.Equal(Run(false), Run(true));
    }

    [Fact]
    public void Waiting_until_a_condition_still_times_out_while_paused()
    {
        var t = new TestScene();
        t.Scene.Paused = true;
        // Game time stands still in a pause, so a limit measured by it would never be reached and
        // this call would not return.
        Assert.False(t.Scene.RunUntil(() => false, 0.5f));
    }

    [Fact]
    public void Keys_pressed_by_a_script_are_seen_in_the_next_frame_only()
    {
        var t = new TestScene();
        t.Scene.Keyboard.Script!.Press(Key.Escape);
        // A scripted press waits for the next step to begin a frame, and counts as new for that
        // frame alone.
        Assert.False(t.Scene.Keyboard.PressedThisFrame(Key.Escape));
        t.Step();
        Assert.True(t.Scene.Keyboard.PressedThisFrame(Key.Escape));
        t.Step();
        Assert.False(t.Scene.Keyboard.PressedThisFrame(Key.Escape));
    }

    [Fact]
    public void Audio_records_every_cue_and_plays_only_registered_ones_while_sound_is_on()
    {
        var audio = new Scene(0, new MemoryLogSink()).Audio;
        var device = new RecordingDevice();
        audio.Register(new SoundClip("a", 8000, new float[8]));
        audio.Device = device;
        audio.Play("a");
        audio.Play("unknown");
        audio.SoundOn = false;
        audio.Play("a");
        Assert.Equal(["a", "unknown", "a"], audio.Played);
        Assert.Equal(["a"], device.Plays);
        // Attaching the device set the (absent) music once; then it starts and stops with the switch.
        audio.SetMusic(new SoundClip("m", 8000, new float[8]));
        audio.MusicOn = false;
        Assert.Equal(["m", null], device.Music.Skip(1));
    }

    private sealed class RecordingDevice : ISoundDevice
    {
        public readonly List<string> Plays = new();
        public readonly List<string?> Music = new();
        public void Load(SoundClip clip) { }
        public void Play(SoundClip clip, float volume) => Plays.Add(clip.Name);
        /// <summary>
        /// A null entry records that the device was told to play no music.
        /// </summary>
        public void SetMusic(SoundClip? clip, float volume) => Music.Add(clip?.Name);
        public void Update() { }
        public void Dispose() { }
    }
}
