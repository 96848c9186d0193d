using ColorClaim.Content.Tools;
using ColorClaim.Engine;

namespace ColorClaim.Content.Tests;

/// <summary>The result screens name the level that was played, also when it was started at a list position
/// rather than through the progress (as the scripted player starts each level).</summary>
public class ResultScreenNumberTests
{
    [Theory]
    [InlineData(2)]
    [InlineData(10)]
    public void A_level_played_from_its_list_position_is_named_by_it_on_the_win_screen(int position)
    {
        var levels = LevelCatalog.LoadDefault();
        using var session = new AutoplaySession(levels, position);
        var loop = new FixedStepLoop(session.Scene);
        while (loop.RunFrame(AutoplaySession.Dt, null, session.BeforeFrame)) { }

        Assert.True(session.Won, session.Result().ToString());
        var ui = session.Objects.UIManager;
        Assert.Equal($"Level {position + 1}", ui.WinScreen.levelText!.Text);
        Assert.Equal($"Level {position + 1}", ui.GameScreen.levelText!.Text);
    }
}
