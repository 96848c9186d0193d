using ColorClaim.App;

namespace ColorClaim.Desktop.Tests;

public class ScriptedTapOptionTests
{
    [Theory]
    [InlineData("0.5,0.55", 0.5f, 0.55f, ScriptedTapOption.DefaultSeconds)]
    [InlineData("0,1@0", 0f, 1f, 0f)]
    [InlineData("1,0.25@2.5", 1f, 0.25f, 2.5f)]
    public void A_point_in_view_fractions_and_an_optional_time_are_read(string text, float x, float y, float seconds)
    {
        Assert.True(ScriptedTapOption.TryParse(text, out var at, out var after));
        Assert.Equal((x, y, seconds), (at.X, at.Y, after));
    }

    /// <summary>
    /// Covers a missing coordinate, fractions outside 0 to 1, a negative or unreadable time, a
    /// second "@", NaN, and a decimal comma that makes three parts.
    /// </summary>
    [Theory]
    [InlineData("0.5")]
    [InlineData("0.5,1.2")]
    [InlineData("-0.1,0.5")]
    [InlineData("0.5,0.5@-1")]
    [InlineData("0.5,0.5@x")]
    [InlineData("0.5,0.5@1@2")]
    [InlineData("NaN,0.5")]
    [InlineData("0,5,0.5")]
    public void Anything_else_is_refused(string text) => Assert.False(ScriptedTapOption.TryParse(text, out _, out _));
}
