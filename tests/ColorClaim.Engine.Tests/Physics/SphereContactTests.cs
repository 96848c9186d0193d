/*
 * Compares the closed-form ball contacts with the physics library's general convex test at two
 * levels. The shape tests call both on the same placement and compare touching, depth, normal and
 * contact points within a tolerance. The scene tests play the same scenario with the closed forms
 * switched on and off and compare where the balls end, which covers the handover to the solver. A
 * last scene test checks that layers told to ignore each other do so for balls and floors alike.
 */
using System.Numerics;
using ColorClaim.Engine.Physics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace ColorClaim.Engine.Tests;

/// <summary>
/// Ball contacts are found by closed-form tests instead of the physics library's general convex test. They must
/// say what that test says (depth, normal, the point on each shape) wherever a ball can meet a ball, a floor or
/// a wall, and reach the library's solver in its own conventions.
/// </summary>
public class SphereContactTests
{
    /// <summary>
    /// Two balls of this size touch when their centres are closer than 0.24.
    /// </summary>
    private const float Radius = 0.12f;
    // The general test converges on curved surfaces to about this; the closed forms are exact.
    private const float Tolerance = 1e-3f;

    /// <summary>
    /// Away from the origin, and with three different half sizes below, so a forgotten offset or a
    /// swapped axis changes the result.
    /// </summary>
    private static readonly Vector3 BoxCentre = new(0.3f, -0.2f, 0.1f);
    private static readonly Vector3 BoxHalf = new(0.5f, 0.1f, 0.4f);

    /// <summary>
    /// Depth is the sum of the radii minus the distance: "just touching" gives 0.24 - 0.2395 =
    /// 0.0005, "shallow" 0.32 - 0.31 = 0.01 and "nearly coincident" 0.32 - 0.03 = 0.29.
    /// </summary>
    public static TheoryData<string, float, float, float, float, bool> SpherePlacements => new()
    {
        // name, second radius, distance between centres, direction yaw and pitch (degrees), touching
        { "apart", 0.12f, 0.25f, 20f, 10f, false },
        { "just touching", 0.12f, 0.2395f, 20f, 10f, true },
        { "shallow", 0.2f, 0.31f, -70f, 35f, true },
        { "deep", 0.12f, 0.12f, 135f, -60f, true },
        { "nearly coincident", 0.2f, 0.03f, 10f, 80f, true },
    };

    [Theory]
    [MemberData(nameof(SpherePlacements))]
    public void Sphere_against_sphere_agrees_with_the_general_test(string name, float radiusB, float distance, float yaw, float pitch, bool touching)
    {
        var centreA = new Vector3(0.4f, 1.1f, -0.3f);
        var centreB = centreA + Direction(yaw, pitch) * distance;
        var a = new SphereShape(Radius);
        var b = new SphereShape(radiusB);
        bool general = NarrowPhase.MprEpa(a, b, JQuaternion.Identity, JQuaternion.Identity, centreA, centreB,
            out var gA, out var gB, out var gN, out float gDepth);
        bool exact = SphereContacts.SphereSphere(centreA, Radius, centreB, radiusB, out var pA, out var pB, out var n, out float depth);

        // The general test is checked against the table first, so a wrong table entry is not
        // mistaken for an error in the closed form.
        Assert.True(general == touching, $"{name}: the general test says touching {general}");
        Assert.Equal(touching, exact);
        if (touching) AssertSame(name, (gA, gB, gN, gDepth), (pA, pB, n, depth));
    }

