using ColorClaim.Engine;
using ColorClaim.Game;

namespace ColorClaim.Content.Tools;

/// <summary>
/// Plays levels headless in the main scene with a scripted player, so a designer can see that every level
/// reaches a result, how long it takes, how many balls it pours and how much faster than real time it runs.
/// </summary>
public static class LevelAutoplay
{
    public static AutoplayResult Play(IReadOnlyList<LevelObjBase> levels, int index, int seed = 1, float maxSeconds = 180f)
    {
        using var session = new AutoplaySession(levels, index, seed, maxSeconds);
        var clock = WallTimer.StartNew();
        while (!session.BeforeFrame()) session.Scene.Step(AutoplaySession.Dt);
        return session.Result(clock.ElapsedSeconds);
    }
}
