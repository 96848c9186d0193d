/*
 * Checks how a bar turns an array of scores into overlapping coloured segments, and how that state
 * is handed to another bar or to a results list. The expected order is Init with the colours,
 * which builds the segments, then UpdateValues with the scores, which sizes them, and then CopyTo.
 * Each test takes a new BarFixture, so bars and results are not carried over between tests.
 */
using ColorClaim.Engine;
using ColorClaim.Engine.UI;
using static ColorClaim.Game.Tests.UI.BarFixture;

namespace ColorClaim.Game.Tests.UI;

public class MultiColorProgressBarTests
{
    /// <summary>
    /// Each width is the running total over the sum of all scores, times 800: for 0, 30, 10 the
    /// second is 30 / 40 * 800 = 600. Negatives count as 0 in that sum, and an all-zero sum gives
    /// zero widths. Four scores on three segments still divide by 4, so the last segment stops at
    /// 600.
    /// </summary>
    public static TheoryData<int[], float[], int[]> Cases => new()
    {
        // scores, widths as running totals of the 800 bar, scores after the clamp
        { [0, 30, 10], [0f, 600f, 800f], [0, 30, 10] },
        { [5, -3, 5], [400f, 400f, 800f], [5, 0, 5] },
        { [0, 0, 0], [0f, 0f, 0f], [0, 0, 0] },
        { [1, 1, 1, 1], [200f, 400f, 600f], [1, 1, 1, 1] },
        { [int.MinValue, 7, 0], [0f, 800f, 800f], [0, 7, 0] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Segments_span_the_running_totals_and_negative_scores_are_written_back_as_zero(int[] scores, float[] widths, int[] after)
    {
        var f = new BarFixture();
        f.Bar.Init([Red, Green, Blue]);
        f.Bar.UpdateValues(scores);
        Assert.Equal(widths, Widths(f.Bar));
        Assert.Equal(after, scores);
        // The bar keeps the caller's own array, which is why the clamped values show up in it.
        Assert.Same(scores, f.Bar.testScores);
        Assert.All(f.Bar.lines, l => Assert.Equal(40f, l.Rect.Height));
    }

    [Fact]
    public void Segments_are_coloured_in_order_and_the_first_colour_is_drawn_on_top()
    {
        var f = new BarFixture();
        f.Bar.Init([Red, Green, Blue]);
        Assert.Equal([Red, Green, Blue], f.Bar.lines.Select(l => l.GetComponent<Image>()!.Color));
        var content = f.Bar.contentTransform!.Transform;
        // Each new segment goes first among the children, so colour 0 ends up last: drawn last, on top.
        Assert.Same(f.Bar.lines[0].Transform, content.GetChild(2));
        Assert.Same(f.Bar.lines[2].Transform, content.GetChild(0));
        // All segments start at the same left edge, so only the part beyond the previous one is
        // visible. Scores 1, 1, 2 give widths 200, 400, 800 and visible parts of 200, 200, 400.
        f.Bar.UpdateValues([1, 1, 2]);
        Assert.All(f.Bar.lines, l => Assert.Equal(f.Bar.contentTransform.Rect.X, l.Rect.X));
    }

    [Fact]
    public void Fewer_scores_than_segments_update_the_ones_given_and_keep_the_rest()
    {
        var f = new BarFixture();
        f.Bar.Init([Red, Green, Blue]);
        f.Bar.UpdateValues([1, 1, 2]);
        // The sum is now just 3, so the first segment fills all 800 while the other two keep 400
        // and 800 from the previous call.
        f.Bar.UpdateValues([3]);
        Assert.Equal([800f, 400f, 800f], Widths(f.Bar));
        f.Bar.UpdateValues([]);
        Assert.Equal([800f, 400f, 800f], Widths(f.Bar));
        Assert.Empty(f.Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void Init_again_replaces_the_segments_and_the_old_ones_go_at_the_end_of_the_frame()
    {
        var f = new BarFixture();
        f.Bar.Init([Red, Green]);
        // Copied to an array because the second Init changes the bar's list.
        var old = f.Bar.lines.ToArray();
        f.Bar.Init([Blue]);
        Assert.Single(f.Bar.lines);
        Assert.True(old[0].IsLive);
        f.Step();
        Assert.All(old, l => Assert.False(l.IsLive));
        Assert.Single(f.Bar.contentTransform!.Transform.Children);
        // Empties the list of segments, but the colours from the last Init stay stored.
        f.Bar.DestroyLines();
        Assert.Empty(f.Bar.lines);
        Assert.Equal([Blue], f.Bar.testColors!);
    }

    [Fact]
    public void Copy_to_a_bar_shows_the_same_colours_and_widths()
    {
        var f = new BarFixture();
        f.Bar.Init([Red, Green, Blue]);
        f.Bar.UpdateValues([0, 30, 10]);
        f.Other.Init([Green]);
        f.Bar.CopyTo(f.Other);
        Assert.Equal([Red, Green, Blue], f.Other.lines.Select(l => l.GetComponent<Image>()!.Color));
        Assert.Equal([0f, 600f, 800f], Widths(f.Other));
    }

    /// <summary>
    /// Dropping the white entry does not rescale the rest: with scores 30 and 70 the red row still
    /// gets 70 / 100 = 0.7. White in a later position keeps its row, and so does a half-transparent
    /// white in first place.
    /// </summary>
    public static TheoryData<Color[], int[], Color[], float[]> ResultCases => new()
    {
        { [Color.White, Red, Blue], [0, 60, 40], [Red, Blue], [0.6f, 0.4f] },
        // White as the game compares colours, not bit for bit.
        { [new Color(1f, 0.999999f, 1f), Red], [30, 70], [Red], [0.7f] },
        { [Red, Color.White], [60, 40], [Red, Color.White], [0.6f, 0.4f] },
        { [new Color(1f, 1f, 1f, 0.5f), Red], [0, 10], [new Color(1f, 1f, 1f, 0.5f), Red], [0f, 1f] },
        { [Red, Green, Blue], [5, 5, 5], [Red, Green, Blue], [0.33333334f, 0.33333334f, 0.33333334f] },
    };

    [Theory]
    [MemberData(nameof(ResultCases))]
    public void Copy_to_results_gives_plain_shares_and_drops_only_a_white_first_colour(Color[] colors, int[] scores, Color[] rowColors, float[] shares)
    {
        var f = new BarFixture();
        f.Bar.Init(colors);
        f.Bar.UpdateValues(scores);
        f.Bar.CopyTo(f.Results);
        Assert.Equal(rowColors, f.Results.playersResults.Select(r => r.backImage!.Color));
        Assert.Equal(shares, f.Results.playersResults.Select(r => r.endPercent));
    }

    [Fact]
    public void Copy_before_init_and_update_stops_with_an_error_naming_the_bar()
    {
        var f = new BarFixture();
        var ex = Assert.Throws<InvalidOperationException>(() => f.Bar.CopyTo(f.Other));
        Assert.Contains("'bar'", ex.Message);
        // Colours alone are not enough: without scores from UpdateValues the copy still throws.
        f.Bar.Init([Red]);
        Assert.Throws<InvalidOperationException>(() => f.Bar.CopyTo(f.Results));
        Assert.Empty(f.Other.lines);
    }
}
