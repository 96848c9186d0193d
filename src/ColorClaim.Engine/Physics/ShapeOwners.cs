using Jitter2.Collision.Shapes;

namespace ColorClaim.Engine.Physics;

/// <summary>
/// Which collider each solid library shape belongs to, kept both as a lookup and as a flat list that the trigger
/// pass scans. Adding, replacing and removing are O(1); removal moves the last entry into the gap, so the list is
/// in no particular order.
/// </summary>
internal sealed class ShapeOwners
{
    private readonly Dictionary<RigidBodyShape, int> slots = new(ReferenceEqualityComparer.Instance);
    private readonly List<(RigidBodyShape shape, Collider collider)> list = new();

    public int Count => list.Count;
    public (RigidBodyShape shape, Collider collider) this[int i] => list[i];

    public bool TryGetValue(RigidBodyShape shape, out Collider collider)
    {
        if (slots.TryGetValue(shape, out int i))
        {
            collider = list[i].collider;
            return true;
        }
        collider = null!;
        return false;
    }

    public void Set(RigidBodyShape shape, Collider collider)
    {
        if (slots.TryGetValue(shape, out int i)) list[i] = (shape, collider);
        else
        {
            slots[shape] = list.Count;
            list.Add((shape, collider));
        }
    }

    public void Remove(RigidBodyShape shape)
    {
        if (!slots.Remove(shape, out int i)) return;
        int last = list.Count - 1;
        if (i != last)
        {
            list[i] = list[last];
            slots[list[i].shape] = i;
        }
        list.RemoveAt(last);
    }
}
