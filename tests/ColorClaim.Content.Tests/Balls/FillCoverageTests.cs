using System.Numerics;
using ColorClaim.Content.Tools;
using ColorClaim.Engine;
using ColorClaim.Game.Territory;
using ColorClaim.Game.UI;
using Xunit.Abstractions;

namespace ColorClaim.Content.Tests.Balls;

/// <summary>Every shipped level played to its end: what the balls cover and where they ended up.</summary>
public class FillCoverageTests(ITestOutputHelper output)
{
    private const float Dt = 1f / 60f;

    /// <summary>A level of the shipped list, played by a scripted player who presses the biggest claimable area.</summary>
    internal sealed class PlayedLevel : IDisposable
    {
        private readonly TempDataDirectory? ownData;
        public readonly Scene Scene;
        public readonly MainSceneObjects Objects;
        public readonly MemoryLogSink Log = new();

        /// <summary>Over <paramref name="data"/> when given (a restart over the same saved files), else a fresh folder.</summary>
        public PlayedLevel(int index, int seed, float dt = Dt, TempDataDirectory? data = null)
        {
            ownData = data is null ? new TempDataDirectory() : null;
            Scene = new Scene(seed, Log, storage: (data ?? ownData)!.Storage);
            Objects = MainScene.Build(Scene, LevelCatalog.LoadDefault());
            Scene.Step(dt);
            Objects.GameManager.RunLevelByIndex(index, true);
            Scene.Step(dt);
        }

        public PuzzleController Controller => (PuzzleController)Objects.LevelsManager.CurLevelController!;

        public bool Ended => Shown(Screens.Win) || Shown(Screens.Loose);

        public bool Shown(Screens s) => Objects.UIManager.screensList[(int)s] is { SceneObject.ActiveInHierarchy: true };

        public void PlayToEnd(float dt = Dt, float maxSeconds = 240f)
        {
            int presses = 0;
            Scene.RunUntil(() =>
            {
                var c = Controller;
                if (c.playerController!.IsEnable && Scene.Pointer.Script!.Pending == 0 && c.availableTurnAreas.Count > 0)
                {
                    var cells = c.availableTurnAreas.OrderByDescending(a => a.cellsList.Count).SelectMany(a => a.cellsList).ToList();
                    var p = AutoplaySession.PressPoint(Objects.Camera, cells[presses++ % cells.Count]);
                    Scene.Pointer.Script.Press(p.X, p.Y);
                }
                return Ended;
            }, maxSeconds, dt);
        }

        /// <summary>The cell under a world point, or none off the board (gaps between cells belong to the nearer cell).</summary>
        public PuzzleCell? CellUnder(Vector3 p)
        {
            var map = Controller.puzzleMap!;
            float pitch = 1f + map.MapSpawner.cellsOffset;
            PuzzleCell? best = null;
            foreach (var cell in map.Cells)
            {
                var c = cell.Transform.Position;
                if (MathF.Abs(p.X - c.X) <= pitch * 0.5f && MathF.Abs(p.Z - c.Z) <= pitch * 0.5f) best = cell;
            }
            return best;
        }

        /// <summary>Each player's balls, the source included.</summary>
        public IEnumerable<(int player, Vector3 position)> Balls()
        {
            foreach (var player in Controller.players)
                foreach (var area in player.areasList)
                {
                    var source = area.spawnSource!;
                    yield return (player.playerID, source.myTransform.Position);
                    foreach (var b in source.ballsList.Where(b => b.IsLive)) yield return (player.playerID, b.myTransform.Position);
                }
        }

        /// <summary>Where a cell shows on the screen (its top's centre).</summary>
        public Vector2 ScreenPoint(int x, int y)
        {
            var p = Objects.Camera.WorldToScreenPoint(Controller.puzzleMap!.Cells[x, y].Transform.Position + new Vector3(0, 0.5f, 0));
            return new Vector2(p.X, p.Y);
        }

