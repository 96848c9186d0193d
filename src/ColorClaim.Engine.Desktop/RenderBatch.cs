using System.Numerics;
using ColorClaim.Engine.Rendering;

namespace ColorClaim.Engine.Desktop;

/// <summary>Renderers that share a mesh and look alike, so they can go to the GPU in one instanced call.</summary>
public sealed class RenderBatch
{
    public RenderBatch(Mesh mesh, Material material)
    {
        Mesh = mesh;
        Material = material;
    }

    public Mesh Mesh { get; private set; }
    /// <summary>The first renderer's material; the others in the batch agree with it on shader, colour and texture.</summary>
    public Material Material { get; private set; }
    public List<Matrix4x4> Transforms { get; } = new();
    /// <summary>Depth along the view of the nearest member, for ordering transparent batches.</summary>
    public float Depth { get; set; } = float.MaxValue;
    public bool Transparent => Material.Color.a < 1f;

    /// <summary>The queue's frame count when the batch was last filled.</summary>
    internal int Frame;

    // The queue reuses batches from frame to frame, keeping the list's room.
    internal void Reset(Mesh mesh, Material material)
    {
        Mesh = mesh;
        Material = material;
    }

    internal void Clear()
    {
        Transforms.Clear();
        Depth = float.MaxValue;
    }
}
