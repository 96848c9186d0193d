using Jitter2.Collision;
using Jitter2.Collision.Shapes;

namespace ColorClaim.Engine.Physics;

/// <summary>
/// Skips contacts between layers marked as not colliding. Runs on the library's worker threads during a step;
/// it only reads the matrix and the objects' layers, which change only between steps.
/// </summary>
internal sealed class LayerCollisionFilter : IBroadPhaseFilter
{
    private readonly uint[] collides = Enumerable.Repeat(uint.MaxValue, 32).ToArray();

    public bool Any { get; private set; }

    public void Set(int a, int b, bool collide)
    {
        if ((uint)a >= 32 || (uint)b >= 32) throw new ArgumentOutOfRangeException(nameof(a), $"layers {a} and {b} must be in 0..31");
        if (collide)
        {
            collides[a] |= 1u << b;
            collides[b] |= 1u << a;
        }
        else
        {
            collides[a] &= ~(1u << b);
            collides[b] &= ~(1u << a);
        }
        Any = collides.Any(m => m != uint.MaxValue);
    }

    public bool Collides(int a, int b) => (uint)a >= 32 || (uint)b >= 32 || (collides[a] & (1u << b)) != 0;

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not RigidBodyShape sa || proxyB is not RigidBodyShape sb) return true;
        if (sa.RigidBody?.Tag is not PhysicsBody ba || sb.RigidBody?.Tag is not PhysicsBody bb) return true;
        return Collides(ba.SceneObject.Layer, bb.SceneObject.Layer);
    }
}