    /// <summary>
    /// Touching means that the nearest point of the box is less than 0.12 from the centre. Over the
    /// edge, offsets of 0.06 and 0.06 give 0.085 and touch; 0.09 and 0.09 give 0.127 and do not,
    /// though each alone is below 0.12. A centre inside leaves by the nearest face: at x = 0.45 the
    /// side is 0.05 away and the top 0.1, so the side wins with depth 0.05 + 0.12 = 0.17.
    /// </summary>
    public static TheoryData<string, float, float, float, bool, bool> BoxPlacements()
    {
        // Sphere centres in the box's own frame (half sizes 0.5, 0.1, 0.4), each against an unturned box, a box
        // turned about one axis and one turned about a slanted axis, with the sphere as the first shape and as
        // the second.
        var places = new (string name, float x, float y, float z, bool touching)[]
        {
            ("apart over the top face", 0.1f, 0.1f + 0.13f, 0f, false),
            ("just touching the top face", 0.1f, 0.1f + 0.1195f, -0.2f, true),
            ("shallow on the top face", -0.3f, 0.1f + 0.11f, 0.2f, true),
            ("deep in the top face", 0.2f, 0.1f + 0.05f, 0.1f, true),
            ("centre inside under the top face", 0.1f, 0.1f - 0.03f, 0f, true),
            ("centre inside by a side face", 0.45f, 0f, 0.1f, true),
            ("over an edge", 0.5f + 0.06f, 0.1f + 0.06f, 0f, true),
            ("apart over an edge, inside its bounding box", 0.5f + 0.09f, 0.1f + 0.09f, 0f, false),
            ("over a corner", -0.5f - 0.05f, 0.1f + 0.05f, 0.4f + 0.05f, true),
            ("by a side face", 0.2f, -0.05f, -0.4f - 0.08f, true),
        };
        var data = new TheoryData<string, float, float, float, bool, bool>();
        foreach (var p in places)
            foreach (bool sphereFirst in new[] { true, false })
                data.Add(p.name, p.x, p.y, p.z, p.touching, sphereFirst);
        return data;
    }

