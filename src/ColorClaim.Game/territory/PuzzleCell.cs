using ColorClaim.Engine;
using ColorClaim.Engine.Rendering;

namespace ColorClaim.Game.Territory;

/// <summary>One board cell: its area id, its map position and the wall on each of its sides.</summary>
public class PuzzleCell : Component
{
    public int areaID;
    public Vector2Int cellPos;
    /// <summary>Indexed by the side value; a wall between two cells is the same object in both facing slots.</summary>
    public Transform?[] walls = new Transform?[4];
    [Wired] public Material defaultMaterial = null!;
    [Wired] public Material selectedMaterial = null!;
    [Wired] public MeshRenderer meshRenderer = null!;

    public void Select()
    {
        if (meshRenderer is not null) meshRenderer.SharedMaterial = selectedMaterial;
    }

    /// <summary>Makes <paramref name="owned"/> the cell's normal look from now on (a claimed cell wears its
    /// owner's tint); a highlighted cell keeps its highlight until it is deselected.</summary>
    public void SetDefaultMaterial(Material owned)
    {
        bool showingDefault = meshRenderer is not null && ReferenceEquals(meshRenderer.SharedMaterial, defaultMaterial);
        defaultMaterial = owned;
        if (showingDefault) meshRenderer!.SharedMaterial = owned;
    }

    public void Deselect()
    {
        if (meshRenderer is not null) meshRenderer.SharedMaterial = defaultMaterial;
    }
}
