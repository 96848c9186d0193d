using System.Numerics;
using ColorClaim.Engine.Physics;
using static ColorClaim.Engine.Tests.PhysicsScenes;

namespace ColorClaim.Engine.Tests;

/// <summary>A frozen (kinematic) body at rest sleeps, and whatever moves it wakes it.</summary>
public class FrozenBodyTests
{
    private const float Dt = 1f / 60f;

    private static RigidBody FrozenBall(Scene scene, Vector3 at, string name = "Frozen")
    {
        var ball = Ball(scene, at, name: name);
        ball.IsKinematic = true;
        return ball;
    }

    [Fact]
    public void A_body_frozen_in_mid_air_sleeps_at_once_and_falls_when_released()
    {
        var scene = NewScene();
        var ball = Ball(scene, new Vector3(0, 5, 0));
        scene.RunFor(0.2f);
        Assert.False(ball.IsSleeping);

        ball.IsKinematic = true;
        scene.Step(Dt);
        scene.Step(Dt);
        Assert.True(ball.IsSleeping);
        float frozenAt = ball.Transform.Position.Y;

        ball.IsKinematic = false;
        scene.RunFor(0.5f);
        Assert.False(ball.IsSleeping);
        Assert.InRange(frozenAt - ball.Transform.Position.Y, 1f, 1.5f);
    }

    [Fact]
    public void A_frozen_body_given_a_velocity_wakes_and_moves_until_stopped()
    {
        var scene = NewScene();
        var ball = FrozenBall(scene, new Vector3(0, 5, 0));
        scene.RunFor(0.1f);
        Assert.True(ball.IsSleeping);

        // Moved by its velocity, the body is where the world finds it (its transform stays where code put it).
        var world = PhysicsWorld.Of(scene);
        float Found() => world.Raycast(new Ray(new Vector3(-3, 5, 0), Vector3.UnitX), out var hit) ? hit.Point.X + 0.2f : float.NaN;
        ball.Velocity = new Vector3(1, 0, 0);
        scene.RunFor(1f);
        Assert.False(ball.IsSleeping);
        Assert.InRange(Found(), 0.95f, 1.05f);

        ball.Velocity = Vector3.Zero;
        Assert.True(scene.RunUntil(() => ball.IsSleeping, 1f));
        float x = Found();
        scene.RunFor(0.5f);
        Assert.Equal(x, Found());
    }

    // The end of a level lifts frozen balls by their transforms, in hops with pauses in between: longer pauses let
    // a body fall asleep before its next hop.
    [Theory]
    [InlineData(0f)]
    [InlineData(0.1f)]
    [InlineData(0.5f)]
    public void A_frozen_body_moved_by_code_after_sleeping_still_pushes_a_sleeping_ball(float pause)
    {
        var scene = NewScene();
        Floor(scene);
        var resting = Ball(scene, new Vector3(0, 0.2f, 0), name: "Resting");
        var pusher = FrozenBall(scene, new Vector3(-1, 0.2f, 0), name: "Pusher");
        Assert.True(scene.RunUntil(() => resting.IsSleeping && pusher.IsSleeping, 10f));

        for (int hop = 0; hop < 6; hop++)
        {
            for (int i = 0; i < 10; i++)
            {
                pusher.Transform.Position += new Vector3(0.02f, 0, 0);
                scene.Step(Dt);
            }
            if (pause > 0f) scene.RunFor(pause);
        }
        // The pusher's surface ended at x = 0.4, past where the ball's centre was; once the pusher stands still
        // the ball is pushed clear of it, a diameter from its centre.
        Assert.Equal(0.2f, pusher.Transform.Position.X, 3);
        Assert.True(resting.Transform.Position.X > 0.4f, $"pushed ball at x {resting.Transform.Position.X}");
        scene.RunFor(1f);
        Assert.True(resting.Transform.Position.X > 0.58f, $"pushed ball at x {resting.Transform.Position.X} once the pusher stopped");
    }

    [Fact]
    public void A_frozen_body_turned_by_code_turns_its_collider_and_moved_later_keeps_the_turn()
    {
        var scene = NewScene();
        var bar = scene.CreateObject("Bar");
        bar.AddComponent<BoxCollider>().Size = new Vector3(2f, 0.1f, 0.1f);
        bar.AddComponent<RigidBody>().IsKinematic = true;
        var world = PhysicsWorld.Of(scene);
        scene.RunFor(0.5f);
        bool Hit(float x, float z) => world.Raycast(new Ray(new Vector3(x, 5, z), -Vector3.UnitY), out _);
        Assert.True(Hit(0.8f, 0));
        Assert.False(Hit(0, 0.8f));

        bar.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        scene.Step(Dt);
        Assert.False(Hit(0.8f, 0));
        Assert.True(Hit(0, 0.8f));

        scene.RunFor(0.5f);
        bar.Transform.Position = new Vector3(3, 0, 0);
        scene.Step(Dt);
        Assert.True(Hit(3, 0.8f));
        Assert.False(Hit(3.8f, 0));
    }
}
