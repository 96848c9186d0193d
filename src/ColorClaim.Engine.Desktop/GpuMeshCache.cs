using ColorClaim.Engine.Rendering;
using RlMesh = Raylib_cs.Mesh;

namespace ColorClaim.Engine.Desktop;

/// <summary>
/// GPU copies of engine meshes, uploaded once per mesh and freed once no renderer of the scene refers to the mesh.
/// Raylib indexes with 16 bits, so a mesh of more vertices is uploaded in parts.
/// </summary>
public sealed unsafe class GpuMeshCache : IDisposable
{
    private const int MaxVertices = ushort.MaxValue + 1;
    private readonly Dictionary<int, RlMesh[]> uploaded = new();

    public int Count => uploaded.Count;

    public bool Contains(Mesh mesh) => uploaded.ContainsKey(mesh.Id);

    public RlMesh[] Get(Mesh mesh)
    {
        if (uploaded.TryGetValue(mesh.Id, out var parts)) return parts;
        parts = MeshParts.Split(mesh, MaxVertices).Select(Upload).ToArray();
        uploaded[mesh.Id] = parts;
        return parts;
    }

    /// <summary>Frees every upload whose mesh id is not in <paramref name="inUse"/>.</summary>
    public void Retain(IReadOnlySet<int> inUse)
    {
        // Asked often: looks first, and makes the list of what goes only when something does.
        bool any = false;
        foreach (var id in uploaded.Keys)
            if (!inUse.Contains(id)) { any = true; break; }
        if (any) Free(inUse);
    }

    // Apart from Retain: a lambda capturing the set makes its closure on entry to the method holding it, so every
    // look would allocate.
    private void Free(IReadOnlySet<int> inUse)
    {
        foreach (var id in uploaded.Keys.Where(id => !inUse.Contains(id)).ToArray())
        {
            foreach (var m in uploaded[id]) Raylib_cs.Raylib.UnloadMesh(m);
            uploaded.Remove(id);
        }
    }

    public void Dispose() => Retain(new HashSet<int>());

    private static RlMesh Upload(MeshParts.Part p) => RaylibMeshUpload.Upload(p.Positions, p.Normals, p.Uvs, p.Indices);
}
