/*
 * Checks how a ball takes over the commonest material among the spheres around it. Setup builds a
 * fresh scene with a ball wearing Own, groups of A and B spheres within its search radius of 1,
 * and one B sphere out of reach. The tests step the scene or call the check directly, then read
 * the shared material of the ball's renderer.
 */
using System.Numerics;
using ColorClaim.Engine;
using ColorClaim.Engine.Physics;
using ColorClaim.Engine.Rendering;
using ColorClaim.Game.Balls;
using static ColorClaim.Game.Tests.Balls.BallFixtures;

namespace ColorClaim.Game.Tests.Balls;

public class BallChangeColorFromAroundTests
{
    private static readonly Material MatA = new("A"), MatB = new("B"), Own = new("Own");

    private static void Neighbour(Scene scene, string name, Material? material, Vector3 at)
    {
        var o = scene.CreateObject(name);
        o.Transform.Position = at;
        o.AddComponent<SphereCollider>().Radius = 0.1f;
        if (material is not null) o.AddComponent<MeshRenderer>().SharedMaterial = material;
    }

    /// <summary>
    /// The 10 s update time keeps a second timed check out of the tests that step a single frame.
    /// bFirst swaps the order in which the two groups are created, which is what decides a tie.
    /// </summary>
    private static (Scene, BallChangeColorFromAround) Setup(float req, int a, int b, bool bFirst = false)
    {
        var scene = NewScene();
        var ball = scene.CreateObject("Ball");
        ball.AddComponent<SphereCollider>().Radius = 0.1f;
        ball.AddComponent<MeshRenderer>().SharedMaterial = Own;
        var change = ball.AddComponent<BallChangeColorFromAround>();
        change.reqBallsCount = req;
        change.radius = 1f;
        change.updateTime = 10f;
        void Add(string n, Material m, int count, float x)
        {
            // Spheres stand 0.25 apart along Z, so the third of a group is about 0.71 from the
            // ball and still inside the radius.
            for (int i = 0; i < count; i++) Neighbour(scene, n, m, new Vector3(x, 0, 0.25f * i));
        }
        if (bFirst) { Add("B", MatB, b, -0.5f); Add("A", MatA, a, 0.5f); }
        else { Add("A", MatA, a, 0.5f); Add("B", MatB, b, -0.5f); }
        // Counting this sphere would turn the 3-against-3 tie into four B and make the first case
        // fail.
        Neighbour(scene, "Far", MatB, new Vector3(5, 0, 0));
        return (scene, change);
    }

    [Theory]
    [InlineData(3f, 3, 3, false, "A")]
    [InlineData(3f, 3, 3, true, "B")]
    [InlineData(2.5f, 1, 3, false, "B")]
    [InlineData(4f, 3, 3, false, "Own")]
    [InlineData(1f, 0, 0, false, "Own")]
    public void First_check_takes_the_most_common_material_when_common_enough(float req, int a, int b, bool bFirst, string expected)
    {
        var (scene, change) = Setup(req, a, b, bFirst);
        var renderer = change.SceneObject.GetComponent<MeshRenderer>()!;
        scene.Step(Frame);
        // Setup created the object as "Ball", so the step has renamed it after the material worn
        // before the change.
        Assert.Equal("Own", change.SceneObject.Name);
        Assert.Equal(expected, renderer.SharedMaterial!.Name);
    }

    [Fact]
    public void Checks_repeat_every_update_time_and_the_ball_keeps_its_first_name()
    {
        var (scene, change) = Setup(2f, 0, 0);
        change.updateTime = 0.5f;
        var renderer = change.SceneObject.GetComponent<MeshRenderer>()!;
        scene.Step(Frame);
        Assert.Same(Own, renderer.SharedMaterial);
        Neighbour(scene, "A", MatA, new Vector3(0.2f, 0, 0));
        Neighbour(scene, "A", MatA, new Vector3(-0.2f, 0, 0));
        scene.RunFor(0.3f);
        Assert.Same(Own, renderer.SharedMaterial);
        // Now 0.6 s have passed since the first check, beyond the 0.5 s update time; at 0.3 s the
        // new neighbours had no effect yet.
        scene.RunFor(0.3f);
        Assert.Same(MatA, renderer.SharedMaterial);
        Assert.Equal("Own", change.SceneObject.Name);
    }

    [Fact]
    public void A_check_searches_the_ball_own_scene_even_when_another_is_current()
    {
        var (scene, change) = Setup(3f, 3, 0);
        change.updateTime = 100f;
        scene.Step(Frame);
        var renderer = change.SceneObject.GetComponent<MeshRenderer>()!;
        // The step above has already turned the ball to A, so its own material is put back to make
        // the direct call show its effect.
        renderer.SharedMaterial = Own;
        var other = NewScene();
        Neighbour(other, "B", MatB, Vector3.Zero);
        other.Step(Frame);
        change.CheckColorsAround();
        Assert.Same(MatA, renderer.SharedMaterial);
    }

    [Fact]
    public void Objects_without_a_renderer_are_not_counted()
    {
        // Four spheres lie in reach against a requirement of 2, but a single one carries a
        // material, so the ball stays as it is.
        var (scene, change) = Setup(2f, 1, 0);
        Neighbour(scene, "Bare", null, new Vector3(0, 0, -0.3f));
        Neighbour(scene, "Bare", null, new Vector3(0, 0, -0.6f));
        Neighbour(scene, "Bare", null, new Vector3(0, 0, -0.9f));
        scene.Step(Frame);
        Assert.Same(Own, change.SceneObject.GetComponent<MeshRenderer>()!.SharedMaterial);
    }
}
