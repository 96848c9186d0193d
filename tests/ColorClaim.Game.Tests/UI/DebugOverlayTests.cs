/*
 * Drives two small components on bare scenes: a text output that appends to a label until cleared,
 * and a countdown that deactivates its own object without destroying it.
 */
using ColorClaim.Engine;
using ColorClaim.Engine.UI;
using ColorClaim.Game.UI;

namespace ColorClaim.Game.Tests.UI;

public class DebugOverlayTests
{
    [Fact]
    public void Output_accumulates_until_clear()
    {
        var scene = new Scene(logSink: new MemoryLogSink());
        var obj = scene.CreateObject("debug");
        var label = obj.AddComponent<Label>();
        var debug = obj.AddComponent<DebugText>();
        debug.debugText = label;
        Assert.Same(debug, DebugText.Instance);
        debug.Write("old");
        debug.Clear();
        debug.WriteLine("x");
        debug.WriteLine("y");
        debug.Write("z");
        Assert.Equal("x" + Environment.NewLine + "y" + Environment.NewLine + "z", label.Text);
    }

    [Fact]
    public void Showing_again_starts_a_fresh_full_countdown()
    {
        var scene = new Scene(logSink: new MemoryLogSink());
        var obj = scene.CreateObject("effect");
        var auto = obj.AddComponent<AutoDisableOverTime>();
        auto.disableTime = 2f;
        auto.Enabled = false;
        auto.Enabled = true;
        // Uses up 1 of the 2 seconds before hiding. A countdown that merely paused would end 1
        // second after the object returns, so staying active for 1.9 seconds proves a restart.
        scene.RunFor(1f, 0.05f);
        obj.SetActive(false);
        obj.SetActive(true);
        scene.RunFor(1.9f, 0.05f);
        Assert.True(obj.ActiveSelf, "the first countdown was dropped when the object was hidden");
        // Brings the total to 2.05 seconds, just past disableTime.
        scene.RunFor(0.15f, 0.05f);
        Assert.False(obj.ActiveSelf);
        Assert.True(obj.IsLive);
    }
}
