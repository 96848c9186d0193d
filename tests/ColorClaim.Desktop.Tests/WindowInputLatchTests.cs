/*
 * Feeds WindowPointerSource a fake mouse and checks how Latch, called once per frame, and Poll,
 * called once per game step, share a press. A press is handed out once, while the hold is repeated
 * to each step of the frame.
 */
using System.Numerics;
using ColorClaim.Engine.Desktop;

namespace ColorClaim.Desktop.Tests;

/// <summary>The window reads the mouse once a frame, and a frame may run several steps of the game or none.</summary>
public class WindowInputLatchTests
{
    /// <summary>
    /// The returned action and the source share the captured reading, so a change made through the
    /// action is what the source reads next.
    /// </summary>
    private static (WindowPointerSource source, Action<bool, bool> mouse) Source()
    {
        var reading = new MouseReading(false, false, new Vector2(10, 20));
        var source = new WindowPointerSource(() => new Letterbox(0, 0, 540, 960), () => reading);
        return (source, (pressed, held) => reading = reading with { Pressed = pressed, Held = held });
    }

    [Fact]
    public void A_press_in_a_frame_of_several_steps_reaches_only_the_first_and_the_hold_all_of_them()
    {
        var (source, mouse) = Source();
        mouse(true, true);
        source.Latch();
        var steps = new[] { source.Poll(), source.Poll(), source.Poll() };
        Assert.Equal(new[] { true, false, false }, steps.Select(s => s.Pressed));
        Assert.All(steps, s => Assert.True(s.Held));
    }

    [Fact]
    public void A_press_in_a_frame_without_a_step_reaches_the_next_step()
    {
        var (source, mouse) = Source();
        mouse(true, true);
        source.Latch();
        // The release is latched before any step has polled: the press must survive it, while Held
        // follows the newer reading.
        mouse(false, false);
        source.Latch();
        var next = source.Poll();
        Assert.True(next.Pressed);
        Assert.False(next.Held);
        Assert.Equal(new Vector2(10, 20), next.Position);
        Assert.False(source.Poll().Pressed);
    }
}
