namespace ColorClaim.Engine.Physics;

// Registration of colliders and rigid bodies from component callbacks, and the structure they make: the bodies
// (applied in creation order), the shapes' owners and the trigger volumes.
public sealed partial class PhysicsWorld
{
    private readonly Dictionary<SceneObject, PhysicsBody> byObject = new();
    private readonly List<PhysicsBody> bodies = new();
    private readonly HashSet<PhysicsBody> dirty = new();
    private readonly List<PhysicsBody> dirtyOrdered = new();
    private readonly ShapeOwners shapeOwners = new();
    private int nextColliderId, nextBodyOrder;

    internal void Register(Collider c)
    {
        if (c.Id == 0) c.Id = ++nextColliderId;
        var body = BodyOf(c.SceneObject);
        if (body.Colliders.Contains(c)) return;
        body.Colliders.Add(c);
        c.Body = body;
        body.MarkShapesDirty();
    }

    internal void Unregister(Collider c)
    {
        if (c.Body is not { } body) return;
        body.Colliders.Remove(c);
        c.Body = null;
        c.TriggerShape = null;
        c.Inside.Clear();
        triggers.Remove(c);
        body.MarkShapesDirty();
    }

    internal void Register(RigidBody rb)
    {
        var body = BodyOf(rb.SceneObject);
        body.RigidBody = rb;
        rb.Body = body;
        body.MarkShapesDirty();
    }

    internal void Unregister(RigidBody rb)
    {
        if (rb.Body is not { } body) return;
        if (ReferenceEquals(body.RigidBody, rb)) body.RigidBody = null;
        rb.Body = null;
        body.MarkShapesDirty();
    }

    internal void MarkDirty(PhysicsBody body)
    {
        if (dirty.Add(body)) dirtyOrdered.Add(body);
    }

    private PhysicsBody BodyOf(SceneObject obj)
    {
        if (byObject.TryGetValue(obj, out var b)) return b;
        b = new PhysicsBody(this, obj, nextBodyOrder++);
        byObject[obj] = b;
        b.Slot = bodies.Count;
        bodies.Add(b);
        MarkDirty(b);
        return b;
    }

    // Trigger volumes are kept in id order, which is the order their events go out in.
    private void TrackTrigger(Collider c)
    {
        int i = triggers.BinarySearch(c, ColliderById.Instance);
        bool isTrigger = c.IsTrigger && c.TriggerShape is not null && c.Body is not null;
        if (isTrigger && i < 0) triggers.Insert(~i, c);
        else if (!isTrigger && i >= 0) triggers.RemoveAt(i);
    }

    /// <summary>Applies added, removed and resized colliders and bodies, in creation order.</summary>
    private void SyncStructure()
    {
        if (dirtyOrdered.Count == 0) return;
        overlapsMayHaveChanged = true;
        dirtyOrdered.Sort(ByOrder);
        batch.Clear();
        batch.AddRange(dirtyOrdered);
        dirtyOrdered.Clear();
        dirty.Clear();
        foreach (var body in batch)
        {
            if (body.IsEmpty)
            {
                body.ForgetShapes(shapeOwners);
                body.RemoveLibraryBody();
                byObject.Remove(body.SceneObject);
                RemoveFromBodies(body);
                continue;
            }
            body.Rebuild(shapeOwners);
            foreach (var c in body.Colliders) TrackTrigger(c);
        }
        batch.Clear();
    }

    private readonly List<PhysicsBody> batch = new();
    private static readonly Comparison<PhysicsBody> ByOrder = (a, b) => a.Order.CompareTo(b.Order);

    // The last body takes the gap: the list's order only matters for reading poses, which any order does alike.
    private void RemoveFromBodies(PhysicsBody body)
    {
        int i = body.Slot, last = bodies.Count - 1;
        if (i < 0 || i > last || !ReferenceEquals(bodies[i], body)) return;
        if (i != last)
        {
            bodies[i] = bodies[last];
            bodies[i].Slot = i;
        }
        bodies.RemoveAt(last);
        body.Slot = -1;
    }
}
