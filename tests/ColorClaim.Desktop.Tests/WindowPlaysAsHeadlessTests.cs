using ColorClaim.Content;
using ColorClaim.Content.Tools;
using ColorClaim.Engine.Desktop;
using ColorClaim.Game;

namespace ColorClaim.Desktop.Tests;

/// <summary>
/// The window steps the game in whole fixed steps on the wall clock: a territory level played by the scripted
/// player in the window, paced and drawn, ends exactly as the same presses at the same steps end headless, every
/// time (formerly each windowed run of one script could end otherwise, win or lose).
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class WindowPlaysAsHeadlessTests(WindowFixture fixture)
{
    private sealed record End(string Outcome, int Presses, int Balls, float Seconds, string Fingerprint);

    private static End Play(IReadOnlyList<LevelObjBase> levels, int index, GameWindow? window)
    {
        using var session = new AutoplaySession(levels, index);
        if (window is null)
        {
            while (!session.BeforeFrame()) session.Scene.Step(AutoplaySession.Dt);
        }
        else Assert.True(window.RunScripted(session.Scene, session.BeforeFrame));
        var r = session.Result();
        return new End(r.Outcome, r.Presses, r.Balls, r.GameSeconds, PlayFingerprint.Text(session.Scene));
    }

    [DisplayFact]
    public void A_territory_level_ends_in_the_window_exactly_as_headless_twice()
    {
        var levels = LevelCatalog.LoadDefault();
        // The first board with two opponents: their random choices and the pouring both have to replay.
        int index = levels.Select((l, i) => (l, i)).First(x => x.l is PuzzleLevelObj { LevelData.playersData.Length: >= 3 }).i;
        var headless = Play(levels, index, null);
        Assert.Contains(headless.Outcome, new[] { "win", "lose" });

        fixture.Resize(540, 960);
        var first = Play(levels, index, fixture.Window);
        var second = Play(levels, index, fixture.Window);

        Assert.Equal(headless, first);
        Assert.Equal(headless, second);
    }
}
