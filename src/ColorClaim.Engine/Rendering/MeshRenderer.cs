using System.Numerics;

namespace ColorClaim.Engine.Rendering;

/// <summary>Draws a mesh with a material at its object's transform.</summary>
public sealed class MeshRenderer : Component
{
    private Material? sharedMaterial;
    private Material? ownMaterial;

    public Mesh? Mesh { get; set; }

    /// <summary>The material as assigned; may be shared with other renderers.</summary>
    public Material? SharedMaterial
    {
        get => sharedMaterial;
        set
        {
            sharedMaterial = value;
            ownMaterial = null;
        }
    }

    /// <summary>This renderer's own material: a copy of the shared one made on first access, then kept.</summary>
    public Material? Material
    {
        get
        {
            if (ownMaterial is null && sharedMaterial is not null)
            {
                ownMaterial = sharedMaterial.Clone(sharedMaterial.Name + " (Instance)");
                sharedMaterial = ownMaterial;
            }
            return ownMaterial;
        }
        set => SharedMaterial = value;
    }

    /// <summary>A shift of the drawing alone, in world units: the mesh is drawn this far from its transform, while
    /// physics, queries and everything else keep to the transform. For a flourish that must not touch play.</summary>
    public Vector3 DrawOffset { get; set; }

    /// <summary>Drawn only when enabled on an active object and this flag is set.</summary>
    public bool Visible { get; set; } = true;

    protected override void OnCreate() => ComponentSet<MeshRenderer>.Of(Scene).Add(this);
    protected override void OnDestroyed() => ComponentSet<MeshRenderer>.Of(Scene).Remove(this);

    /// <summary>Axis-aligned world box of the mesh under the object's transform.</summary>
    public Bounds Bounds => Mesh is null ? new Bounds(Transform.Position, default) : Mesh.Bounds.Transformed(Transform.LocalToWorld);
}
