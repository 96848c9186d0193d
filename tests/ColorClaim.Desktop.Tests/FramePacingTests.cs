using ColorClaim.Engine.Desktop;

namespace ColorClaim.Desktop.Tests;

public class FramePacingTests
{
    private const double Period = 1000.0 / 60;

    [Fact]
    public void Frames_that_wake_late_keep_to_the_schedule_instead_of_adding_up_the_delays()
    {
        double due = 0;
        for (int i = 0; i < 600; i++)
        {
            double start = due + 0.9; // every sleep overshoots by 0.9 ms
            due = GameWindow.NextFrameDue(due, start, 60);
        }
        Assert.Equal(600 * Period, due, 6);
    }

    [Theory]
    [InlineData(100.0, 101.0, 60, 100.0 + Period)]   // on time: one period after the last due time
    [InlineData(100.0, 140.0, 60, 140.0 + Period)]   // ran over by more than a period: counted afresh
    [InlineData(100.0, 101.0, 0, 101.0)]             // no target rate: no wait
    public void The_next_frame_is_due_one_period_after_the_last(double lastDue, double start, int rate, double expected)
    {
        Assert.Equal(expected, GameWindow.NextFrameDue(lastDue, start, rate), 6);
    }
}
