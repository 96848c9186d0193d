using ColorClaim.Content.Tools;
using ColorClaim.Engine;
using ColorClaim.Engine.UI;
using ColorClaim.Game;
using ColorClaim.Game.Territory;
using ColorClaim.Game.UI;

namespace ColorClaim.Content.Tests;

/// <summary>Presses at awkward moments of a shipped level, through the real pointer dispatch.</summary>
public class AwkwardMomentTests
{
    private const float Dt = 1f / 60f;

    private sealed class Game : IDisposable
    {
        public readonly TempDataDirectory Data = new();
        public readonly MemoryLogSink Log = new();
        public readonly Scene Scene;
        public readonly MainSceneObjects Objects;
        private int presses;

        public Game(int level)
        {
            Scene = new Scene(seed: 3, logSink: Log, storage: Data.Storage);
            Objects = MainScene.Build(Scene, LevelCatalog.LoadDefault());
            Scene.Step(Dt);
            if (level != 0) Objects.GameManager.RunLevelByIndex(level, true);
        }

        public PuzzleController Controller => (PuzzleController)Objects.LevelsManager.CurLevelController!;

        public bool Shown(Screens s) => Objects.UIManager.screensList[(int)s] is { SceneObject.ActiveInHierarchy: true };

        public bool Ended => Shown(Screens.Win) || Shown(Screens.Loose);

        public void Click(Button button)
        {
            var at = Objects.Canvas.CanvasToScreen(button.GetComponent<LayoutRect>()!.Rect.Center);
            Scene.Pointer.Script!.Press(at.X, at.Y);
        }

        /// <summary>One frame of play: on a human turn with nothing pending, press a cell of the largest claimable area.</summary>
        public void PlayStep()
        {
            var c = Controller;
            if (c.playerController!.IsEnable && Scene.Pointer.Script!.Pending == 0)
            {
                var cells = c.availableTurnAreas.OrderByDescending(a => a.cellsList.Count).SelectMany(a => a.cellsList).ToList();
                var screen = AutoplaySession.PressPoint(Objects.Camera, cells[presses++ % cells.Count]);
                Scene.Pointer.Script.Press(screen.X, screen.Y);
            }
            Scene.Step(Dt);
        }

        public void Dispose()
        {
            Data.Dispose();
        }
    }

    /// <summary>The frames of a scripted play of a level in which the turn passed on, and the one that ended it.</summary>
    private static List<int> MomentsOf(int level)
    {
        using var game = new Game(level);
        var moments = new List<int>();
        int turn = game.Controller.playerTurnIndex;
        for (int frame = 1; frame < 60 * 120 && !game.Ended; frame++)
        {
            game.PlayStep();
            if (game.Controller.playerTurnIndex != turn || game.Ended) moments.Add(frame);
            turn = game.Controller.playerTurnIndex;
        }
        Assert.True(game.Ended, "the scripted play found no end");
        return moments;
    }

    public static TheoryData<int> LevelsOfBothTurnModes() => new() { TerritoryLevel(0), TerritoryLevel(8) };

    // The list position of the n-th territory level (fill-colour levels stand between them).
    private static int TerritoryLevel(int n)
    {
        var levels = LevelCatalog.LoadDefault();
        return Enumerable.Range(0, levels.Count).Where(i => levels[i] is PuzzleLevelObj).ElementAt(n);
    }

    [Theory]
    [MemberData(nameof(LevelsOfBothTurnModes))]
    public void A_restart_in_the_frame_the_level_moves_on_leaves_the_restarted_level_alone(int level)
    {
        // The first territory level ends its turns after a wait, the ninth when the fill is done: both from routines that resume in the
        // frame the restart replaces the level. The replaced level must not play on into the new one.
        foreach (int moment in MomentsOf(level))
        {
            using var game = new Game(level);
            for (int frame = 1; frame < moment; frame++) game.PlayStep();
            if (game.Ended || !game.Objects.UIManager.GameScreen.restartButton!.SceneObject.ActiveInHierarchy) continue;
            Assert.Equal(0, game.Scene.Pointer.Script!.Pending);
            game.Click(game.Objects.UIManager.GameScreen.restartButton);
            game.Scene.Step(Dt);
            game.Scene.Step(Dt);

            var c = game.Controller;
            string at = $"restart at frame {moment} of level {level}";
            Assert.False(game.Ended, at);
            Assert.True(game.Objects.GameManager.IsRun, at);
            Assert.True(game.Objects.UIManager.GameScreen.restartButton.SceneObject.ActiveSelf, at);
            Assert.Equal(0, PlayerSaveData.Load().levelIndex);
            var owned = c.players.Select(p => p.areasList.Sum(a => a.cellsList.Count)).ToArray();
            Assert.Equal(owned, game.Objects.UIManager.GameScreen.ProgressBar.testScores);
            Assert.Empty(game.Log.Messages(LogLevel.Error));
        }
    }

    [Theory]
    [InlineData("[[0, 1, 2]]", Screens.Loose, 0)] // the human's only neighbour is the computer's: it has no move at all
    [InlineData("[[0, 1]]", Screens.Win, 1)] // nobody can move: one cell each, and a tie counts for the human
    public void A_level_whose_human_is_blocked_from_the_start_ends_without_a_press(string grid, Screens result, int saved)
    {
        var levelsFolder = new TempFolder("colorclaim-levels-");
        var levels = levelsFolder.Path;
        try
        {
            Directory.CreateDirectory(Path.Combine(levels, "territory"));
            File.WriteAllText(Path.Combine(levels, "levels.json"), """{ "levels": [ { "kind": "territory", "file": "territory/blocked.json" } ] }""");
            File.WriteAllText(Path.Combine(levels, "territory", "blocked.json"), $$$"""
                { "name": "Blocked", "levelTemplate": "PuzzleLevel",
                  "cameraSettings": { "setCameraColor": false, "cameraBackColor": "#000000", "setCameraDistToCenter": false, "distToCenter": 0, "Rotate90CameraPos": false },
                  "levelData": { "areaIdsData": {{{grid}}}, "playersData": [
                    { "isPlayer": true, "startAreaIndex": 0, "ballsMat": "#E53935" },
                    { "isPlayer": false, "startAreaIndex": 1, "ballsMat": "#1E88E5" } ] } }
                """);
            using var data = new TempDataDirectory();
            var log = new MemoryLogSink();
            var scene = new Scene(seed: 3, logSink: log, storage: data.Storage);
            var objects = MainScene.Build(scene, LevelCatalog.Load(levels, ContentTemplates.Levels));
            bool Shown(Screens s) => objects.UIManager.screensList[(int)s] is { SceneObject.ActiveInHierarchy: true };

            Assert.True(scene.RunUntil(() => Shown(Screens.Win) || Shown(Screens.Loose), 30f, Dt), "the level never ended");
            Assert.True(Shown(result));
            Assert.False(objects.GameManager.IsRun);
            Assert.Equal(saved, PlayerSaveData.Load().levelIndex);
            Assert.Empty(log.Messages(LogLevel.Error));
        }
        finally
        {
            levelsFolder.Dispose();
        }
    }
}
