using System.Numerics;
using ColorClaim.Content.Tools;
using ColorClaim.Engine;
using ColorClaim.Engine.Rendering;
using ColorClaim.Game;
using ColorClaim.Game.Balls;
using ColorClaim.Game.Territory;
using ColorClaim.Game.UI;

namespace ColorClaim.Content.Tests;

/// <summary>The shipped levels in the main scene, played headless by a scripted player who presses the board.</summary>
public class ShippedLevelPlayTests
{
    /// <summary>
    /// Length of one simulated frame in seconds; the runs pass it explicitly, so they do not depend
    /// on the speed of the machine.
    /// </summary>
    private const float Dt = 1f / 60f;

    private sealed class Game : IDisposable
    {
        /// <summary>
        /// True when this instance created the directory and so must dispose it. A directory passed
        /// in belongs to the caller, which lets a second Game start from what the first one saved.
        /// </summary>
        private readonly bool ownsData;
        public readonly TempDataDirectory? Data;
        public readonly MemoryLogSink Log = new();
        public readonly Scene Scene;
        public readonly MainSceneObjects Objects;
        public int Presses;

        public Game(TempDataDirectory? data = null)
        {
            ownsData = data is null;
            Data = data ?? new TempDataDirectory();
            Scene = new Scene(seed: 3, logSink: Log, storage: Data.Storage);
            Objects = MainScene.Build(Scene, LevelCatalog.LoadDefault());
            // The tests read the controller and the screens straight after construction, so the
            // first frame is run here.
            Scene.Step(Dt);
        }

        /// <summary>
        /// Only for territory levels: the cast throws when another kind of controller is running.
        /// Code that may meet a fill-colour level has to test the type itself.
        /// </summary>
        public PuzzleController Controller => (PuzzleController)Objects.LevelsManager.CurLevelController!;

        /// <summary>
        /// Null means that neither result screen is active, which PlayToResult reads as a level
        /// still in play.
        /// </summary>
        public Screens? Result => Shown(Screens.Win) ? Screens.Win : Shown(Screens.Loose) ? Screens.Loose : null;

        /// <summary>
        /// The enum value is the index into the screen list; a null entry counts as not shown, just
        /// like an inactive screen.
        /// </summary>
        public bool Shown(Screens s) => Objects.UIManager.screensList[(int)s] is { SceneObject.ActiveInHierarchy: true };

        /// <summary>
        /// Plays the current level to its result. On a human turn it presses a cell of the largest claimable area
        /// where the cell is in view; when a ball or a wall in front takes the press, the next press tries the next cell.
        /// </summary>
        public Screens? PlayToResult(float maxSeconds = 120f)
        {
            // The condition does the playing: it is evaluated as the scene runs, queues a press
            // when one is due, and returns true once a result screen is up.
            Scene.RunUntil(() =>
            {
                var c = Controller;
                // Waiting until the script has nothing pending keeps a second press from being
                // queued before the first has been handled.
                if (c.playerController!.IsEnable && Scene.Pointer.Script!.Pending == 0)
                {
                    // Cells are lined up area by area, largest area first, and the running press
                    // count picks one, wrapping at the end. With areas of 4 and 3 cells, press 5
                    // takes index 5, in the second area, and press 7 is back at index 0. An
                    // enabled turn needs at least one claimable cell, or the modulo divides by
                    // zero.
                    var cells = c.availableTurnAreas.OrderByDescending(a => a.cellsList.Count).SelectMany(a => a.cellsList).ToList();
                    var screen = AutoplaySession.PressPoint(Objects.Camera, cells[Presses % cells.Count]);
                    Scene.Pointer.Script.Press(screen.X, screen.Y);
                    Presses++;
                }
                return Result is not null;
            }, maxSeconds, Dt);
            // Still null if the time limit ran out first, so callers must assert on it.
            return Result;
        }

        public void Dispose()
        {
            if (ownsData) Data!.Dispose();
        }
    }

    [Theory]
    [MemberData(nameof(ShippedLevelIndices.Territory), MemberType = typeof(ShippedLevelIndices))]
    public void Every_shipped_level_plays_to_a_result_by_presses(int index)
    {
        using var game = new Game();
        game.Objects.GameManager.RunLevelByIndex(index, true);
        game.Scene.Step(Dt);
        var level = (PuzzleLevelObj)game.Objects.LevelsManager.CurLevelData!;
        // A board with as many cells as the level's grid shows that the requested level was really
        // built.
        Assert.Equal(level.LevelData.areaIdsData.GridSize.y * level.LevelData.areaIdsData.GridSize.x, game.Controller.puzzleMap!.Cells.Length);

        var result = game.PlayToResult();

        Assert.NotNull(result);
        Assert.False(game.Objects.GameManager.IsRun);
        Assert.True(game.Presses > 0, "the human never had a turn");
        // A press stopped by a ball or a wall counts too, so a high number means that many presses
        // claimed nothing.
        Assert.True(game.Presses < 40, $"{game.Presses} presses: the board is hard to hit");
        Assert.Empty(game.Log.Messages(LogLevel.Error));
        var c = game.Controller;
        // An owner of -1 marks an unclaimed area; a finished level may have none left.
        Assert.All(c.puzzleMap!.MapAreas.GetAreasDictionary().Values, a => Assert.NotEqual(-1, a.playerID));
        // The balls took the winner's colour; a win is the main player's own.
        Assert.Equal(c.winPlayer.playerID == c.mainPlayerIndex, result == Screens.Win);
        // The bar shows every player's cells, adding up to the board.
        var bar = game.Objects.UIManager.GameScreen.ProgressBar;
        Assert.Equal(level.LevelData.playersData.Length, bar.lines.Count);
        Assert.Equal(c.puzzleMap.Cells.Length, bar.testScores!.Sum());
    }

