/*
 * Checks the results list, which makes one row per colour and counts each row's percentage up from
 * 0 to its share. Init replaces the previous rows, and the replaced ones are gone once a frame has
 * been stepped. Tests therefore run the scene before reading final texts or counting child
 * objects.
 */
using static ColorClaim.Game.Tests.UI.BarFixture;

namespace ColorClaim.Game.Tests.UI;

public class UIPlayersResultsTests
{
    /// <summary>
    /// Truncation shows where rounding would differ: 2/3 is 66.67 and gives 66, and 0.999 is 99.9
    /// and gives 99, so 100% appears only for a full share.
    /// </summary>
    [Theory]
    [InlineData(2f / 3f, "66%")]
    [InlineData(1f, "100%")]
    [InlineData(0.33333334f, "33%")]
    [InlineData(0.999f, "99%")]
    [InlineData(0.005f, "0%")]
    [InlineData(0f, "0%")]
    public void Percent_text_is_the_share_times_100_truncated(float share, string text)
    {
        var f = new BarFixture();
        f.Results.Init([Red], [share]);
        f.Scene.RunFor(1f, Dt);
        Assert.Equal([text], f.Percents);
    }

    [Fact]
    public void Three_equal_shares_show_33_each_with_no_adjustment_to_100()
    {
        var f = new BarFixture();
        f.Bar.Init([Red, Green, Blue]);
        f.Bar.UpdateValues([7, 7, 7]);
        f.Bar.CopyTo(f.Results);
        f.Scene.RunFor(1f, Dt);
        Assert.Equal(["33%", "33%", "33%"], f.Percents);
    }

    [Fact]
    public void Rows_count_up_over_the_duration_and_stop_at_the_final_value()
    {
        var f = new BarFixture(rowDuration: 0.5f);
        f.Results.Init([Red, Blue], [0.8f, 0.4f]);
        // Set up before any frame has run: the last frame took no time, so the first value shown is 0.
        Assert.Equal(["0%", "0%"], f.Percents);
        // The range below is centred on 40, half of the 80% target, so 15 steps should cover about
        // half of the 0.5 second count-up.
        f.Step(15);
        int half = int.Parse(f.Percents[0].TrimEnd('%'));
        Assert.InRange(half, 38, 42);
        // Runs well past the end, so a count that overshot its target would show here.
        f.Step(60);
        Assert.Equal(["80%", "40%"], f.Percents);
        Assert.Equal(0.5f, f.Results.AnimDuration);
    }

    [Fact]
    public void Init_twice_in_one_frame_keeps_only_the_second_rows()
    {
        var f = new BarFixture();
        f.Results.Init([Red, Blue], [0.5f, 0.5f]);
        // Keeps the first rows reachable after the second Init replaces the list.
        var first = f.Results.playersResults.ToArray();
        f.Results.Init([Green], [1f]);
        f.Step();
        Assert.All(first, r => Assert.False(r.IsLive));
        var rows = f.Results.Transform.Children.Select(c => c.SceneObject.GetComponent<Game.UI.UIPlayerResultItem>()).ToArray();
        Assert.Single(rows);
        Assert.Same(f.Results.playersResults[0], rows[0]);
        Assert.Equal(Green, rows[0]!.backImage!.Color);
    }

    [Fact]
    public void Init_with_no_colours_removes_all_rows()
    {
        var f = new BarFixture(rowDuration: 0.75f);
        f.Results.Init([Red], [1f]);
        f.Results.Init([], []);
        f.Step();
        Assert.Empty(f.Results.playersResults);
        Assert.Empty(f.Results.Transform.Children);
        Assert.Equal(0.75f, f.Results.AnimDuration);
    }

    [Fact]
    public void Fewer_shares_than_colours_fails_after_the_earlier_rows_are_made()
    {
        var f = new BarFixture();
        // The lengths are not checked up front: the first row is built from the 0.5 share, and the
        // failure comes at the second colour, leaving one row behind.
        var ex = Assert.Throws<ArgumentException>(() => f.Results.Init([Red, Green, Blue], [0.5f]));
        Assert.Contains("3 colours but only 1 shares", ex.Message);
        Assert.Single(f.Results.playersResults);
    }

    [Fact]
    public void Row_init_and_run_anim_set_up_and_start_the_count_up_separately()
    {
        var f = new BarFixture(rowDuration: 0.5f);
        f.Results.Init([Red], [0.1f]);
        var row = f.Results.playersResults[0];
        // Changes the colour at once but does not redirect the count-up already running, which
        // still ends at 10%. The new 50% target is used only once RunAnim starts another count.
        row.Init(Blue, 0.5f);
        Assert.Equal(Blue, row.backImage!.Color);
        f.Scene.RunFor(1f, Dt);
        Assert.Equal("10%", row.percentText!.Text);
        row.RunAnim();
        f.Scene.RunFor(1f, Dt);
        Assert.Equal("50%", row.percentText.Text);
        Assert.Equal(0.5f, row.AnimDuratinon);
    }
}
