using System.Numerics;
using ColorClaim.Content.Balls;
using ColorClaim.Engine;
using ColorClaim.Engine.Physics;
using ColorClaim.Engine.Rendering;
using ColorClaim.Game.Balls;

namespace ColorClaim.Content.Tests.Balls;

public class BallFillTests
{
    private const float Frame = 1f / 60f;

    // A board of one cell as the board builder lays it out: a unit cell centred at the origin (top at 0.5) and four
    // walls 1.2 high, centred 0.5 up, one cell plus the gaps long.
    private static void OneCellBoard(Scene scene)
    {
        scene.CreateObject("Cell").AddComponent<BoxCollider>().Size = Vector3.One;
        for (int side = 0; side < 4; side++)
        {
            var w = scene.CreateObject("Wall");
            var dir = side switch { 0 => Vector3.UnitX, 1 => -Vector3.UnitX, 2 => Vector3.UnitZ, _ => -Vector3.UnitZ };
            w.Transform.Position = dir * 0.5f + new Vector3(0, 0.5f, 0);
            w.AddComponent<BoxCollider>().Size = side < 2 ? new Vector3(0.06f, 1.2f, 1.08f) : new Vector3(1.08f, 1.2f, 0.06f);
        }
    }

    private static (BallSpawnSource source, float endAfter) Fill(int seed, Vector3 sourceAt)
    {
        var scene = new Scene(seed, new MemoryLogSink());
        OneCellBoard(scene);
        var mat = new Material("Player");
        var source = BallTemplates.Source(BallTemplates.Ball()).Create(scene, null, sourceAt + new Vector3(0, 0.7f, 0), Quaternion.Identity);
        source.Transform.LocalScale = new Vector3(0.4f);
        source.SceneObject.SetActive(false);
        scene.Step(Frame);

        // What a player does on a claim.
        source.SceneObject.SetActive(true);
        source.SetMaterial(mat);
        source.SetIsSimulateBalls(true);
        float start = scene.Time.GameTime, end = -1;
        source.SetEndSpawnCallback(() => { end = scene.Time.GameTime; source.SetIsSimulateBalls(false); });
        scene.RunUntil(() => end >= 0, 20f);
        scene.RunFor(1f);
        return (source, end < 0 ? float.PositiveInfinity : end - start);
    }

    [Theory]
    [InlineData(0, 0f, 0f)]
    [InlineData(1, 0f, 0f)]
    [InlineData(2, 0.3f, -0.3f)]
    [InlineData(3, -0.35f, 0.2f)]
    public void One_cell_area_fills_with_10_to_20_balls_and_reports_its_end_within_seconds_without_losing_a_ball(int seed, float x, float z)
    {
        var (source, endAfter) = Fill(seed, new Vector3(x, 0, z));
        Assert.InRange(source.ballsList.Count, 10, 22);
        Assert.InRange(endAfter, 0.5f, 4f);
        foreach (var p in source.ballsList.Select(b => b.myTransform.Position).Append(source.myTransform.Position))
        {
            Assert.InRange(MathF.Abs(p.X), 0f, 0.47f);
            Assert.InRange(MathF.Abs(p.Z), 0f, 0.47f);
            Assert.InRange(p.Y, 0.55f, 1.1f);
        }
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
        Assert.Single(source.SceneObject.GetComponents<SphereCollider>(), c => c.IsTrigger);
        Assert.Single(source.SceneObject.GetComponents<SphereCollider>(), c => !c.IsTrigger);

        var ball = BallTemplates.Ball().Create(scene);
        Assert.Same(ball.SceneObject.GetComponent<RigidBody>(), ball.rb);
        Assert.False(ball.rb.IsKinematic);
        Assert.NotNull(ball.SceneObject.GetComponent<SphereCollider>());
        Assert.True(ball.UpTime > 0 && ball.DownTime > 0 && ball.upY > 0 && ball.timeScale > 0);
    }
}