    [Fact]
    public void The_first_level_highlights_the_claimable_cells_until_the_claim()
    {
        using var game = new Game();
        var c = game.Controller;
        Assert.True(c.enableSelectionTutor);
        var claimable = c.availableTurnAreas.SelectMany(a => a.cellsList).ToList();
        Assert.NotEmpty(claimable);
        Assert.All(claimable, cell => Assert.Same(c.selectionCellMaterial, cell.meshRenderer!.SharedMaterial));
        var others = c.puzzleMap!.Cells.Cast<PuzzleCell>().Except(claimable).ToList();
        // Here the cells that cannot be claimed are the start areas: they wear their owners' tints.
        Assert.All(others, cell => Assert.Same(cell.defaultMaterial, cell.meshRenderer!.SharedMaterial));
        Assert.All(others, cell => Assert.NotSame(c.defaultCellMaterial, cell.defaultMaterial));

        var target = claimable[0];
        var screen = game.Objects.Camera.WorldToScreenPoint(target.Transform.Position + new Vector3(0, 0.5f, 0));
        game.Scene.Pointer.Script!.Press(screen.X, screen.Y);
        game.Scene.RunFor(c.clickDeselectionAnimDuration + 0.1f, Dt);

        Assert.Equal(c.mainPlayerIndex, c.puzzleMap.MapAreas.GetAreaByID(target.areaID).playerID);
        // The claimed cells' colour may still be settling from the claim's pop; the others' highlight is gone.
        Assert.All(claimable.Where(cell => cell.areaID != target.areaID), cell => Assert.Same(cell.defaultMaterial, cell.meshRenderer!.SharedMaterial));
        game.Scene.RunFor(c.claimPopTime, Dt);
        Assert.All(claimable, cell => Assert.Same(cell.defaultMaterial, cell.meshRenderer!.SharedMaterial));
        Assert.All(c.puzzleMap.MapAreas.GetAreaByID(target.areaID).cellsList, cell => Assert.Same(c.players[c.mainPlayerIndex].ownedCellMaterial, cell.defaultMaterial));
    }

    [Fact]
    public void The_next_level_leaves_nothing_of_the_previous_board_behind()
    {
        // The board lives at the scene root, not under the controller, so only its own teardown removes it.
        using var game = new Game();
        Assert.Equal(Screens.Win, game.PlayToResult());
        // References are collected while the first board still stands; afterwards IsLive tells for
        // each object whether it was removed.
        var first = game.Scene.FindAll<PuzzleCell>().Select(c => c.SceneObject)
            .Concat(game.Scene.FindAll<ClonedBall>(includeInactive: true).Select(b => b.SceneObject))
            .Concat(game.Controller.puzzleMap!.MapSpawner.walls)
            .ToList();
        // Makes sure the snapshot holds poured balls and not just the spawn sources, or the check
        // below would prove nothing about them.
        Assert.Contains(first, o => o.GetComponent<BallSpawnSource>() is null && o.GetComponent<ClonedBall>() is not null);

        game.Objects.GameManager.NextLevel(true);
        game.Scene.Step(Dt);
        game.Scene.Step(Dt);

        Assert.All(first, o => Assert.False(o.IsLive, $"{o.Name} of the first board is still there"));
        // The shipped list decides what kind of level comes second, so both kinds are handled.
        if (game.Objects.LevelsManager.CurLevelController is not PuzzleController c)
        {
            // A fill-colour level comes next: no territory piece may be left at all.
            Assert.Empty(game.Scene.FindAll<PuzzleCell>());
            Assert.Empty(game.Scene.FindAll<BallSpawnSource>(includeInactive: true));
            return;
        }
        // Counts over the whole scene must match the new board alone; any leftover piece would
        // push them above it.
        Assert.Equal(c.puzzleMap!.Cells.Length, game.Scene.FindAll<PuzzleCell>().Count);
        Assert.Equal(c.puzzleMap.MapAreas.GetAreasDictionary().Count, game.Scene.FindAll<BallSpawnSource>(includeInactive: true).Count);
        Assert.Equal(c.puzzleMap.MapSpawner.walls.Count, game.Scene.FindAll<MeshRenderer>(includeInactive: true).Count(r => r.SceneObject.Name == "Wall"));
    }

    [Fact]
    public void A_won_level_moves_the_next_start_on_to_the_next_level()
    {
        using var data = new TempDataDirectory();
        using (var first = new Game(data))
        {
            // Index 0 on an empty directory is the baseline for the 1 expected after the restart.
            Assert.Equal(0, first.Objects.LevelsManager.TotalLevelIndex);
            Assert.Equal(Screens.Win, first.PlayToResult());
        }

        // The first game is disposed by now, so the index can only have come through the shared
        // directory.
        using var second = new Game(data);
        Assert.Equal(1, second.Objects.LevelsManager.TotalLevelIndex);
        Assert.Equal(1, second.Objects.LevelsManager.LevelIndex);
        Assert.True(second.Shown(Screens.Game));
        Assert.False(second.Shown(Screens.Win));
    }
}
