using System.Numerics;
using ColorClaim.Engine.Physics;
using static ColorClaim.Engine.Tests.PhysicsScenes;

namespace ColorClaim.Engine.Tests;

/// <summary>
/// A released ball never passes through a wall, whatever speed it is given: the balls are 0.12 across in radius,
/// the walls 0.06 thick, and a ball pushed out of a pile can briefly reach tens of metres a second. The same throws
/// with discrete detection show where the walls would be crossed.
/// </summary>
public class TunnellingTests
{
    private const float Radius = 0.12f;
    private const float Wall = 0.06f;

    [Theory]
    [InlineData(CollisionDetectionMode.Continuous, 1f, false)]
    [InlineData(CollisionDetectionMode.Continuous, 3f, false)]
    [InlineData(CollisionDetectionMode.Continuous, 6f, false)]
    [InlineData(CollisionDetectionMode.Continuous, 12f, false)]
    [InlineData(CollisionDetectionMode.Continuous, 30f, false)]
    [InlineData(CollisionDetectionMode.Continuous, 65f, false)]
    [InlineData(CollisionDetectionMode.Continuous, 150f, false)]
    [InlineData(CollisionDetectionMode.Discrete, 65f, true)]
    public void A_ball_thrown_at_the_thinnest_wall_stays_on_its_side(CollisionDetectionMode mode, float speed, bool passes)
    {
        var scene = NewScene();
        PhysicsWorld.Of(scene).Gravity = Vector3.Zero;
        var wall = scene.CreateObject("Wall");
        wall.Transform.Position = new Vector3(1f, 0, 0);
        wall.AddComponent<BoxCollider>().Size = new Vector3(Wall, 2f, 2f);
        // Several balls at different offsets from the step grid, so the wall falls at every phase of a step.
        var balls = new List<RigidBody>();
        for (int i = 0; i < 6; i++)
        {
            var ball = Ball(scene, new Vector3(-i * speed / 60f / 6f, 0, i * 0.3f - 0.75f), Radius);
            ball.UseGravity = false;
            ball.CollisionDetectionMode = mode;
            ball.Velocity = new Vector3(speed, 0, 0);
            balls.Add(ball);
        }
        scene.RunFor(Math.Max(1f, 3f / speed));
        bool anyPassed = balls.Exists(b => b.Transform.Position.X > 1f);
        Assert.Equal(passes, anyPassed);
    }

    /// <summary>Slow balls are left out of the sweeps: one that lay still and is then thrown must be swept from
    /// its first fast step.</summary>
    [Theory]
    [InlineData(12f)]
    [InlineData(65f)]
    [InlineData(150f)]
    public void A_ball_that_lay_still_and_is_then_thrown_at_the_thinnest_wall_stays_on_its_side(float speed)
    {
        var scene = NewScene();
        Floor(scene, y: -Radius);
        var wall = scene.CreateObject("Wall");
        wall.Transform.Position = new Vector3(1f, 0, 0);
        wall.AddComponent<BoxCollider>().Size = new Vector3(Wall, 2f, 2f);
        var balls = new List<RigidBody>();
        for (int i = 0; i < 6; i++)
        {
            var ball = Ball(scene, new Vector3(-i * speed / 60f / 6f, 0, i * 0.3f - 0.75f), Radius);
            ball.CollisionDetectionMode = CollisionDetectionMode.Continuous;
            balls.Add(ball);
        }
        scene.RunFor(1f);
        foreach (var ball in balls) ball.Velocity = new Vector3(speed, 0, 0);
        scene.RunFor(Math.Max(1f, 3f / speed));
        Assert.DoesNotContain(balls, b => b.Transform.Position.X > 1f);
    }
}
