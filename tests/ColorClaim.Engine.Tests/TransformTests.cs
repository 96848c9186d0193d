/*
 * Checks how Transform combines poses down a parent chain, changes parent and sibling order, and
 * converts to and from Euler angles. Expected values are worked by hand or built from plain
 * System.Numerics quaternions, so the engine is not compared only with itself. Rotations are
 * compared by the absolute dot product, because q and -q are the same rotation. AssertClose comes
 * in through the static using of ObjectTemplateTests.
 */
using System.Numerics;
using static ColorClaim.Engine.Tests.ObjectTemplateTests;

namespace ColorClaim.Engine.Tests;

public class TransformTests
{
    [Fact]
    public void World_pose_and_scale_compose_down_the_parent_chain()
    {
        var scene = new TestScene().Scene;
        var parent = scene.CreateObject("p").Transform;
        parent.Position = new Vector3(1, 0, 0);
        parent.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2); // forward (+z) turns to +x
        parent.LocalScale = new Vector3(2, 3, 4);
        var child = scene.CreateObject("c", parent).Transform;
        child.LocalPosition = new Vector3(0, 0, 1);
        child.LocalScale = new Vector3(0.5f, 2, 1);

        AssertClose(new Vector3(5, 0, 0), child.Position); // 1 + rotated (0,0,4)
        // Scales multiply per axis: 2 * 0.5, 3 * 2 and 4 * 1.
        AssertClose(new Vector3(1, 6, 4), child.LossyScale);
        AssertClose(Vector3.UnitX, child.Forward);
        AssertClose(child.Position, child.TransformPoint(Vector3.Zero));
        // The inverse undoes the steps backwards: (5, 0, 0) less the position is (4, 0, 0), turned
        // back it is (0, 0, 4), and divided by the scale it is the child's local position.
        AssertClose(new Vector3(0, 0, 1), parent.InverseTransformPoint(child.Position));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Reparenting_keeps_the_world_pose_only_when_asked(bool worldPositionStays)
    {
        var scene = new TestScene().Scene;
        var parent = scene.CreateObject("p").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        parent.LocalScale = new Vector3(2, 2, 2);
        var obj = scene.CreateObject("o").Transform;
        obj.Position = new Vector3(1, 2, 3);
        obj.LocalScale = new Vector3(1, 1, 1);

        obj.SetParent(parent, worldPositionStays);

        Assert.Same(parent, obj.Parent);
        Assert.DoesNotContain(obj.SceneObject, scene.RootObjects);
        if (worldPositionStays)
        {
            AssertClose(new Vector3(1, 2, 3), obj.Position);
            // Under a parent of scale 2 this holds only if the local scale was rewritten to 0.5.
            AssertClose(Vector3.One, obj.LossyScale);
            Assert.True(MathF.Abs(Quaternion.Dot(Quaternion.Identity, obj.Rotation)) > 0.9999f);
        }
        else
        {
            AssertClose(new Vector3(1, 2, 3), obj.LocalPosition);
            // Here the old world numbers are read as local ones: (1, 2, 3) is scaled to (2, 4, 6),
            // turned to (-4, 2, 6) and moved to (6, 2, 6).
            AssertClose(parent.TransformPoint(new Vector3(1, 2, 3)), obj.Position);
            AssertClose(new Vector3(2, 2, 2), obj.LossyScale);
        }

        obj.SetParent(null);
        Assert.Contains(obj.SceneObject, scene.RootObjects);
    }

    [Fact]
    public void An_object_cannot_become_its_own_ancestor()
    {
        var scene = new TestScene().Scene;
        var a = scene.CreateObject("a").Transform;
        var b = scene.CreateObject("b", a).Transform;
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
        // The refused call must leave the hierarchy as it was, with a still a root.
        Assert.Null(a.Parent);
    }

