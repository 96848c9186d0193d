using ColorClaim.Engine;
using ColorClaim.Game.Common;

namespace ColorClaim.Game.Tests;

public class ColorEqualityTests
{
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, true)]
    [InlineData(0.000005f, 0f, 0f, 0f, true)] // square 2.5e-11
    [InlineData(0f, 0f, 0f, 0.000005f, true)]
    [InlineData(0.001f, 0f, 0f, 0f, false)] // square 1e-6
    [InlineData(0f, 0.001f, 0f, 0f, false)]
    [InlineData(0f, 0f, 0f, 0.001f, false)]
    [InlineData(0.000006f, 0.000006f, 0.000006f, 0.000006f, false)] // each alone equal, the sum 1.44e-10 is not
    [InlineData(0.000004f, 0.000004f, 0.000004f, 0.000004f, true)] // sum 6.4e-11
    public void Colours_are_equal_when_the_squared_distance_is_below_the_threshold(float dr, float dg, float db, float da, bool equal)
    {
        var a = new Color(0.25f, 0.5f, 0.75f, 0.5f);
        var b = new Color(a.r + dr, a.g + dg, a.b + db, a.a + da);
        Assert.Equal(equal, ColorEquality.AreEqual(a, b));
        Assert.Equal(equal, ColorEquality.AreEqual(b, a));
    }

    [Fact]
    public void The_threshold_itself_is_not_below_it()
    {
        // From zero the difference is exact, so its square is the threshold (1e-5)^2 in single precision.
        Assert.False(ColorEquality.AreEqual(new Color(0, 0, 0, 0), new Color(1e-5f, 0, 0, 0)));
        Assert.True(ColorEquality.AreEqual(new Color(0, 0, 0, 0), new Color(MathF.BitDecrement(1e-5f), 0, 0, 0)));
    }
}
