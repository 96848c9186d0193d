/*
 * Pins when a fluid level ends and who wins it. Most tests replace the texture count with a
 * scripted kernel: the first queued row answers the check of the player's dot, and each later row
 * answers one measuring tick. A test steps past the opponent dots, taps, then runs until the
 * controller raises its end event, which the fixture records together with the number of counts
 * made so far. Subtracting one from that number gives the measuring tick.
 */
using ColorClaim.Engine;
using ColorClaim.Game.Fluid;
using ColorClaim.Game.UI;
using static ColorClaim.Game.Tests.Fluid.FluidFixture;

namespace ColorClaim.Game.Tests.Fluid;

public class FluidEndRuleTests
{
    /// <summary>
    /// Brings a level with one red dot to the point where measuring begins. The queued 5 is a
    /// non-zero player count, so the tap takes. Every row after it holds white, player and red, and
    /// only white varies. The caller must dispose the fixture.
    /// </summary>
    private static FluidFixture Measuring(int unreachable, IEnumerable<int> whites)
    {
        var f = new FluidFixture(Level(unreachable, Dot(0.9f, 0.9f, Red)), scriptedCounts: true);
        f.Scripted.Script.Enqueue([5]);
        foreach (int w in whites) f.Scripted.Script.Enqueue([w, 10, 3]);
        // One dot needs two frames before input opens, so four leave two to spare.
        f.Step(4);
        f.TapThatTakes();
        Assert.Equal(FluidTexture.SimState.Simulate, f.Texture.State);
        return f;
    }

    /// <summary>
    /// The first tick only sets the value to compare with, so a constant 500 ends at 1 + 11 = 12.
    /// With eleven 500s and then 499, ten repeats are not enough, the change at tick 12 starts
    /// over, and the end comes at 12 + 11 = 23. A threshold of -1 can't be met by any count, which
    /// leaves only the repeat rule: white reaches 0 at tick 8 and the level ends at 19.
    /// </summary>
    public static TheoryData<int, int[], int> Ends => new()
    {
        // unreachable white, white count of each measured tick (the last repeats), the tick that ends the level
        { 100, [100], 1 },
        { 100, [99], 1 },
        { 100, [101, 100], 2 },
        { 0, [500], 12 },
        { 0, [500, 500, 500, 500, 500, 500, 500, 500, 500, 500, 500, 499], 23 },
        { 0, [600, 500], 13 },
        { 0, [0], 1 },
        { -1, [0], 12 },
        { -1, [7, 6, 5, 4, 3, 2, 1, 0], 19 },
    };

    [Theory]
    [MemberData(nameof(Ends))]
    public void Level_ends_when_the_white_is_at_the_threshold_or_has_not_changed_for_eleven_repeats(int unreachable, int[] whites, int endTick)
    {
        using var f = Measuring(unreachable, whites);
        f.RunUntilEnd();
        Assert.Single(f.Ends);
        // The first count was the player's check.
        Assert.Equal(endTick, f.EndDispatch - 1);
    }

    [Fact]
    public void Measuring_ticks_come_every_tenth_of_a_game_second_and_the_first_one_tenth_after_the_dot_took()
    {
        using var f = Measuring(0, [500]);
        float start = f.Scene.Time.GameTime;
        f.RunUntilEnd();
        // Twelve ticks of 0.1 s make 1.2 s; the margins absorb float error and whole-frame steps.
        Assert.InRange(f.Scene.Time.GameTime - start, 1.19f, 1.25f);
    }

    [Fact]
    public void A_level_that_keeps_changing_keeps_measuring()
    {
        // 15 s needs about 150 rows, so 200 falling values keep the script from running out.
        // Otherwise the last row would repeat and end the level.
        using var f = Measuring(-1, Enumerable.Range(0, 200).Select(i => 1000 - i));
        f.RunUntilEnd(15f);
        Assert.Empty(f.Ends);
        // An empty end list would also pass if measuring had stopped, so the count shows that it
        // went on.
        Assert.True(f.Scripted.Dispatches > 100);
    }

    public enum Hold { NotRunning, Paused, Drawing }

