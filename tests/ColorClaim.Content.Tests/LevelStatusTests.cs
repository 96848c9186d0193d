/*
 * Checks that the interface takes its turn text, "You" marker and palette changes from the running
 * level. The scene tests build a one-level main scene, and those about status set or omit it on
 * the scripted level, then step a frame so that the screens read it. The last test examines the
 * empty status by itself, without a scene.
 */
using ColorClaim.Game;
using ColorClaim.Game.Common;
using ColorClaim.Game.UI;

namespace ColorClaim.Content.Tests;

/// <summary>The interface shows what the running level's status says, whatever controller runs it: a level of a
/// kind the screens have never heard of gets the turn indicator, the "You" tag and the palette.</summary>
public class LevelStatusTests
{
    private static readonly Engine.Color[] Bar = [ScriptedLevel.Red, ScriptedLevel.Blue, ScriptedLevel.Green];

    /// <summary>
    /// The columns are turn index, main index, whether a person moves, and the expected text. A
    /// turn index points into Bar, so 2 gives Green's name, while -1 and 3 fall outside its three
    /// entries and give an empty text.
    /// </summary>
    public static TheoryData<int, int, bool, string> Turns() => new()
    {
        { 1, 1, true, TurnIndicator.YourTurn },
        { 1, 1, false, TurnIndicator.Filling },
        { 2, 1, false, $"{PlayerPalette.NameOf(ScriptedLevel.Green)}'s turn" },
        { 0, 1, true, $"{PlayerPalette.NameOf(ScriptedLevel.Red)}'s turn" },
        { -1, 1, true, "" },
        { 3, 1, true, "" }, // beyond the bar's colours
    };

    [Theory]
    [MemberData(nameof(Turns))]
    public void The_turn_indicator_and_the_you_tag_follow_the_levels_status(int turn, int main, bool personToMove, string shown)
    {
        using var f = new MainSceneFixture(1);
        f.Level.Shows = new LevelStatus(Bar, main, turn, personToMove, tip: null);
        f.Step();

        Assert.Equal(shown, f.Scene.FindFirst<TurnIndicator>(true)!.Shown);
        var you = f.Scene.FindFirst<YouMarker>(true)!.marker!;
        Assert.True(you.SceneObject.ActiveSelf);

        // With main index -1 there is nobody to tag, so the marker that was just visible must
        // switch off on the next frame.
        f.Level.Shows = new LevelStatus(Bar, -1, turn, personToMove, tip: null);
        f.Step();
        Assert.False(you.SceneObject.ActiveSelf);
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void A_level_without_a_status_shows_no_turn_and_no_you_tag()
    {
        using var f = new MainSceneFixture(1);
        f.Step();
        Assert.Equal("", f.Scene.FindFirst<TurnIndicator>(true)!.Shown);
        Assert.False(f.Scene.FindFirst<YouMarker>(true)!.marker!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_pause_menu_hands_the_palette_to_the_running_level()
    {
        using var f = new MainSceneFixture(1);
        var menu = f.Scene.FindFirst<PauseMenu>(true)!;
        menu.TogglePalette();
        menu.TogglePalette();
        Assert.Equal([true, false], f.Level.Palettes);
    }

    [Fact]
    public void The_default_status_names_no_player_and_no_turn()
    {
        var none = LevelStatus.None;
        Assert.Equal((-1, -1, false, null, 0), (none.MainPlayerIndex, none.TurnPlayerIndex, none.PersonToMove, none.Tip, none.BarColors.Count));
        // Both indices are -1 and therefore equal, yet that must not count as the main player's
        // turn.
        Assert.False(none.IsMainPlayersTurn);
    }
}
