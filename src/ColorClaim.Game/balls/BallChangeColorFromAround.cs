using System.Collections;
using ColorClaim.Engine;
using ColorClaim.Engine.Physics;
using ColorClaim.Engine.Rendering;

namespace ColorClaim.Game.Balls;

/// <summary>
/// Every <see cref="updateTime"/> seconds, counts the objects around the ball by name and, when the most common
/// name is common enough, gives the ball that object's material. The ball is named after its own material on its
/// first frame, so balls of one material count together.
/// </summary>
public sealed class BallChangeColorFromAround : Component
{
    public struct MaterialData
    {
        public int count;
        public Material material;

        public MaterialData(int count, Material material)
        {
            this.count = count;
            this.material = material;
        }
    }

    public float reqBallsCount;
    public float radius;
    public float updateTime;
    private Transform myTransform = null!;
    private MeshRenderer meshRenderer = null!;

    protected override void OnFirstFrame()
    {
        myTransform = Transform;
        meshRenderer = GetComponent<MeshRenderer>()!;
        if (meshRenderer?.SharedMaterial is { } mat) SceneObject.Name = mat.Name;
        StartRoutine(CheckColor());
    }

    private IEnumerator CheckColor()
    {
        while (true)
        {
            CheckColorsAround();
            yield return Wait.Seconds(updateTime);
        }
    }

    public void CheckColorsAround()
    {
        var tally = new OrderedDictionary<string, MaterialData>();
        // The ball's own scene, not whichever scene is current on this thread.
        foreach (var collider in PhysicsWorld.Of(Scene).OverlapSphere(myTransform.Position, radius, PhysicsLayers.AllLayers))
        {
            string name = collider.SceneObject.Name;
            if (tally.TryGetValue(name, out var entry))
            {
                entry.count++;
                tally[name] = entry;
                continue;
            }
            // An object without a renderer (or whose renderer has no material) has no material to give: it is not
            // counted, so a ball never takes "no material" and disappears from view.
            var material = collider.SceneObject.GetComponent<MeshRenderer>()?.SharedMaterial;
            if (material is null) continue;
            tally.Add(name, new MaterialData(1, material));
        }
        if (tally.Count == 0) return;

        MaterialData best = default;
        bool first = true;
        foreach (var (_, entry) in tally)
        {
            if (first || entry.count > best.count) best = entry;
            first = false;
        }
        if (reqBallsCount <= best.count && meshRenderer is not null) meshRenderer.SharedMaterial = best.material;
    }

    protected override void OnDestroyed() => StopAllRoutines();
}
