using System.Numerics;
using ColorClaim.Game.Fluid;
using static ColorClaim.Game.Tests.Fluid.FluidFixture;

namespace ColorClaim.Game.Tests.Fluid;

public class FluidLevelFlowTests
{
    [Fact]
    public void Opponent_dots_take_two_frames_each_then_the_player_may_tap_and_a_dot_that_takes_starts_the_spread()
    {
        using var f = new FluidFixture(Level(0, Dot(0.5f, 0.5f, Red), Dot(0.9f, 0.9f, Green)));
        Assert.Equal(FluidTexture.SimState.Draw, f.Texture.State);
        Assert.False(f.Input.IsEnable);
        f.Step(3);
        Assert.False(f.Input.IsEnable);
        f.Step();
        Assert.True(f.Input.IsEnable);
        Assert.True(f.CountOf(Red) > 0);
        Assert.True(f.CountOf(Green) > 0);

        f.Tap(new Vector2(0.5f, 0.1f));
        Assert.False(f.Input.IsEnable);
        f.Step(2);
        Assert.Equal(FluidTexture.SimState.Simulate, f.Texture.State);
        Assert.Equal(FluidTexture.SimState.Simulate, f.Controller.setupData.startSimState);
        Assert.Contains(f.Infos, l => l.StartsWith("playersPixels: ") && l != "playersPixels: 0");
        Assert.Empty(f.Game.Errors);
    }
}
