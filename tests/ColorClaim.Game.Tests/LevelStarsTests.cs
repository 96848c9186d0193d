/*
 * Checks that LevelStars.For turns a winning share into one to three stars, with thresholds that
 * depend on the kind of level, and gives zero for a loss.
 */
namespace ColorClaim.Game.Tests;

public class LevelStarsTests
{
    /// <summary>
    /// The measure is share times sides: for territory, 0.30 with five sides gives 1.5 and three
    /// stars, but with four sides 1.2 and one.
    /// </summary>
    [Theory]
    // Territory: two stars from 1.25 even splits, three from 1.5.
    [InlineData(false, 0.5f, 2, 1)]
    [InlineData(false, 0.62f, 2, 1)]
    [InlineData(false, 0.625f, 2, 2)]
    [InlineData(false, 0.75f, 2, 3)]
    [InlineData(false, 0.28f, 5, 2)]
    [InlineData(false, 0.30f, 5, 3)]
    [InlineData(false, 0.30f, 4, 1)]
    // Fill-colour: two from 1.4, three from 1.8.
    [InlineData(true, 0.69f, 2, 1)]
    [InlineData(true, 0.70f, 2, 2)]
    [InlineData(true, 0.90f, 2, 3)]
    [InlineData(true, 0.45f, 4, 3)]
    public void A_win_earns_stars_by_its_share_against_an_even_split(bool fill, float share, int sides, int stars)
    {
        LevelObjBase level = fill ? Levels.Fluid(0) : Levels.Puzzle(0);
        Assert.Equal(stars, LevelStars.For(level, won: true, share, sides));
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void A_loss_earns_none_whatever_the_share(float share) =>
        Assert.Equal(0, LevelStars.For(Levels.Puzzle(0), won: false, share, 2));
}
