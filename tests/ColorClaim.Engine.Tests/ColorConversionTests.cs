namespace ColorClaim.Engine.Tests;

public class ColorConversionTests
{
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, 255)]
    [InlineData(-0.25f, 0)] // clamped before scaling
    [InlineData(1.75f, 255)]
    [InlineData(0.5f, 128)] // 127.5: the tie goes to the even neighbour, which is also the upper one
    [InlineData(0.0019607844f, 0)] // exactly 0.5 after scaling: down to the even 0, not up to 1
    [InlineData(0.009803922f, 2)] // exactly 2.5: down to 2
    [InlineData(0.2f, 51)]
    [InlineData(0.7f, 178)] // scales to exactly 178.5 in single precision: down to the even 178
    public void A_channel_is_clamped_scaled_by_255_and_rounded_to_nearest_ties_to_even(float channel, int expected)
    {
        var c = new Color(channel, 0f, 1f, channel).ToColor32();
        Assert.Equal(new Color32((byte)expected, 0, 255, (byte)expected), c);
    }

    [Fact]
    public void Every_byte_survives_the_trip_to_a_colour_and_back()
    {
        for (int b = 0; b < 256; b++)
        {
            var c32 = new Color32((byte)b, (byte)(255 - b), (byte)b, (byte)(b / 2));
            Color c = c32;
            Assert.Equal(b / 255f, c.r);
            Assert.Equal(c32, (Color32)c);
        }
    }
}
