using System.Numerics;
using ColorClaim.Content.Balls;
using ColorClaim.Engine;
using ColorClaim.Engine.Physics;
using ColorClaim.Engine.Rendering;
using ColorClaim.Game.Balls;
using ColorClaim.Game.Territory;

namespace ColorClaim.Content.Tests.Balls;

public class BallFillTests
{
    private const float BallSize = 0.4f;
    private static readonly float BallWorldRadius = BallTemplates.BallRadius * BallSize;

    // A 3 x 3 board of one-cell areas laid out by the board's own builder from the shipped cell, wall and source
    // templates, so every cell is walled on all four sides and has neighbours whose cells and walls are real.
    private sealed class NineAreas
    {
        public readonly Scene Scene;
        public readonly PuzzleMap Map;

        public NineAreas(int seed)
        {
            Scene = new Scene(seed, new MemoryLogSink());
            var mapObject = Scene.CreateObject("Map");
            Map = mapObject.AddComponent<PuzzleMap>();
            Map.mapAreas = mapObject.AddComponent<PuzzleMapAreas>();
            Map.mapSpawner = mapObject.AddComponent<PuzzleMapSpawner>();
            var cellMaterial = new Material("Cell");
            Map.mapSpawner.cellTemplate = TerritoryTemplates.Cell(cellMaterial, cellMaterial);
            Map.mapSpawner.wallTemplate = TerritoryTemplates.Wall;
            Map.mapSpawner.ballsSpawnerTemplate = ContentTemplates.BallsSpawner;
            Map.mapSpawner.ballSize = BallSize;
            Map.InitMap(new[,] { { 0, 1, 2 }, { 3, 4, 5 }, { 6, 7, 8 } });
            Scene.Step(1f / 60f);
        }

        public Vector3 CellCentre(Vector2Int cell) => Map.cells[cell.x, cell.y].Transform.Position;

        // Distance from a cell's centre to the inner faces of its walls.
        public float WallInside => (1f + Map.MapSpawner.cellsOffset) * 0.5f - TerritoryTemplates.WallThickness * 0.5f;

        /// <summary>Claims the cell's area the way a player does, with the source tapped at the offset from the
        /// cell's centre, and runs until the fill reports its end (plus a moment for the frozen balls to settle).
        /// Returns the source and the game time from the claim to the report.</summary>
        public (BallSpawnSource source, float endAfter) Fill(Vector2Int cell, Vector2 offset)
        {
            var source = Map.MapSpawner.SpawnBallsSource(CellCentre(cell) + new Vector3(offset.X, 0, offset.Y));
            source.SceneObject.SetActive(false);
            Scene.Step(1f / 60f);

            source.SceneObject.SetActive(true);
            source.SetMaterial(new Material($"Player {cell}"));
            source.SetIsSimulateBalls(true);
            float start = Scene.Time.GameTime, end = -1;
            source.SetEndSpawnCallback(() => { end = Scene.Time.GameTime; source.SetIsSimulateBalls(false); });
            Scene.RunUntil(() => end >= 0, 20f);
            Scene.RunFor(0.5f);
            return (source, end < 0 ? float.PositiveInfinity : end - start);
        }

        public void AssertInside(BallSpawnSource source, Vector2Int cell)
        {
            var centre = CellCentre(cell);
            // Balls rest against a wall with a little contact slack; the cell tops are at 0.5, the wall tops at 1.1.
            float reach = WallInside - BallWorldRadius + 0.02f;
            foreach (var p in source.ballsList.Select(b => b.myTransform.Position).Append(source.myTransform.Position))
            {
                Assert.InRange(MathF.Abs(p.X - centre.X), 0f, reach);
                Assert.InRange(MathF.Abs(p.Z - centre.Z), 0f, reach);
                Assert.InRange(p.Y, 0.5f + BallWorldRadius - 0.03f, 1.1f);
            }
        }
    }

    private static readonly Vector2Int Middle = new(1, 1);

    // Where the source is tapped, as (towards the neighbour, across), with the clamp to 0.2 of the centre at its edge.
    private static readonly (float along, float across)[] Taps =
    {
        (0f, 0f), (0.2f, 0f), (-0.2f, 0f), (0.2f, 0.2f), (0.1f, 0.2f), (-0.2f, 0.1f), (0.2f, -0.1f),
    };

    public static IEnumerable<object[]> Cases()
    {
        // Neighbour 0,0 means none is filled first; the taps then go along +x.
        var neighbours = new[] { (0, 0), (-1, 0), (1, 0), (0, -1) };
        foreach (var (nx, ny) in neighbours)
            foreach (var (along, across) in Taps)
                foreach (int seed in new[] { 1, 2 })
                    yield return new object[] { nx, ny, along, across, seed };
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void One_cell_area_fills_fully_next_to_a_full_neighbour_and_keeps_every_ball_inside_its_walls(
        int neighbourX, int neighbourY, float along, float across, int seed)
    {
        var board = new NineAreas(seed);
        var towards = neighbourX == 0 && neighbourY == 0 ? new Vector2(1, 0) : new Vector2(neighbourX, neighbourY);
        var side = new Vector2(-towards.Y, towards.X);
        bool hasNeighbour = neighbourX != 0 || neighbourY != 0;

        if (hasNeighbour)
        {
            // The neighbour is poured first, from as close to the shared wall as a tap can be.
            var cell = Middle + new Vector2Int(neighbourX, neighbourY);
            var (full, _) = board.Fill(cell, -towards * 0.2f);
            Assert.InRange(full.ballsList.Count, 17, 36);
            board.AssertInside(full, cell);
        }

        var (source, endAfter) = board.Fill(Middle, towards * along + side * across);

        // Alone a cell fills with at least a floor layer (about 17) and at most two (about 34); a full neighbour's balls pressing
        // on the wall can cost it a few, never most.
        Assert.InRange(source.ballsList.Count, hasNeighbour ? 15 : 17, 36);
        Assert.InRange(endAfter, source.noSpaceAroundCallback, 3f);
        board.AssertInside(source, Middle);
        Assert.False(source.IsSimulating);
        Assert.All(source.ballsList, b => Assert.Same(source.ballMat, b.meshRenderer.SharedMaterial));
    }

    [Fact]
    public void Templates_wire_their_references()
    {
        var scene = new Scene(0, new MemoryLogSink());
        var source = BallTemplates.Source(BallTemplates.Ball()).Create(scene);
        Assert.Same(source.SceneObject.GetComponent<RigidBody>(), source.rb);
        Assert.Same(source.Transform, source.myTransform);
        Assert.Same(source.SceneObject.GetComponent<MeshRenderer>(), source.meshRenderer);
        Assert.True(source.rb.IsKinematic);
        var cloned = source.GetComponent<ClonedBall>()!;
        Assert.Same(source.rb, cloned.rb);
        Assert.Single(source.SceneObject.GetComponents<BoxCollider>(), c => c.IsTrigger);
        Assert.Single(source.SceneObject.GetComponents<SphereCollider>(), c => !c.IsTrigger);
        Assert.DoesNotContain(source.SceneObject.GetComponents<SphereCollider>(), c => c.IsTrigger);

        var ball = BallTemplates.Ball().Create(scene);
        Assert.Same(ball.SceneObject.GetComponent<RigidBody>(), ball.rb);
        Assert.False(ball.rb.IsKinematic);
        Assert.NotNull(ball.SceneObject.GetComponent<SphereCollider>());
        Assert.True(ball.UpTime > 0 && ball.DownTime > 0 && ball.upY > 0 && ball.timeScale > 0);
    }
}
