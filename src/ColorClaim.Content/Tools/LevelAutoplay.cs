using System.Numerics;
using ColorClaim.Engine;
using ColorClaim.Game;
using ColorClaim.Game.Balls;
using ColorClaim.Game.Territory;
using ColorClaim.Game.UI;

namespace ColorClaim.Content.Tools;

/// <summary>
/// Plays levels headless in the main scene with a scripted player, so a designer can see that every level
/// reaches a result, how long it takes and how many balls it pours. Each level runs in a scene of its own with
/// its storage in memory: the player's real progress is never touched.
/// </summary>
public static class LevelAutoplay
{
    private const float Dt = 1f / 60f;

    public static AutoplayResult Play(IReadOnlyList<LevelObjBase> levels, int index, int seed = 1, float maxSeconds = 180f)
    {
        var log = new MemoryLogSink();
        // Storage in memory: the player's real progress is never read or written.
        var scene = new Scene(seed, log, Storage.InMemory());
        var objects = MainScene.Build(scene, levels);
        scene.Step(Dt);
        objects.GameManager.RunLevelByIndex(index, true);
        scene.Step(Dt);
        float start = scene.Time.GameTime;
        string name = objects.LevelsManager.CurLevelData?.ToString() ?? $"#{index}";

        int presses = 0;
        bool Shown(Screens s) => objects.UIManager.screensList[(int)s] is { SceneObject.ActiveInHierarchy: true };
        scene.RunUntil(() =>
        {
            if (objects.LevelsManager.CurLevelController is PuzzleController c && c.playerController is { IsEnable: true }
                && scene.Pointer.Script!.Pending == 0 && c.availableTurnAreas.Count > 0)
            {
                // The biggest claimable area first; when a ball or a wall takes a press, the next press tries
                // another cell of it.
                var cells = c.availableTurnAreas.OrderByDescending(a => a.cellsList.Count).SelectMany(a => a.cellsList).ToList();
                var cell = cells[presses % cells.Count];
                var p = objects.Camera.WorldToScreenPoint(cell.Transform.Position + new Vector3(0, 0.5f, 0));
                scene.Pointer.Script.Press(p.X, p.Y);
                presses++;
            }
            return Shown(Screens.Win) || Shown(Screens.Loose);
        }, maxSeconds, Dt);

        string outcome = Shown(Screens.Win) ? "win" : Shown(Screens.Loose) ? "lose" : "timeout";
        int balls = scene.FindAll<ClonedBall>().Count;
        var problems = log.Entries.Where(e => e.Level != LogLevel.Info).Select(e => $"{e.Level}: {FirstLine(e.Message)}").Distinct().ToList();
        return new AutoplayResult(index, name, outcome, scene.Time.GameTime - start, presses, balls, problems);
    }

    private static string FirstLine(string s) => s.Split('\n')[0];
}
