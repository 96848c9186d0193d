using System.Numerics;

namespace ColorClaim.Engine.Physics;

/// <summary>
/// Exact contacts of a sphere with a sphere or an oriented box, in the form the physics library's own detection
/// gives them: the deepest point of each shape inside the other, a unit normal from the first shape toward the
/// second, and the depth along it. Touching or apart is no contact, as with the library.
/// </summary>
internal static class SphereContacts
{
    /// <summary>Sphere <paramref name="centreA"/>, <paramref name="radiusA"/> against sphere
    /// <paramref name="centreB"/>, <paramref name="radiusB"/>.</summary>
    public static bool SphereSphere(Vector3 centreA, float radiusA, Vector3 centreB, float radiusB,
        out Vector3 pointA, out Vector3 pointB, out Vector3 normal, out float penetration)
    {
        var d = centreB - centreA;
        float dist2 = d.LengthSquared(), reach = radiusA + radiusB;
        if (!(dist2 < reach * reach))
        {
            pointA = pointB = normal = default;
            penetration = 0f;
            return false;
        }
        float dist = MathF.Sqrt(dist2);
        // Centres on top of each other: any way out is as short; up is the one a pile settles with.
        normal = dist > 1e-6f ? d / dist : Vector3.UnitY;
        pointA = centreA + normal * radiusA;
        pointB = centreB - normal * radiusB;
        penetration = reach - dist;
        return true;
    }

    /// <summary>Sphere <paramref name="centre"/>, <paramref name="radius"/> against the box centred at
    /// <paramref name="boxCentre"/>, turned by <paramref name="boxRotation"/>, with half sizes
    /// <paramref name="halfSize"/>. <paramref name="outward"/> points from the box toward the sphere.</summary>
    public static bool SphereBox(Vector3 centre, float radius, Vector3 boxCentre, Quaternion boxRotation, Vector3 halfSize,
        out Vector3 spherePoint, out Vector3 boxPoint, out Vector3 outward, out float penetration)
    {
        var local = Vector3.Transform(centre - boxCentre, Quaternion.Conjugate(boxRotation));
        var nearest = Vector3.Clamp(local, -halfSize, halfSize);
        Vector3 n, onBox;
        var off = local - nearest;
        float dist2 = off.LengthSquared();
        if (dist2 > 0f)
        {
            if (!(dist2 < radius * radius))
            {
                spherePoint = boxPoint = outward = default;
                penetration = 0f;
                return false;
            }
            float dist = MathF.Sqrt(dist2);
            n = off / dist;
            onBox = nearest;
            penetration = radius - dist;
        }
        else
        {
            // The centre is inside: out through the nearest face.
            var room = halfSize - Vector3.Abs(local);
            int axis = room.X <= room.Y ? (room.X <= room.Z ? 0 : 2) : (room.Y <= room.Z ? 1 : 2);
            float side = local[axis] < 0f ? -1f : 1f;
            n = default;
            n[axis] = side;
            onBox = local;
            onBox[axis] = side * halfSize[axis];
            penetration = room[axis] + radius;
        }
        outward = Vector3.Transform(n, boxRotation);
        boxPoint = boxCentre + Vector3.Transform(onBox, boxRotation);
        spherePoint = centre - outward * radius;
        return true;
    }
}
