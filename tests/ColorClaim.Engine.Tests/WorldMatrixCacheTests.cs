/*
 * Guards the cached LocalToWorld matrix against going stale. The test reads the matrix so that the
 * cache is filled, makes one change, reads again and compares with a product computed from the
 * local values. A new kind of change needs an enum value, an InlineData row and a switch case;
 * without the case nothing moves and the NotEqual check fails.
 */
using System.Numerics;

namespace ColorClaim.Engine.Tests;

/// <summary>The world matrix is kept between reads: every change that moves an object, its own or one above it,
/// must show in the next read.</summary>
public class WorldMatrixCacheTests
{
    public enum Change { ParentMoved, ParentTurned, ParentScaled, GrandparentMoved, OwnPosition, OwnScale, Reparented, WorldPositionSet }

    [Theory]
    [InlineData(Change.ParentMoved)]
    [InlineData(Change.ParentTurned)]
    [InlineData(Change.ParentScaled)]
    [InlineData(Change.GrandparentMoved)]
    [InlineData(Change.OwnPosition)]
    [InlineData(Change.OwnScale)]
    [InlineData(Change.Reparented)]
    [InlineData(Change.WorldPositionSet)]
    public void A_read_after_a_change_up_the_chain_sees_the_change(Change change)
    {
        var scene = new Scene(logSink: new MemoryLogSink());
        var grand = scene.CreateObject("grand").Transform;
        var parent = scene.CreateObject("parent", grand).Transform;
        var other = scene.CreateObject("other").Transform;
        // Away from the origin, so that moving the child under it shows.
        other.Position = new Vector3(0, 0, 7);
        var child = scene.CreateObject("child", parent).Transform;
        child.LocalPosition = new Vector3(1, 0, 0);
        // This read fills the cache; without it the later read would be the first and could not be
        // stale.
        var before = child.LocalToWorld;
        Assert.Equal(before, child.LocalToWorld);

        switch (change)
        {
            case Change.ParentMoved: parent.LocalPosition = new Vector3(0, 2, 0); break;
            case Change.ParentTurned: parent.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f); break;
            case Change.ParentScaled: parent.LocalScale = new Vector3(3, 3, 3); break;
            case Change.GrandparentMoved: grand.Position = new Vector3(5, 0, 0); break;
            case Change.OwnPosition: child.LocalPosition = new Vector3(2, 0, 0); break;
            case Change.OwnScale: child.LocalScale = new Vector3(2, 1, 1); break;
            // The local offset is kept, so the world position goes from (1, 0, 0) to (1, 0, 7).
            // With the world pose kept, the matrix would not change.
            case Change.Reparented: child.SetParent(other, worldPositionStays: false); break;
            case Change.WorldPositionSet: child.Position = new Vector3(-4, 0, 0); break;
        }

        var after = child.LocalToWorld;
        Assert.NotEqual(before, after);
        // Against the same matrix built from scratch, down the chain.
        var expected = Matrix4x4.Identity;
        // System.Numerics multiplies row vectors from the left, so the child's own matrix comes
        // first and each ancestor goes on the right. Within one level the order is scale,
        // rotation, translation.
        for (var t = child; t is not null; t = t.Parent)
            expected *= Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition);
        AssertClose(expected, after);
        Assert.Equal(child.Position, after.Translation);
    }

    private static void AssertClose(Matrix4x4 a, Matrix4x4 b)
    {
        // Compared to four decimals, since the cached product may be multiplied in another order
        // and round differently.
        for (int r = 0; r < 4; r++)
            for (int c = 0; c < 4; c++)
                Assert.Equal(a[r, c], b[r, c], 4);
    }
}
