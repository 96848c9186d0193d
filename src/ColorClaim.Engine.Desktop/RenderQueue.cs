using System.Numerics;
using ColorClaim.Engine.Rendering;

namespace ColorClaim.Engine.Desktop;

/// <summary>
/// What one frame draws: every live, active, enabled and visible mesh renderer of a scene that has a mesh and a
/// material and lies (by its bounding sphere) in the camera's view, grouped by mesh, shader, colour and main
/// texture. Opaque batches come first, then transparent ones far to near. Plain data, so it is tested without a
/// window. Batches and their lists are reused from frame to frame: a steady scene builds its queue without
/// allocating.
/// </summary>
public sealed class RenderQueue
{
    private readonly record struct Key(int MeshId, string Shader, Color Color, object? Texture);

    private readonly Dictionary<Key, RenderBatch> byKey = new();
    private readonly List<RenderBatch> ordered = new();
    private readonly List<RenderBatch> transparent = new();
    private readonly List<RenderBatch> spare = new();
    private readonly List<Key> unused = new();
    private int frame;
    private readonly HashSet<int> meshesInUse = new();
    private readonly Vector4[] planes = new Vector4[6];

    public IReadOnlyList<RenderBatch> Batches => ordered;

    /// <summary>Ids of the meshes of every renderer in the scene, drawn this frame or not (inactive ones count).</summary>
    public IReadOnlySet<int> MeshesInUse => meshesInUse;

    /// <summary>Renderers left out this frame because they lie outside the view.</summary>
    public int Culled { get; private set; }

    /// <summary>Fills the queue for <paramref name="camera"/>; with a view <paramref name="aspect"/> (width over
    /// height) renderers outside the camera's view are left out.</summary>
    public void Build(Scene scene, Camera? camera, float aspect = 0f)
    {
        // A batch stays with its key from frame to frame, so the big ones keep their room; keys not seen in a frame
        // (a colour that moved on) give their batches back for reuse.
        frame++;
        ordered.Clear();
        transparent.Clear();
        meshesInUse.Clear();
        Culled = 0;
        Vector3 eye = camera?.Transform.Position ?? Vector3.Zero, forward = camera?.Transform.Forward ?? Vector3.UnitZ;
        bool cull = camera is not null && aspect > 0f;
        if (cull) SetPlanes(CameraMatrices.View(camera!) * CameraMatrices.Projection(camera!, aspect));

        var renderers = ComponentSet<MeshRenderer>.Of(scene);
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.Mesh is not { } mesh) continue;
            meshesInUse.Add(mesh.Id);
            if (!r.Visible || r.SharedMaterial is not { } material || !r.IsActiveAndEnabled) continue;
            var m = r.Transform.LocalToWorld;
            if (r.DrawOffset != Vector3.Zero) m.Translation += r.DrawOffset;
            if (cull && !InView(mesh.Bounds, m))
            {
                Culled++;
                continue;
            }
            var key = new Key(mesh.Id, material.ShaderName, material.Color, material.GetTexture(Material.MainTexture));
            if (!byKey.TryGetValue(key, out var batch))
            {
                batch = Take(mesh, material);
                byKey[key] = batch;
            }
            if (batch.Frame != frame)
            {
                batch.Frame = frame;
                batch.Clear();
                batch.Reset(mesh, material);
                if (batch.Transparent) transparent.Add(batch);
                else ordered.Add(batch);
            }
            batch.Transforms.Add(m);
            batch.Depth = MathF.Min(batch.Depth, Vector3.Dot(m.Translation - eye, forward));
        }
        // Opaque in first-seen order; transparent after them, the farthest first (a stable insertion sort: there
        // are few, and equal depths keep their order).
        for (int i = 1; i < transparent.Count; i++)
        {
            var b = transparent[i];
            int j = i - 1;
            for (; j >= 0 && transparent[j].Depth < b.Depth; j--) transparent[j + 1] = transparent[j];
            transparent[j + 1] = b;
        }
        ordered.AddRange(transparent);

        unused.Clear();
        foreach (var (key, batch) in byKey)
            if (batch.Frame != frame) unused.Add(key);
        foreach (var key in unused)
        {
            byKey.Remove(key, out var batch);
            batch!.Clear();
            spare.Add(batch);
        }
    }

    private RenderBatch Take(Mesh mesh, Material material)
    {
        if (spare.Count == 0) return new RenderBatch(mesh, material);
        var b = spare[^1];
        spare.RemoveAt(spare.Count - 1);
        b.Reset(mesh, material);
        return b;
    }

    // The six planes of the view volume from a row-vector view-projection matrix (GL clip space), each facing in.
    private void SetPlanes(Matrix4x4 vp)
    {
        var c0 = new Vector4(vp.M11, vp.M21, vp.M31, vp.M41);
        var c1 = new Vector4(vp.M12, vp.M22, vp.M32, vp.M42);
        var c2 = new Vector4(vp.M13, vp.M23, vp.M33, vp.M43);
        var c3 = new Vector4(vp.M14, vp.M24, vp.M34, vp.M44);
        planes[0] = c3 + c0;
        planes[1] = c3 - c0;
        planes[2] = c3 + c1;
        planes[3] = c3 - c1;
        planes[4] = c3 + c2;
        planes[5] = c3 - c2;
        for (int i = 0; i < 6; i++)
        {
            float len = new Vector3(planes[i].X, planes[i].Y, planes[i].Z).Length();
            if (len > 0f) planes[i] /= len;
        }
    }

    // The mesh's bounding sphere under the world matrix against the planes: out only when wholly outside one.
    private bool InView(Bounds local, Matrix4x4 m)
    {
        var c = Vector3.Transform(local.Center, m);
        float sx = new Vector3(m.M11, m.M12, m.M13).LengthSquared();
        float sy = new Vector3(m.M21, m.M22, m.M23).LengthSquared();
        float sz = new Vector3(m.M31, m.M32, m.M33).LengthSquared();
        float r = local.Extents.Length() * MathF.Sqrt(MathF.Max(sx, MathF.Max(sy, sz)));
        for (int i = 0; i < 6; i++)
        {
            var p = planes[i];
            if (p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W < -r) return false;
        }
        return true;
    }
}
