using System.Numerics;
using ColorClaim.Engine.Rendering;

namespace ColorClaim.Engine.Desktop;

/// <summary>
/// What one frame draws: every live, active, enabled and visible mesh renderer of a scene that has a mesh and a
/// material, grouped by mesh, shader, colour and main texture. Opaque batches come first, then transparent ones
/// far to near. Plain data, so it is tested without a window.
/// </summary>
public sealed class RenderQueue
{
    private readonly record struct Key(int MeshId, string Shader, Color Color, object? Texture);

    private readonly Dictionary<Key, RenderBatch> byKey = new();
    private readonly List<RenderBatch> ordered = new();
    private readonly HashSet<int> meshesInUse = new();

    public IReadOnlyList<RenderBatch> Batches => ordered;

    /// <summary>Ids of the meshes of every renderer in the scene, drawn this frame or not (inactive ones count).</summary>
    public IReadOnlySet<int> MeshesInUse => meshesInUse;

    public void Build(Scene scene, Camera? camera)
    {
        byKey.Clear();
        ordered.Clear();
        meshesInUse.Clear();
        Vector3 eye = camera?.Transform.Position ?? Vector3.Zero, forward = camera?.Transform.Forward ?? Vector3.UnitZ;
        foreach (var r in scene.FindAll<MeshRenderer>(includeInactive: true))
        {
            if (r.Mesh is not { } mesh) continue;
            if (r.IsLive) meshesInUse.Add(mesh.Id);
            if (!r.IsActiveAndEnabled || !r.Visible || r.SharedMaterial is not { } material) continue;
            var key = new Key(mesh.Id, material.ShaderName, material.Color, material.GetTexture(Material.MainTexture));
            if (!byKey.TryGetValue(key, out var batch))
            {
                batch = new RenderBatch(mesh, material);
                byKey[key] = batch;
                ordered.Add(batch);
            }
            var m = r.Transform.LocalToWorld;
            batch.Transforms.Add(m);
            batch.Depth = MathF.Min(batch.Depth, Vector3.Dot(m.Translation - eye, forward));
        }
        // Opaque in first-seen order; transparent after them, the farthest first.
        var opaque = ordered.Where(b => !b.Transparent).ToList();
        var transparent = ordered.Where(b => b.Transparent).OrderByDescending(b => b.Depth).ToList();
        ordered.Clear();
        ordered.AddRange(opaque);
        ordered.AddRange(transparent);
    }
}
