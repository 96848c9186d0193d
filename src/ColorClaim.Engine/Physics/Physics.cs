/*
 * Forwards ray casts and sphere overlaps to the PhysicsWorld of the current scene. That world is
 * looked up again on every call, so queries follow a change of Scene.Current. Without an explicit
 * mask, ray casts use DefaultRaycastLayers, whereas OverlapSphere uses AllLayers.
 */
using System.Numerics;
using ColorClaim.Engine.Rendering;

namespace ColorClaim.Engine.Physics;

/// <summary>Physics queries on the current scene (<see cref="Scene.Current"/>).</summary>
public static class Physics
{
    /// <summary>
    /// Throws when no scene is current, so such a query cannot be mistaken for one that hit
    /// nothing.
    /// </summary>
    private static PhysicsWorld World =>
        PhysicsWorld.Of(Scene.Current ?? throw new InvalidOperationException("physics query without a current scene"));

    /// <inheritdoc cref="PhysicsWorld.Raycast"/>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = PhysicsLayers.DefaultRaycastLayers) => World.Raycast(ray, out hit, maxDistance, layerMask);

    /// <inheritdoc cref="PhysicsWorld.RaycastFromScreen"/>
    public static bool RaycastFromScreen(Camera camera, Vector2 screenPoint, out RaycastHit hit,
        float maxDistance = float.PositiveInfinity, int layerMask = PhysicsLayers.DefaultRaycastLayers) =>
        World.RaycastFromScreen(camera, screenPoint, out hit, maxDistance, layerMask);

    /// <inheritdoc cref="PhysicsWorld.OverlapSphere"/>
    public static Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = PhysicsLayers.AllLayers) =>
        World.OverlapSphere(center, radius, layerMask);
}