    /// <summary>
    /// With the identity alone, a missing turn into or out of the box's frame would go unnoticed.
    /// </summary>
    private static readonly Quaternion[] Turns =
    {
        Quaternion.Identity,
        Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 6f),
        Quaternion.CreateFromAxisAngle(Vector3.Normalize(new Vector3(1f, 1f, 0.3f)), 0.7f),
    };

    [Theory]
    [MemberData(nameof(BoxPlacements))]
    public void Sphere_against_box_agrees_with_the_general_test(string name, float x, float y, float z, bool touching, bool sphereFirst)
    {
        var sphere = new SphereShape(Radius);
        // The library's box takes full sizes, while the closed form below takes half sizes.
        var box = new BoxShape(BoxHalf * 2f);
        foreach (var turn in Turns)
        {
            // The offset turns with the box, so the sphere keeps its place in the box's frame and
            // one touching value holds for each turn.
            var centre = BoxCentre + Vector3.Transform(new Vector3(x, y, z), turn);
            JQuaternion jturn = turn;
            bool general = sphereFirst
                ? NarrowPhase.MprEpa(sphere, box, JQuaternion.Identity, jturn, centre, BoxCentre, out var gA, out var gB, out var gN, out float gDepth)
                : NarrowPhase.MprEpa(box, sphere, jturn, JQuaternion.Identity, BoxCentre, centre, out gA, out gB, out gN, out gDepth);
            // Has no notion of first and second shape: outward points from the box to the sphere.
            // The expected values are therefore swapped, and the normal negated, when the sphere
            // comes first.
            bool exact = SphereContacts.SphereBox(centre, Radius, BoxCentre, turn, BoxHalf, out var onSphere, out var onBox, out var outward, out float depth);
            string label = $"{name}, turned {turn}, sphere {(sphereFirst ? "first" : "second")}";

            Assert.True(general == touching, $"{label}: the general test says touching {general}");
            Assert.True(exact == touching, $"{label}: the closed form says touching {exact}");
            // Without contact there are no points, normal or depth to compare.
            if (!touching) continue;
            // The general test's normal points from its first shape toward its second.
            var expected = sphereFirst ? (onSphere, onBox, -outward, depth) : (onBox, onSphere, outward, depth);
            AssertSame(label, (gA, gB, gN, gDepth), expected);
        }
    }

    /// <summary>Small scenes played for a second and a half with the closed forms and with the library's own
    /// test: a contact handed over with the wrong body order, normal direction or points would push the ball the
    /// wrong way, let it sink or throw it off.</summary>
    [Theory]
    [InlineData("dropped on a floor")]
    [InlineData("dropped on a floor made after it")]
    [InlineData("rolling down a turned ramp")]
    [InlineData("resting on another ball in a well")]
    [InlineData("pressed against a wall")]
    [InlineData("dropped on a kinematic ball")]
    public void A_ball_moves_as_with_the_library_s_own_detection(string scenario)
    {
        // Both runs start from the same seed and layout, so the contact test in use is the one
        // difference; its small numeric deviations may add up to less than a centimetre.
        var exact = Play(scenario, analytic: true);
        var general = Play(scenario, analytic: false);
        for (int i = 0; i < exact.Length; i++)
            Assert.True(Vector3.Distance(exact[i], general[i]) < 0.01f, $"{scenario}: ball {i} ends at {exact[i]}, with the library's test at {general[i]}");
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void A_ball_passes_through_what_its_layer_ignores_and_rests_on_the_rest(bool onBall, bool ignored)
    {
        var scene = PhysicsScenes.NewScene();
        const int below = 5, falling = 6;
        SceneObject under;
        if (onBall)
        {
            var held = PhysicsScenes.Ball(scene, Vector3.Zero, Radius, "Held");
            held.IsKinematic = true;
            under = held.SceneObject;
        }
        else
        {
            // The floor's top lies one radius below the origin, so a ball resting on it has its
            // centre at y = 0.
            under = PhysicsScenes.Floor(scene, y: -Radius).SceneObject;
        }
        under.Layer = below;
        var ball = PhysicsScenes.Ball(scene, new Vector3(0f, 0.6f, 0f), Radius);
        ball.SceneObject.Layer = falling;
        // Passing false keeps the pair colliding, so the same call serves both cases.
        PhysicsWorld.Of(scene).IgnoreLayerCollision(below, falling, ignored);
        for (int i = 0; i < 60; i++) scene.Step(1f / 60f);
        float y = ball.Transform.Position.Y;
        // An ignored ball falls freely for a second, about 4.9 units from 0.6, far below -1.
        // Otherwise it rests at 0 on the floor, or at 0.24, two radii, on the held ball, within
        // 0.02.
        if (ignored) Assert.True(y < -1f, $"the ball stopped at {y}");
        else Assert.InRange(y, onBall ? 2f * Radius - 0.02f : -0.02f, onBall ? 2f * Radius + 0.02f : 0.02f);
    }

    private static Vector3[] Play(string scenario, bool analytic)
    {
        var scene = PhysicsScenes.NewScene();
        var world = PhysicsWorld.Of(scene);
        // Set before anything is built, so no step runs with the other detection.
        world.AnalyticContacts = analytic;
        var balls = new List<RigidBody>();
        switch (scenario)
        {
            case "dropped on a floor":
                PhysicsScenes.Floor(scene);
                balls.Add(PhysicsScenes.Ball(scene, new Vector3(0.2f, 0.5f, -0.1f), Radius));
                break;
            case "dropped on a floor made after it":
                // The ball's shape is then the pair's first one.
                balls.Add(PhysicsScenes.Ball(scene, new Vector3(0.2f, 0.5f, -0.1f), Radius));
                PhysicsScenes.Floor(scene);
                break;
            case "rolling down a turned ramp":
                var ramp = scene.CreateObject("Ramp");
                ramp.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.Normalize(new Vector3(1f, 0f, 0.4f)), 0.35f);
                ramp.AddComponent<BoxCollider>().Size = new Vector3(12f, 0.1f, 12f);
                // Half the ramp's thickness plus the radius plus a gap of 0.01, measured along the
                // ramp's own normal, so the ball starts just above the surface however the ramp is
                // turned.
                balls.Add(PhysicsScenes.Ball(scene, Vector3.Transform(new Vector3(0f, 0.05f + Radius + 0.01f, 0f), ramp.Transform.Rotation), Radius));
                break;
            case "resting on another ball in a well":
                // The well is 0.26 wide inside and a ball 0.24, so the lower ball has 0.01 of play
                // on each side and the upper one cannot roll off.
                PhysicsScenes.WalledCell(scene, Vector3.Zero, size: 0.26f, wallHeight: 1f);
                balls.Add(PhysicsScenes.Ball(scene, new Vector3(0f, Radius + 0.01f, 0f), Radius));
                // Starts 0.04 above the lower ball and slightly off centre, so the contact normal
                // is not simply vertical.
                balls.Add(PhysicsScenes.Ball(scene, new Vector3(0.01f, 3f * Radius + 0.05f, -0.01f), Radius));
                break;
            case "pressed against a wall":
                // Gravity points at the wall, which makes a side face carry the ball: the face is
                // at x = -0.97, so the ball comes to rest near -0.85.
                world.Gravity = new Vector3(-9.81f, 0f, 0f);
                var wall = scene.CreateObject("Wall");
                wall.Transform.Position = new Vector3(-1f, 0f, 0f);
                wall.AddComponent<BoxCollider>().Size = new Vector3(0.06f, 2f, 2f);
                balls.Add(PhysicsScenes.Ball(scene, new Vector3(-0.5f, 0.3f, 0.2f), Radius));
                break;
            case "dropped on a kinematic ball":
                var held = PhysicsScenes.Ball(scene, Vector3.Zero, Radius);
                // The held ball is left out of the list, as only the falling one moves.
                held.IsKinematic = true;
                balls.Add(PhysicsScenes.Ball(scene, new Vector3(0f, 0.5f, 0f), Radius));
                break;
        }
        // 90 steps of 1/60 s make one and a half seconds, enough to land and settle or, on the
        // ramp, to roll.
        for (int i = 0; i < 90; i++) scene.Step(1f / 60f);
        return balls.Select(b => b.Transform.Position).ToArray();
    }

    private static void AssertSame(string label, (JVector a, JVector b, JVector n, float depth) general,
        (Vector3 a, Vector3 b, Vector3 n, float depth) exact)
    {
        Assert.True(MathF.Abs(general.depth - exact.depth) < Tolerance, $"{label}: depth {exact.depth}, general test {general.depth}");
        // For unit vectors this allows an angle of about 2.6 degrees.
        Assert.True(Vector3.Dot(general.n, exact.n) > 1f - Tolerance, $"{label}: normal {exact.n}, general test {(Vector3)general.n}");
        Assert.True(Vector3.Distance(general.a, exact.a) < Tolerance, $"{label}: point on the first {exact.a}, general test {(Vector3)general.a}");
        Assert.True(Vector3.Distance(general.b, exact.b) < Tolerance, $"{label}: point on the second {exact.b}, general test {(Vector3)general.b}");
        // The dot product alone would accept a normal that is too long, so its length is checked
        // separately and more tightly.
        Assert.True(MathF.Abs(exact.n.Length() - 1f) < 1e-5f, $"{label}: normal {exact.n} is not of unit length");
    }

    /// <summary>
    /// Yaw turns from +X toward +Z and pitch raises toward +Y, so yaw 90 with pitch 0 gives (0, 0,
    /// 1). The result has unit length, which lets a caller scale it by a distance directly.
    /// </summary>
    private static Vector3 Direction(float yawDegrees, float pitchDegrees)
    {
        float yaw = yawDegrees * MathF.PI / 180f, pitch = pitchDegrees * MathF.PI / 180f;
        return new Vector3(MathF.Cos(pitch) * MathF.Cos(yaw), MathF.Sin(pitch), MathF.Cos(pitch) * MathF.Sin(yaw));
    }
}
