/*
 * Runs territory levels through a GameFixture and checks the screens, the stored progress, the
 * progress bar and the selection tutor. Template supplies the level controller and
 * BoardFixtureParts the map beneath it, both built in code as object templates. AddGameScreenParts
 * attaches the bar and restart button to the game screen, and each test calls it before Start.
 * Presses go through the scripted pointer, so input, camera, cells and turn logic are exercised
 * together.
 */
using System.Numerics;
using ColorClaim.Engine;
using ColorClaim.Engine.Physics;
using ColorClaim.Engine.Rendering;
using ColorClaim.Engine.UI;
using ColorClaim.Game.Territory;
using ColorClaim.Game.UI;
using static ColorClaim.Game.Territory.PuzzleController;

namespace ColorClaim.Game.Tests.Territory;

/// <summary>Territory levels played from the first frame to the result screen through the game manager, by presses on the board.</summary>
public class TerritoryGameTests
{
    // Human at 0 claims 1; the computer at 2 claims 3: four cells each, and a tie is the main player's win.
    private static readonly int[][] TieBoard = [[0, 1, 1, 1], [2, 3, 3, 3]];
    // Human at 0 claims 3; the computer at 1 claims the three cells of 2.
    private static readonly int[][] LosingBoard = [[0, 3, 1, 2, 2, 2]];

