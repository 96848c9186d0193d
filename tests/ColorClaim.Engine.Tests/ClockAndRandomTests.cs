/*
 * Checks the scene's clock and the seeded random source through their public results. The clock
 * tests step a fresh scene by known amounts and read back its times and frame count, and the
 * refusal tests also check that a rejected value leaves the clock as it was. The random tests
 * compare two equally seeded generators draw by draw, then pin the ends of the ranges.
 */
namespace ColorClaim.Engine.Tests;

public class ClockAndRandomTests
{
    [Fact]
    public void Game_time_is_scaled_and_real_time_is_the_unscaled_sum_of_steps()
    {
        var scene = new TestScene().Scene;
        // Game time adds 0.1 * 1, 0.2 * 0.5 and 0.3 * 0, which is 0.2. Real time adds the raw
        // steps, 0.6. A scale of zero still counts as a frame.
        scene.Step(0.1f);
        scene.Time.TimeScale = 0.5f;
        scene.Step(0.2f);
        scene.Time.TimeScale = 0f;
        scene.Step(0.3f);

        Assert.Equal(0.6f, scene.Time.RealTime, 5);
        Assert.Equal(0.2f, scene.Time.GameTime, 5);
        Assert.Equal(0f, scene.Time.DeltaTime);
        Assert.Equal(0.3f, scene.Time.UnscaledDeltaTime, 6);
        Assert.Equal(3, scene.Time.FrameCount);
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void A_negative_or_missing_time_scale_is_refused(float scale)
    {
        var scene = new TestScene().Scene;
        Assert.Throws<ArgumentOutOfRangeException>(() => scene.Time.TimeScale = scale);
        Assert.Equal(1f, scene.Time.TimeScale);
    }

    [Theory]
    [InlineData(-0.1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_bad_frame_step_is_refused(float dt)
    {
        var scene = new TestScene().Scene;
        Assert.Throws<ArgumentOutOfRangeException>(() => scene.Step(dt));
        // The step must be checked before the clock moves, so a refused step leaves no frame
        // behind.
        Assert.Equal(0, scene.Time.FrameCount);
    }

    [Fact]
    public void Run_for_steps_the_whole_duration()
    {
        var scene = new TestScene().Scene;
        scene.RunFor(1f, 1f / 60f);
        Assert.Equal(60, scene.Time.FrameCount);
        // The count goes on from 60, so the condition holds after ten more frames, inside the
        // one-second limit.
        Assert.True(scene.RunUntil(() => scene.Time.FrameCount == 70, 1f));
        Assert.False(scene.RunUntil(() => false, 0.5f));
    }

    [Fact]
    public void The_same_seed_gives_the_same_numbers_within_their_ranges()
    {
        var a = new UniformRandom(42);
        var b = new UniformRandom(42);
        for (int i = 0; i < 1000; i++)
        {
            int n = a.Next(7);
            Assert.Equal(n, b.Next(7));
            Assert.InRange(n, 0, 6);
            float f = a.Range(0.1f, 0.3f);
            Assert.Equal(f, b.Range(0.1f, 0.3f));
            Assert.InRange(f, 0.1f, 0.3f);
        }
        // An empty integer range gives 0 instead of throwing, and a float range with equal ends
        // gives that end.
        Assert.Equal(0, a.Next(0));
        Assert.Equal(2.5f, a.Range(2.5f, 2.5f));
    }

    [Theory]
    [InlineData(-4.3250274658203125f, 1.1880687475204468f)]
    [InlineData(1.1880687475204468f, -4.3250274658203125f)]
    [InlineData(0.1f, 0.7f)]
    public void Float_ranges_include_both_ends_exactly(float a, float b)
    {
        // The plain form a + (b - a) * t can miss b by a rounding error at t = 1, so the ends are
        // compared without a tolerance.
        Assert.Equal(a, UniformRandom.Between(a, b, 0f));
        Assert.Equal(b, UniformRandom.Between(a, b, 1f));
    }
}
