/*
 * Puts a PuzzleController and its input component on a BoardFixture and supplies levels, players
 * and ball sources for turn tests. A test calls Init with rows of area ids and the players' start
 * areas, then Run to let time pass, and reads ownership, log entries and the Ends list. The source
 * template is what makes turns predictable, since its fill ends after a set delay.
 */
using ColorClaim.Engine;
using ColorClaim.Engine.Physics;
using ColorClaim.Engine.Rendering;
using ColorClaim.Game.Balls;
using ColorClaim.Game.Territory;

namespace ColorClaim.Game.Tests.Territory;

/// <summary>
/// A territory controller on a bare board, without the game around it. Its ball sources pour no balls: each one
/// reports the end of its fill <see cref="FillTime"/> seconds after it starts, so turns are timed exactly.
/// </summary>
internal sealed class ControllerFixture
{
    public const float FillTime = 0.5f;
    /// <summary>
    /// At this step a fill of 0.5 s lasts about 30 frames, so tests should leave a margin of some
    /// frames around a deadline.
    /// </summary>
    public const float Dt = 1f / 60f;

    public readonly BoardFixture Board = new();
    public readonly PuzzleController Controller;
    public readonly PuzzlePlayerController Input;
    /// <summary>
    /// Collects what each OnEndLevel event passes, so a test can check both how often it fired and
    /// with what.
    /// </summary>
    public readonly List<object> Ends = new();
    public readonly Material[] BallMaterials = [new("p0", "Lit", Color.Red), new("p1", "Lit", Color.Blue), new("p2", "Lit", Color.Green), new("p3", "Lit", new Color(1, 1, 0))];

    public ControllerFixture(PuzzleController.EndTurnMode mode = PuzzleController.EndTurnMode.WaitTime, float waitEndTurnTime = 1f)
    {
        var scene = Board.Scene;
        var o = scene.CreateObject("Controller");
        Controller = o.AddComponent<PuzzleController>();
        Input = scene.CreateObject("Input", o.Transform).AddComponent<PuzzlePlayerController>();
        Controller.puzzleMap = Board.Map;
        Controller.playerController = Input;
        Controller.endTurnMode = mode;
        Controller.waitEndTurnTime = waitEndTurnTime;
        Controller.defaultCellMaterial = Board.DefaultMaterial;
        Controller.selectionCellMaterial = Board.SelectedMaterial;
        Controller.OnEndLevel += Ends.Add;
        Board.Spawner.ballsSpawnerTemplate = SourceTemplate;
        // Stepped only after the references above are set, so that nothing run by the step finds
        // them missing.
        scene.Step(0);
    }

    public Scene Scene => Board.Scene;
    public PuzzleController.Player[] Players => Controller.players;
    public MemoryLogSink Log => Board.Log;

    /// <summary>
    /// The position of a player in the argument list becomes its index, and start is the id of an
    /// area, not a cell position. For example, (true, 4) given first makes player 0 a human who
    /// begins in area 4.
    /// </summary>
    public static PuzzleLevelObj Level(int[][] rows, params (bool isPlayer, int start)[] players) => new()
    {
        name = "test",
        levelData = new PuzzleController.LevelData
        {
            areaIdsData = new IntGrid(rows),
            playersData = players.Select((p, i) => new PuzzleController.PlayerData
            {
                isPlayer = p.isPlayer,
                startAreaIndex = p.start,
                ballsMat = new Material($"p{i}", "Lit", new Color(i * 0.25f, 0.5f, 1f - i * 0.25f)),
            }).ToArray(),
        },
    };

    public void Init(int[][] rows, params (bool isPlayer, int start)[] players) => Controller.Init(Level(rows, players));

    /// <summary>Ids of the areas player <paramref name="i"/> owns, in claim order.</summary>
    public int[] Owned(int i) => Players[i].areasList.Select(a => a.ID).ToArray();

    /// <summary>
    /// Counts exact matches of the whole message, not parts of it.
    /// </summary>
    public int LogCount(string message) => Log.Entries.Count(e => e.Message == message);

    public void Run(float seconds) => Scene.RunFor(seconds, Dt);

    /// <summary>
    /// A source needs a ball template to refer to, even though with a limit of 0 it is not meant to
    /// pour any.
    /// </summary>
    private static readonly IObjectTemplate<ClonedBall> NoBall = new ObjectTemplate<ClonedBall>("Ball", s =>
    {
        var o = s.CreateObject("Ball");
        var rb = o.AddComponent<RigidBody>();
        rb.IsKinematic = true;
        var ball = o.AddComponent<ClonedBall>();
        ball.myTransform = o.Transform;
        ball.meshRenderer = o.AddComponent<MeshRenderer>();
        ball.rb = rb;
        return ball;
    });

    internal static readonly IObjectTemplate<BallSpawnSource> SourceTemplate = new ObjectTemplate<BallSpawnSource>("Source", s =>
    {
        var o = s.CreateObject("Source");
        var rb = o.AddComponent<RigidBody>();
        // The body starts kinematic and without gravity, so a source stays where the spawner puts
        // it.
        rb.IsKinematic = true;
        rb.UseGravity = false;
        o.AddComponent<SphereCollider>();
        var renderer = o.AddComponent<MeshRenderer>();
        var ball = o.AddComponent<ClonedBall>();
        ball.myTransform = o.Transform;
        ball.meshRenderer = renderer;
        ball.rb = rb;
        var source = o.AddComponent<BallSpawnSource>();
        source.rb = rb;
        source.myTransform = o.Transform;
        source.meshRenderer = renderer;
        source.ballTemplate = NoBall;
        // With a limit of 0 the source counts as having no space from the start, so only the delay
        // set below decides when it reports the end of its fill. Raising the limit would make turn
        // lengths depend on physics.
        source.ballsAroundLimit = 0;
        source.noSpaceAroundCallback = FillTime;
        return source;
    });
}
