/*
 * Ends one level with no subscribers, then two, then one, and compares what the handlers recorded.
 */
using ColorClaim.Engine;

namespace ColorClaim.Game.Tests;

public class LevelControllerBaseTests
{
    [Fact]
    public void The_end_event_reaches_subscribers_in_order_and_nobody_listening_is_fine()
    {
        var scene = new Scene(logSink: new MemoryLogSink());
        var c = TestController.Template("level").Create(scene);
        c.End(1); // nobody subscribed

        var heard = new List<string>();
        // Kept in a variable so that -= below removes this same delegate while the second handler
        // stays subscribed.
        OnEndLevel first = d => heard.Add($"first:{d}");
        c.OnEndLevel += first;
        c.OnEndLevel += d => heard.Add($"second:{d}");
        c.End(true);
        c.OnEndLevel -= first;
        c.End(false);

        Assert.Equal(new[] { "first:True", "second:True", "second:False" }, heard);
    }
}
