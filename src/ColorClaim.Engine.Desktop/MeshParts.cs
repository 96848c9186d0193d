/*
 * Walks the triangles in order and fills one part until the next triangle might not fit, then
 * starts another with indices counted from 0 again. The map from source index to part index and
 * the four lists describe the current part and are cleared together. A vertex used by several
 * parts is copied into each.
 */
using System.Numerics;
using ColorClaim.Engine.Rendering;

namespace ColorClaim.Engine.Desktop;

/// <summary>Splits a mesh into parts of at most a given number of vertices each, keeping every triangle whole.</summary>
public static class MeshParts
{
    public sealed record Part(Vector3[] Positions, Vector3[] Normals, Vector2[] Uvs, int[] Indices);

    public static IEnumerable<Part> Split(Mesh mesh, int maxVertices)
    {
        // Split is an iterator, so this check runs when enumeration starts, not at the call.
        if (maxVertices < 3) throw new ArgumentOutOfRangeException(nameof(maxVertices), "a part needs room for one triangle");
        if (mesh.Positions.Length <= maxVertices)
        {
            // Hands out the mesh's own arrays, not copies.
            yield return new Part(mesh.Positions, mesh.Normals, mesh.Uvs, mesh.Indices);
            yield break;
        }
        var map = new Dictionary<int, int>();
        var p = new List<Vector3>();
        var n = new List<Vector3>();
        var u = new List<Vector2>();
        var idx = new List<int>();
        for (int tri = 0; tri < mesh.Indices.Length; tri += 3)
        {
            // A new vertex repeated within the triangle counts twice, which can close a part early
            // but never overfill it.
            int fresh = 0;
            for (int k = 0; k < 3; k++)
                if (!map.ContainsKey(mesh.Indices[tri + k])) fresh++;
            if (p.Count + fresh > maxVertices)
            {
                yield return new Part(p.ToArray(), n.ToArray(), u.ToArray(), idx.ToArray());
                map.Clear(); p.Clear(); n.Clear(); u.Clear(); idx.Clear();
            }
            for (int k = 0; k < 3; k++)
            {
                int src = mesh.Indices[tri + k];
                if (!map.TryGetValue(src, out int dst))
                {
                    dst = p.Count;
                    map[src] = dst;
                    p.Add(mesh.Positions[src]); n.Add(mesh.Normals[src]); u.Add(mesh.Uvs[src]);
                }
                idx.Add(dst);
            }
        }
        // Emits the last, partly filled part; a mesh without indices gives none here.
        if (idx.Count > 0) yield return new Part(p.ToArray(), n.ToArray(), u.ToArray(), idx.ToArray());
    }
}
