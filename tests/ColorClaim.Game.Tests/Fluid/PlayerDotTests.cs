/*
 * Follows a player's tap through the fluid level: the input closes, the dot is drawn, the texels
 * it took are counted and logged as "playersPixels", and the count decides what comes next. Zero
 * opens the input again and leaves the texture in Draw; more than zero starts Simulate. The
 * fixture must be stepped past the opponents' dots before a tap is accepted.
 */
using System.Numerics;
using ColorClaim.Game.Fluid;
using static ColorClaim.Game.Tests.Fluid.FluidFixture;

namespace ColorClaim.Game.Tests.Fluid;

public class PlayerDotTests
{
    [Fact]
    public void A_dot_that_takes_no_texel_lets_the_player_tap_again_and_the_next_one_starts_the_spread()
    {
        using var f = new FluidFixture(Level(0, Dot(0.9f, 0.9f, Red)));
        f.Step(4);
        Assert.True(f.Input.IsEnable);

        // u 0.05 lies in the columns that cannot take paint.
        f.Tap(new Vector2(0.05f, 0.5f));
        Assert.False(f.Input.IsEnable);
        f.Step(2);
        Assert.Equal(["playersPixels: 0"], f.Infos.Where(l => l.StartsWith("playersPixels")));
        Assert.True(f.Input.IsEnable);
        Assert.Equal(FluidTexture.SimState.Draw, f.Texture.State);
        Assert.Equal(0, f.CountOf(Player));

        f.TapThatTakes();
        Assert.Equal(FluidTexture.SimState.Simulate, f.Texture.State);
        Assert.False(f.Input.IsEnable);
        // The zero line of the first tap is still in the log, so it is filtered out to leave the
        // second tap's line.
        var line = Assert.Single(f.Infos, l => l.StartsWith("playersPixels") && l != "playersPixels: 0");
        // No step comes before this count, because the spread would add texels beyond the logged
        // number.
        Assert.Equal("playersPixels: " + f.CountOf(Player), line);
    }

    [Fact]
    public void Taps_before_the_last_opponent_dot_and_after_the_dot_took_are_ignored()
    {
        using var f = new FluidFixture(Level(0, Dot(0.9f, 0.9f, Red), Dot(0.9f, 0.1f, Green)));
        f.Tap(new Vector2(0.6f, 0.5f));
        f.Step(3);
        Assert.Equal(0, f.CountOf(Player));
        Assert.DoesNotContain(f.Infos, l => l.StartsWith("playersPixels"));

        f.TapThatTakes();
        int after = f.CountOf(Player);
        // Pausing stops the spread, so a change in the player's count could only come from the
        // ignored tap.
        f.Texture.SetSimState(FluidTexture.SimState.Pause);
        f.Tap(new Vector2(0.6f, 0.9f));
        f.Step(2);
        Assert.Single(f.Infos, l => l.StartsWith("playersPixels"));
        Assert.Equal(after, f.CountOf(Player));
    }

    /// <summary>
    /// The tap at u 0.05 takes nothing and leaves the marker showing. The one that takes hides it
    /// but keeps it in markersList, which is why index 0 can still be read.
    /// </summary>
    [Fact]
    public void Markers_and_the_tip_stay_until_the_dot_takes()
    {
        using var f = new FluidFixture(Level(0, Dot(0.9f, 0.9f, Red)));
        f.Step(4);
        var connector = f.Texture.ModelConnector;
        connector.SetMarker(new Vector2(0.9f, 0.9f), Red.ToColor32());
        f.Tap(new Vector2(0.05f, 0.5f));
        f.Step(2);
        Assert.True(connector.markersList[0].SceneObject.ActiveSelf);
        f.TapThatTakes();
        Assert.False(connector.markersList[0].SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The second controller is given a puzzle level. It logs the error and its levelData and
    /// setupData keep their default values.
    /// </summary>
    [Fact]
    public void Wrong_level_data_is_reported_and_the_controller_stays_idle()
    {
        using var f = new FluidFixture(Level(0));
        var idle = f.Controller.SceneObject.AddComponent<FluidLevelController>();
        idle.Init(Levels.Puzzle(0));
        Assert.Contains("FluidLevelController receive wrong or null startup data", f.Game.Errors);
        Assert.Equal(0, idle.levelData.unreachableWhitePixelsCount);
        Assert.Null(idle.setupData.fluidTexture);
    }

    /// <summary>
    /// With two opponent dots the input is still closed three steps after the second Init and opens
    /// on the fourth. A handler left over from the first run would log the tap twice.
    /// </summary>
    [Fact]
    public void A_second_init_starts_the_level_over_and_a_tap_is_handled_once()
    {
        using var f = new FluidFixture(Level(0, Dot(0.9f, 0.9f, Red), Dot(0.9f, 0.1f, Green)));
        f.Step();
        f.Controller.Init(f.Game.Levels.CurLevelData!);
        // The dots are drawn again from the first; the first run's dots neither go on nor open the input early.
        f.Step(3);
        Assert.False(f.Input.IsEnable);
        f.Step();
        Assert.True(f.Input.IsEnable);
        f.TapThatTakes();
        Assert.Single(f.Infos, l => l.StartsWith("playersPixels"));
        Assert.Equal(FluidTexture.SimState.Simulate, f.Texture.State);
    }
}
