/*
 * Checks what friction, frozen rotation and the limits on material values do to a ball on a floor.
 * Slide builds a fresh scene for each call, launches the ball and returns how far it got and how
 * it is turned, which the first two tests compare.
 */
using System.Numerics;
using ColorClaim.Engine.Physics;

namespace ColorClaim.Engine.Tests;

public class SurfaceTests
{
    // A ball launched along a floor: how far it gets in a second depends on both surfaces' grip.
    private static (float distance, Quaternion rotation) Slide(float ballFriction, float floorFriction, bool freezeRotation = false, float seconds = 1f)
    {
        var scene = PhysicsScenes.NewScene();
        PhysicsScenes.Floor(scene).Material = new PhysicsMaterial("floor", floorFriction);
        var ball = PhysicsScenes.Ball(scene, new Vector3(0, 0.2f, 0));
        ball.GetComponent<SphereCollider>()!.Material = new PhysicsMaterial("ball", ballFriction);
        ball.FreezeRotation = freezeRotation;
        scene.Step(1f / 60f);
        ball.Velocity = new Vector3(2f, 0, 0);
        scene.RunFor(seconds);
        // The ball starts at x 0, so its X is the distance covered.
        return (ball.Transform.Position.X, ball.Transform.Rotation);
    }

    [Fact]
    public void Slick_surfaces_let_a_ball_slide_further_than_grippy_ones()
    {
        var (slick, _) = Slide(0f, 0f);
        var (grippy, _) = Slide(1f, 1f);
        // At 2 units a second for one second the ideal is 2; the limit of 1.8 allows a tenth for
        // losses.
        Assert.True(slick > 1.8f, $"a frictionless ball got {slick} of 2 units");
        Assert.True(grippy < slick * 0.9f, $"grippy {grippy} against slick {slick}");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_ball_with_frozen_rotation_keeps_its_orientation_while_it_moves(bool freeze)
    {
        // A quarter of a second: a rolling ball turns well under a whole turn, so the angle does not wrap.
        var (distance, rotation) = Slide(0.5f, 0.5f, freeze, 0.25f);
        Assert.True(distance > 0.1f, $"moved {distance}");
        // W is the cosine of half the angle: 0.966 gives about 0.52 rad. Abs is needed because a
        // quaternion and its negative are the same rotation, and the clamp because rounding just
        // above 1 would make Acos return NaN.
        float turned = 2f * MathF.Acos(Math.Clamp(MathF.Abs(rotation.W), 0f, 1f));
        if (freeze) Assert.True(turned < 1e-3f, $"turned {turned} rad");
        else Assert.True(turned > 0.5f, $"a rolling ball turned only {turned} rad");
    }

    /// <summary>
    /// NaN needs its own case, since it compares false with both limits and would slip through a
    /// plain smaller-or-larger check.
    /// </summary>
    [Theory]
    [InlineData(-0.1f, 0f)]
    [InlineData(0.2f, 1.5f)]
    [InlineData(float.NaN, 0f)]
    public void Out_of_range_surface_values_are_refused(float friction, float bounciness) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new PhysicsMaterial("bad", friction, bounciness));
}
