using System.Numerics;
using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;

namespace ColorClaim.Engine.Desktop;

/// <summary>Puts triangles on the GPU as a raylib mesh: positions, normals, texture coordinates and 16-bit indices.</summary>
public static class RaylibMeshUpload
{
    /// <summary>
    /// A mesh of <paramref name="positions"/> with <paramref name="normals"/> (null: all straight up) and
    /// <paramref name="uvs"/>; at most 65,536 vertices, as raylib indexes with 16 bits. Textures go up bottom row
    /// first, so v needs no flip. Free it with <c>Raylib.UnloadMesh</c>.
    /// </summary>
    public static RlMesh Upload(ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals, ReadOnlySpan<Vector2> uvs, ReadOnlySpan<int> indices)
    {
        if (positions.Length > ushort.MaxValue + 1)
            throw new ArgumentException($"a raylib mesh holds at most {ushort.MaxValue + 1} vertices, not {positions.Length}", nameof(positions));
        var m = new RlMesh(positions.Length, indices.Length / 3);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocTexCoords();
        m.AllocIndices();
        var v = m.VerticesAs<float>();
        var n = m.NormalsAs<float>();
        var t = m.TexCoordsAs<float>();
        for (int i = 0; i < positions.Length; i++)
        {
            v[3 * i] = positions[i].X; v[3 * i + 1] = positions[i].Y; v[3 * i + 2] = positions[i].Z;
            var nn = normals.IsEmpty ? Vector3.UnitY : normals[i];
            n[3 * i] = nn.X; n[3 * i + 1] = nn.Y; n[3 * i + 2] = nn.Z;
            t[2 * i] = uvs[i].X; t[2 * i + 1] = uvs[i].Y;
        }
        var idx = m.IndicesAs<ushort>();
        for (int i = 0; i < indices.Length; i++) idx[i] = (ushort)indices[i];
        Raylib.UploadMesh(ref m, false);
        return m;
    }
}