    [Theory]
    [InlineData(Hold.NotRunning)]
    [InlineData(Hold.Paused)]
    [InlineData(Hold.Drawing)]
    public void Ticks_while_the_game_is_not_running_or_the_texture_not_simulating_neither_count_nor_break_the_run(Hold hold)
    {
        using var f = Measuring(0, [500]);
        // About half a second, or roughly five ticks, which is well short of the twelve that end
        // the level.
        f.Step(31);
        int measured = f.Scripted.Dispatches - 1;
        Assert.InRange(measured, 4, 6);

        if (hold == Hold.NotRunning) f.SetRunning(false);
        else f.Texture.SetSimState(hold == Hold.Paused ? FluidTexture.SimState.Pause : FluidTexture.SimState.Draw);
        // Two seconds would fit some twenty ticks, enough to end the level if they counted.
        f.Step(120);
        Assert.Equal(measured, f.Scripted.Dispatches - 1);
        Assert.Empty(f.Ends);

        if (hold == Hold.NotRunning) f.SetRunning(true);
        else f.Texture.SetSimState(FluidTexture.SimState.Simulate);
        f.RunUntilEnd();
        // The run resumes where it stood: after 5 ticks before the hold, 7 more finish it.
        Assert.Equal(12, f.EndDispatch - 1);
    }

    public static TheoryData<int[], int> Winners => new()
    {
        // counts of white, player, red, green; index of the winning entry
        { [0, 5, 3, 1], 1 },
        { [0, 5, 5, 1], 1 },
        { [0, 3, 7, 7], 2 },
        { [0, 1, 2, 3], 3 },
        { [0, 0, 0, 0], 1 },
        { [0, 0, 0, 1], 3 },
    };

    [Theory]
    [MemberData(nameof(Winners))]
    public void The_strictly_largest_count_after_white_wins_ties_going_to_the_lower_entry(int[] counts, int winner)
    {
        // Same order as the counts, so the winning index picks the expected colour.
        var colors = new[] { Color.White, Player, Red, Green };
        using var f = new FluidFixture(Level(0, Dot(0.9f, 0.9f, Red), Dot(0.9f, 0.1f, Green)), scriptedCounts: true);
        f.Scripted.Script.Enqueue([5]);
        f.Scripted.Script.Enqueue(counts);
        f.Step(6);
        f.TapThatTakes();
        f.RunUntilEnd();
        Assert.Equal([colors[winner]], f.Ends);
        Assert.Equal(winner == 1 ? Screens.Win : Screens.Loose, f.Game.Shown);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void An_opponent_in_the_player_colour_wins_for_the_player_whichever_entry_is_larger(int largerEntry)
    {
        using var f = new FluidFixture(Level(0, Dot(0.9f, 0.9f, Player)), scriptedCounts: true);
        f.Scripted.Script.Enqueue([5]);
        // When entry 2 is larger the winner is the opponent's entry, so the win screen must follow
        // from its colour and not from its index.
        f.Scripted.Script.Enqueue(largerEntry == 1 ? [0, 9, 1] : [0, 1, 9]);
        f.Step(4);
        f.TapThatTakes();
        f.RunUntilEnd();
        Assert.Equal([Player], f.Ends);
        Assert.Equal(Screens.Win, f.Game.Shown);
    }

    [Fact]
    public void Counts_ask_for_the_player_colour_alone_then_white_player_and_each_dot_in_order()
    {
        using var f = new FluidFixture(Level(0, Dot(0.9f, 0.9f, Red), Dot(0.9f, 0.1f, Green), Dot(0.7f, 0.1f, Red)), scriptedCounts: true);
        f.Scripted.Script.Enqueue([5]);
        f.Scripted.Script.Enqueue([0, 1, 1, 1, 1]);
        f.Step(8);
        f.TapThatTakes();
        f.RunUntilEnd();
        Assert.Equal([Player], f.Scripted.Tables[0]);
        // Red is listed twice because dots of equal colour keep separate entries.
        Assert.Equal([Color.White, Player, Red, Green, Red], f.Scripted.Tables[1]);
    }

    [Fact]
    public void Without_opponents_input_opens_at_once_and_the_player_colour_wins()
    {
        using var f = new FluidFixture(Level(0));
        f.Step();
        Assert.True(f.Input.IsEnable);
        f.TapThatTakes();
        // Counts come from the real texture here, so the paint needs time to spread.
        f.RunUntilEnd(30f);
        Assert.Equal([Player], f.Ends);
        Assert.Equal(Screens.Win, f.Game.Shown);
    }
}