    [Theory]
    [InlineData(EndTurnMode.WaitTime, true)]
    [InlineData(EndTurnMode.WaitingForEndFill, true)]
    [InlineData(EndTurnMode.WaitTime, false)]
    [InlineData(EndTurnMode.WaitingForEndFill, false)]
    public void A_level_played_by_presses_reaches_its_result_screen(EndTurnMode mode, bool winning)
    {
        var level = ControllerFixture.Level(winning ? TieBoard : LosingBoard, (true, 0), (false, winning ? 2 : 1));
        level.levelTemplate = Template(mode);
        using var game = new GameFixture([level]);
        var bar = AddGameScreenParts(game);
        game.Start();
        Assert.Equal(Screens.Game, game.Shown);

        int presses = 0;
        // The condition doubles as the player: it is evaluated as the scene advances, presses when
        // it is the human's turn, and stops at either result screen or after 20 s. Stopping at
        // both screens lets the later check report a wrong one.
        bool ended = game.Scene.RunUntil(() =>
        {
            var controller = (PuzzleController)game.Levels.CurLevelController!;
            // The input stays enabled until a queued press is handled, so without the Pending test
            // a second press could be queued for the same turn and the count of one would fail.
            if (controller.playerController!.IsEnable && game.Scene.Pointer.Script!.Pending == 0)
            {
                // Press the middle of the first cell of the first claimable area.
                var cell = controller.availableTurnAreas[0].cellsList[0];
                // Cells are unit cubes, so half a unit above the centre is the middle of the top
                // face.
                var screen = game.Camera.WorldToScreenPoint(cell.Transform.Position + new Vector3(0, 0.5f, 0));
                game.Scene.Pointer.Script.Press(screen.X, screen.Y);
                presses++;
            }
            return game.Shown is Screens.Win or Screens.Loose;
        }, 20f, GameFixture.Dt);

        var pc = (PuzzleController)game.Levels.CurLevelController!;
        Assert.True(ended, $"no result: presses {presses}, turn {pc.playerTurnIndex}, owned {string.Join(" / ", pc.players.Select(p => string.Join(",", p.areasList.Select(a => a.ID))))} log {string.Join(" | ", game.Log.Entries.Select(e => e.Message))}");
        // The human has one claimable area on both boards, so a single press must be enough to
        // finish the level.
        Assert.Equal(1, presses);
        Assert.Equal(winning ? Screens.Win : Screens.Loose, game.Shown);
        Assert.False(game.Game.IsRun);
        // Progress is stored only for a win; after a loss it stays at 0.
        Assert.Equal(winning ? 1 : 0, game.StoredProgress);
        Assert.False(game.Ui.gameScreen!.restartButton!.SceneObject.ActiveSelf);
        // On the tie board both players own one start cell and three claimed ones. On the losing
        // board the human has areas 0 and 3 with one cell each, while the computer has one cell
        // plus the three of area 2.
        Assert.Equal(winning ? new[] { 4, 4 } : new[] { 2, 4 }, bar.testScores);
        Assert.Equal(level.LevelData.playersData.Select(p => p.ballsMat.Color), bar.testColors!);
        Assert.Equal(2, bar.lines.Count);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void A_computer_first_player_claims_before_the_bar_gets_this_levels_colours_without_failing()
    {
        var level = ControllerFixture.Level([[0, 1, 2, 3]], (false, 0), (true, 3));
        level.levelTemplate = Template(EndTurnMode.WaitTime);
        // Three players here against two in the next level, so the bar must drop a segment when
        // the level changes.
        var previous = ControllerFixture.Level([[0, 1, 2, 3, 4]], (true, 0), (false, 2), (false, 4));
        previous.levelTemplate = Template(EndTurnMode.WaitTime);
        using var game = new GameFixture([previous, level]);
        var bar = AddGameScreenParts(game);
        game.Start();
        Assert.Equal(3, bar.lines.Count);

        // The computer moves first and claims while the new level is being set up, when the bar
        // may still hold the three segments of the previous level.
        game.Game.NextLevel(true);
        game.Step();

        Assert.Equal(2, bar.lines.Count);
        // The computer owns areas 0 and 1 and the human only area 3, which makes 2 and 1 in player
        // order.
        Assert.Equal(new[] { 2, 1 }, bar.testScores);
        Assert.Empty(game.Errors);
    }

    private static readonly Color TutorColor = new(1f, 0.9f, 0.2f);

    /// <summary>
    /// There is one level, so a stored progress of 1 means that it has been played through once and
    /// the tutor must stay hidden.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void The_selection_tutor_shows_only_in_the_first_pass_through_the_levels(int storedProgress, bool shown)
    {
        var level = ControllerFixture.Level(TieBoard, (true, 0), (false, 2));
        var tutor = new Material("tutor");
        level.levelTemplate = Template(EndTurnMode.WaitTime, tutor);
        using var game = new GameFixture([level]);
        AddGameScreenParts(game);
        game.Install(isFirstGame: 0, progress: storedProgress).Start();
        game.Step(30);
        // The controller animates the shared material itself, so its colour can be read here.
        // Exact equality holds only when the animation has reached its target and is still waiting
        // there.
        Assert.Equal(shown, tutor.Color == TutorColor);
        Assert.Empty(game.Errors);
    }

    /// <summary>
    /// The bar needs its content rect and segment template before a level gives it scores. The
    /// content is 800 wide because segment widths are shares of that size.
    /// </summary>
    private static MultiColorProgressBar AddGameScreenParts(GameFixture game)
    {
        var o = game.Scene.CreateObject("bar");
        var content = game.Scene.CreateObject("content", o.Transform).AddComponent<LayoutRect>();
        content.SizeDelta = new Vector2(800, 40);
        var bar = o.AddComponent<MultiColorProgressBar>();
        bar.contentTransform = content;
        bar.lineTemplate = new ObjectTemplate<Image>("segment", s =>
        {
            var seg = s.CreateObject("segment");
            seg.AddComponent<LayoutRect>();
            return seg.AddComponent<Image>();
        });
        game.Ui.gameScreen!.progressBar = bar;
        game.Ui.gameScreen.restartButton = game.Scene.CreateObject("restart", o.Transform).AddComponent<Button>();
        return bar;
    }

    /// <summary>A territory controller template with tappable cells and sources that report their fill at once.</summary>
    private static IObjectTemplate<LevelControllerBase> Template(EndTurnMode mode, Material? tutorMaterial = null) =>
        new ObjectTemplate<LevelControllerBase>("territory", scene =>
        {
            var board = new BoardFixtureParts(scene);
            var controller = board.Root.AddComponent<PuzzleController>();
            controller.puzzleMap = board.Map;
            controller.playerController = scene.CreateObject("input", board.Root.Transform).AddComponent<PuzzlePlayerController>();
            controller.endTurnMode = mode;
            controller.waitEndTurnTime = 0.3f;
            controller.defaultCellMaterial = board.CellMaterial;
            // Without a tutor material the plain cell material fills this slot and the tutor
            // settings keep their defaults.
            controller.selectionCellMaterial = tutorMaterial ?? board.CellMaterial;
            if (tutorMaterial is not null)
            {
                controller.enableSelectionTutor = true;
                // The short animation reaches the selection colour quickly, and the long wait
                // holds it there, so a test can read the colour without hitting an exact frame.
                controller.selectionColor = TutorColor;
                controller.selectionAnimDuration = 0.1f;
                controller.waitAfterSelectedTime = 10f;
            }
            return controller;
        });

    /// <summary>
    /// Builds the object tree that a controller template needs. Map, areas and spawner sit on one
    /// child of Root, and Root itself is left for the controller.
    /// </summary>
    private sealed class BoardFixtureParts
    {
        public readonly SceneObject Root;
        public readonly PuzzleMap Map;
        public readonly Material CellMaterial = new("cell");

        public BoardFixtureParts(Scene scene)
        {
            Root = scene.CreateObject("territory");
            var mapObject = scene.CreateObject("map", Root.Transform);
            Map = mapObject.AddComponent<PuzzleMap>();
            Map.mapAreas = mapObject.AddComponent<PuzzleMapAreas>();
            var spawner = Map.mapSpawner = mapObject.AddComponent<PuzzleMapSpawner>();
            var material = CellMaterial;
            spawner.cellTemplate = new ObjectTemplate<PuzzleCell>("cell", s =>
            {
                var o = s.CreateObject("cell");
                // The unit collider is what a press ray hits; without it the cell could not be
                // tapped.
                o.AddComponent<BoxCollider>().Size = Vector3.One;
                var renderer = o.AddComponent<MeshRenderer>();
                var cell = o.AddComponent<PuzzleCell>();
                cell.meshRenderer = renderer;
                cell.defaultMaterial = cell.selectedMaterial = material;
                return cell;
            });
            spawner.wallTemplate = new ObjectTemplate<Component>("wall", s => s.CreateObject("wall").AddComponent<MeshRenderer>());
            spawner.ballsSpawnerTemplate = ControllerFixture.SourceTemplate;
        }
    }
}
