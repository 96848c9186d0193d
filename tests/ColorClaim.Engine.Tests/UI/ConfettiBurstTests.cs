/*
 * Follows a ConfettiBurst from the moment its object is shown until its pieces have died. Make
 * builds the burst on a hidden object, so each test chooses when it fires by calling SetActive.
 * Time then advances through the fixture's scene, and the tests read the particle list between
 * steps.
 */
using ColorClaim.Engine.UI;

namespace ColorClaim.Engine.Tests.UI;

public class ConfettiBurstTests
{
    private static ConfettiBurst Make(UiFixture f)
    {
        var rect = f.Rect("confetti", 0f, 0f, 1080f, 1920f);
        // Hidden before the component is added; otherwise the burst could fire before Count is
        // set.
        rect.SceneObject.SetActive(false);
        var c = rect.SceneObject.AddComponent<ConfettiBurst>();
        c.Count = 40;
        return c;
    }

    [Fact]
    public void Showing_fires_a_burst_from_the_lower_corners_upwards()
    {
        var f = new UiFixture();
        var c = Make(f);
        Assert.Empty(c.Particles);
        c.SceneObject.SetActive(true);
        Assert.Equal(40, c.Particles.Count);
        Assert.All(c.Particles, p =>
        {
            // Canvas Y grows downwards, so 1920 is the bottom edge and a negative Y velocity
            // points up.
            Assert.Equal(1920f, p.Position.Y);
            Assert.True(p.Position.X is 0f or 1080f);
            Assert.True(p.Velocity.Y < 0f, "fired upwards");
            Assert.True(p.Position.X == 0f ? p.Velocity.X > 0f : p.Velocity.X < 0f, "fired inwards");
            Assert.Contains(p.Color, c.Palette);
        });
    }

    [Fact]
    public void Pieces_rise_then_fall_spin_and_die_at_the_end_of_their_lives()
    {
        var f = new UiFixture();
        var c = Make(f);
        c.SceneObject.SetActive(true);
        var first = c.Particles[0];
        f.Test.Step(6);
        var later = c.Particles[0];
        Assert.True(later.Position.Y < first.Position.Y, "moving up at first");
        Assert.True(later.Velocity.Y > first.Velocity.Y, "gravity slows the climb");
        Assert.NotEqual(first.Angle, later.Angle);
        // Six steps of 1/60 s give an age of 0.1 s, compared to four decimals because the steps
        // add up rounding.
        Assert.Equal(6 * TestScene.Dt, later.Age, 4);
        Assert.True(c.IsPlaying);
        f.Scene.RunFor(c.MaxLifetime + 0.1f);
        Assert.False(c.IsPlaying);
    }

    [Fact]
    public void Same_seed_gives_the_same_burst_and_showing_again_fires_anew()
    {
        var a = new UiFixture();
        var b = new UiFixture();
        var ca = Make(a);
        var cb = Make(b);
        ca.SceneObject.SetActive(true);
        cb.SceneObject.SetActive(true);
        a.Test.Step(10);
        b.Test.Step(10);
        // Both fixtures use seed 1 and the same number of steps, so the lists must match element
        // by element.
        Assert.Equal(ca.Particles, cb.Particles);

        // The first burst runs out before the object is shown again, so 40 pieces of age 0 can
        // only come from a new one.
        a.Scene.RunFor(ca.MaxLifetime + 0.1f);
        ca.SceneObject.SetActive(false);
        ca.SceneObject.SetActive(true);
        Assert.Equal(40, ca.Particles.Count);
        Assert.All(ca.Particles, p => Assert.Equal(0f, p.Age));
    }
}
