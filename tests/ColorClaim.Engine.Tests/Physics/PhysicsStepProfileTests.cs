using System.Numerics;
using ColorClaim.Engine.Physics;
using static ColorClaim.Engine.Tests.PhysicsScenes;

namespace ColorClaim.Engine.Tests;

/// <summary>The step profile counts what it is attached for: steps, awake bodies, the largest island, stage times.</summary>
public class PhysicsStepProfileTests
{
    private const float Dt = 1f / 60f;

    [Fact]
    public void A_profile_sums_the_steps_taken_while_attached_and_finds_the_largest_pile()
    {
        var scene = NewScene();
        Floor(scene);
        // A column of four touching balls is one island; a ball on its own is another, the floor none.
        for (int i = 0; i < 4; i++) Ball(scene, new Vector3(0, 0.2f + i * 0.39f, 0));
        Ball(scene, new Vector3(3, 0.2f, 0));
        // Static bodies count as awake until the library's first step has passed over them.
        for (int i = 0; i < 5; i++) scene.Step(Dt);
        var world = PhysicsWorld.Of(scene);
        var profile = new PhysicsStepProfile();
        world.Profile = profile;

        for (int i = 0; i < 30; i++) scene.Step(Dt);
        world.Profile = null;
        scene.Step(Dt);

        Assert.Equal(30, profile.Steps);
        Assert.Equal(5 * 30, profile.AwakeBodies);
        Assert.Equal(4, profile.LargestIsland);
        Assert.Equal(4 * 30, profile.LargestIslandSum);
        Assert.True(profile.ContactsMilliseconds >= 0 && profile.IslandOrderMilliseconds >= 0 && profile.SolveMilliseconds >= 0);
        Assert.True(profile.ContactsMilliseconds + profile.IslandOrderMilliseconds + profile.SolveMilliseconds <= profile.LibraryMilliseconds);
        Assert.Contains("30 steps", profile.Summary());
        Assert.Contains("largest island 4 (4 on average)", profile.Summary());
    }
}
