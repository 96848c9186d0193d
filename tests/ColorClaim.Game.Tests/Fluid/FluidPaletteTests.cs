/*
 * Runs a level through the palette switch and picks a winner from fixed counts, checking that a
 * dot sharing the player's colour still matches the player after recolouring and that the authored
 * dot colours stay unchanged.
 */
using ColorClaim.Game.Common;
using ColorClaim.Game.Fluid;
using static ColorClaim.Game.Tests.Fluid.FluidFixture;

namespace ColorClaim.Game.Tests.Fluid;

public class FluidPaletteTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_dot_in_the_players_colour_still_wins_for_the_player_and_the_asset_keeps_its_colours(bool colorBlind)
    {
        var authored = Level(0, Dot(0.1f, 0.1f, Red), Dot(0.9f, 0.9f, Player));
        var played = FluidLevelController.InPalette(authored, colorBlind);

        // White, the player, then the red dot and the dot in the player's colour, which covers the most.
        var winner = FluidLevelController.WinningColor(played, [0, 1, 2, 9], 2);
        Assert.True(ColorEquality.AreEqual(played.playerColor, winner));
        var expected = colorBlind ? PlayerPalette.ColorBlind(Red) : Red;
        Assert.Equal(expected, played.startDotsData[0].color);
        // The player's colour must change in colour-blind mode and stay as authored otherwise.
        Assert.NotEqual(colorBlind, played.playerColor == Player);
        Assert.Equal([Red, Player], authored.startDotsData.Select(d => d.color));
    }
}