    [Fact]
    public void Children_move_to_first_and_last_place()
    {
        var scene = new TestScene().Scene;
        var p = scene.CreateObject("p").Transform;
        foreach (var n in new[] { "a", "b", "c" }) scene.CreateObject(n, p);
        // Reads the children afresh on each call, so it shows the order after the latest move.
        string Order() => string.Concat(p.Children.Select(c => c.SceneObject.Name));

        p.GetChild(2).SetAsFirstSibling();
        Assert.Equal("cab", Order());
        p.GetChild(0).SetAsLastSibling();
        Assert.Equal("abc", Order());
        // The index is the place after the move: "a" leaves slot 0, "b" slides down, and "a" lands
        // in slot 1.
        p.GetChild(0).SetSiblingIndex(1);
        Assert.Equal("bac", Order());
        Assert.Equal(1, p.Find("a")!.GetSiblingIndex());

        // Roots have sibling order too: r1 is created after p and must overtake it in the scene's
        // list.
        var r1 = scene.CreateObject("r1").Transform;
        r1.SetAsFirstSibling();
        Assert.Same(r1.SceneObject, scene.RootObjects[0]);
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 45, 60)]
    [InlineData(10, 200, 350)]
    [InlineData(-20, 90, 5)]
    [InlineData(89, 10, 20)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var scene = new TestScene().Scene;
        var t = scene.CreateObject("o").Transform;
        t.EulerAngles = new Vector3(x, y, z);
        var back = t.EulerAngles;
        foreach (var v in new[] { back.X, back.Y, back.Z }) Assert.InRange(v, 0f, 360f);
        var again = MathUtil.FromEuler(back);
        Assert.True(MathF.Abs(Quaternion.Dot(again, t.Rotation)) > 0.99999f, $"{back} is not the same rotation as ({x}, {y}, {z})");
        // Comparing the angles themselves works because the rows keep X between -90 and 90. An X
        // of 120 would also be (60, y + 180, z + 180), and either triple would be right.
        AssertClose(Wrap(new Vector3(x, y, z)), back, 1e-2f);
    }

    [Theory]
    [InlineData(90, 30, 20)]
    [InlineData(-90, 45, 10)]
    [InlineData(270, 0, 15)]
    public void Euler_angles_at_the_pole_still_give_the_same_rotation(float x, float y, float z)
    {
        var q = MathUtil.FromEuler(new Vector3(x, y, z));
        // With X at 90 or -90 the Y and Z turns share one axis, so many triples give the same
        // rotation. Only the rotations are compared, not the angles.
        var back = MathUtil.ToEuler(q);
        Assert.True(MathF.Abs(Quaternion.Dot(MathUtil.FromEuler(back), q)) > 0.9999f, $"{back} is not the same rotation as ({x}, {y}, {z})");
    }

    [Fact]
    public void Euler_angles_apply_z_then_x_then_y()
    {
        var q = MathUtil.FromEuler(new Vector3(90, 90, 90));
        var rz = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        var rx = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        var ry = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        var v = new Vector3(1, 2, 3);
        // The innermost call runs first: (1, 2, 3) goes to (-2, 1, 3) by z, (-2, -3, 1) by x and
        // (1, -3, 2) by y. Unequal components make a wrong order show.
        AssertClose(Vector3.Transform(Vector3.Transform(Vector3.Transform(v, rz), rx), ry), Vector3.Transform(v, q));
    }

    [Fact]
    public void Look_at_points_forward_at_the_target()
    {
        var scene = new TestScene().Scene;
        var t = scene.CreateObject("cam").Transform;
        t.Position = new Vector3(0, 10, -10);
        t.LookAt(Vector3.Zero);
        AssertClose(Vector3.Normalize(new Vector3(0, -1, 1)), t.Forward);
        // The forward direction leaves the roll open; this rules out an upside-down camera.
        Assert.True(t.Up.Y > 0);
    }

    private static Vector3 Wrap(Vector3 v) => new(W(v.X), W(v.Y), W(v.Z));
    /// <summary>
    /// The remainder in C# keeps the sign of the dividend, so -20 stays -20 until 360 is added,
    /// giving 340. The second remainder brings values that were already positive back below 360.
    /// </summary>
    private static float W(float d) => ((d % 360f) + 360f) % 360f;
}