        public void Press(int x, int y)
        {
            var p = ScreenPoint(x, y);
            Scene.Pointer.Script!.Press(p.X, p.Y);
        }

        public int StartFillCount(int player) => Controller.players[player].areasList[0].spawnSource!.ballsList.Count;

        public void Dispose()
        {
            ownData?.Dispose();
        }
    }

    /// <summary>The list position of the shipped level of that name.</summary>
    public static int IndexOf(string name)
    {
        var levels = LevelCatalog.LoadDefault();
        for (int i = 0; i < levels.Count; i++)
            if (levels[i].name == name) return i;
        throw new ArgumentException($"no shipped level is called '{name}'");
    }

    [Theory]
    [MemberData(nameof(ShippedLevelIndices.Territory), MemberType = typeof(ShippedLevelIndices))]
    public void Every_claimed_cell_ends_with_balls_on_it_and_no_ball_leaves_its_owners_areas(int index) => Check(index, Dt);

    private void Check(int index, float dt)
    {
        using var level = new PlayedLevel(index, seed: 11, dt);
        level.PlayToEnd(dt);
        Assert.True(level.Ended, "the level did not end");

        var covered = new Dictionary<PuzzleCell, int>();
        var strays = new List<string>();
        foreach (var (player, p) in level.Balls())
        {
            var cell = level.CellUnder(p);
            var area = cell is null ? null : level.Controller.puzzleMap!.MapAreas.GetAreaByID(cell.areaID);
            // Resting balls sit on the cell tops at 0.5; one below has fallen off the board or through it.
            if (cell is null || area!.playerID != player || p.Y < 0.45f)
                strays.Add($"player {player} ball at {p} over {(cell is null ? "nothing" : $"area {cell.areaID} of player {area!.playerID}")}");
            else covered[cell] = covered.GetValueOrDefault(cell) + 1;
        }
        var bare = level.Controller.puzzleMap!.Cells.Cast<PuzzleCell>().Where(c => !covered.ContainsKey(c)).Select(c => c.cellPos).ToList();
        output.WriteLine($"level {index} dt {dt:F3} start {level.StartFillCount(0)}/{level.StartFillCount(1)}: {level.Balls().Count()} balls, {bare.Count} bare cells, {strays.Count} strays, fewest on a cell {covered.Values.DefaultIfEmpty(0).Min()}");

        Assert.Empty(strays);
        Assert.Empty(bare);
        // The floor under the balls wears the owner's tint too.
        var c = level.Controller;
        Assert.All(c.puzzleMap.Cells.Cast<PuzzleCell>(), cell =>
        {
            var owner = c.players[c.puzzleMap.MapAreas.GetAreaByID(cell.areaID).playerID];
            Assert.Same(owner.ownedCellMaterial, cell.meshRenderer!.SharedMaterial);
        });
    }

    // Start areas of two cells, and of the largest levels.
    [Theory]
    [InlineData("First claim")]
    [InlineData("The ring")]
    [InlineData("Grand board")]
    public void A_start_fill_pours_alike_whatever_the_seed_and_the_frame_rate(string name)
    {
        int index = IndexOf(name);
        var counts = new List<int>();
        foreach (var (seed, dt) in new[] { (1, 1f / 60f), (2, 1f / 60f), (3, 1f / 30f), (4, 1f / 20f) })
        {
            using var level = new PlayedLevel(index, seed, dt);
            // Nobody presses: the human's start area fills and the turn waits.
            var source = level.Controller.players[level.Controller.mainPlayerIndex].areasList[0].spawnSource!;
            Assert.True(level.Scene.RunUntil(() => !source.allowSpawn, 30f, dt), "the start fill never ended");
            counts.Add(source.ballsList.Count);
        }
        output.WriteLine($"level {index}: start fills of {string.Join(", ", counts)} balls");
        Assert.True(counts.Max() <= counts.Min() * 1.3f, $"start fills of {string.Join(", ", counts)} balls");
    }
}
