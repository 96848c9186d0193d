using System.Numerics;
using ColorClaim.Engine;
using ColorClaim.Engine.Physics;
using ColorClaim.Engine.Rendering;

namespace ColorClaim.Game.Fluid;

/// <summary>
/// Puts a fill-colour level's model in place under its anchor, relative to the fitting plane, and fits flat objects
/// (the fitting plane, the top ray-cast plane, markers) to the model's horizontal footprint.
/// </summary>
public class FormModelConnector : Component
{
    [Wired] public Transform markersTransform = null!;
    [Wired] public IObjectTemplate<TextureMarker> markerTemplate = null!;
    [Wired] public Transform planeTransform = null!;
    [Wired] public MeshRenderer planeRenderer = null!;
    [Wired] public Transform modelTransform = null!;
    public MeshRenderer? modelRenderer;
    public List<TextureMarker> markersList = new();

    private bool HasModel => modelRenderer is { IsLive: true };

    /// <summary>Replaces the model by a new copy of the set-up's model template and fits the plane to it.</summary>
    public void ConnectModel(FluidTexture.SetupData setupData)
    {
        if (HasModel) Destroy(modelRenderer!.SceneObject);
        // The old model goes at the end of the frame; until then nothing may fit to it.
        modelRenderer = null;
        if (setupData.modelData.modelTemplate is not { } template) return;
        modelRenderer = Create(template, modelTransform);
        modelRenderer.Transform.LocalPosition = Vector3.Zero;
        UpdateModelScaleAndOffset(setupData.modelData.offset, setupData.modelData.yScale);
        SetSizeAsModel(planeRenderer);
    }

    /// <summary>Moves the model's anchor to the fitting plane plus an offset and stretches it vertically.</summary>
    public void UpdateModelScaleAndOffset(Vector3 offset, float yScale)
    {
        modelTransform.Position = planeTransform.Position + offset;
        var s = modelTransform.LocalScale;
        modelTransform.LocalScale = new Vector3(s.X, yScale, s.Z);
    }

    /// <summary>Scales an object so that its horizontal world footprint matches the model's collider.</summary>
    public void SetSizeAsModel(MeshRenderer objRenderer)
    {
        if (FootprintCollider() is not { } mc)
        {
            Scene.Log.Warning($"{Name}: no model with a mesh collider to size {objRenderer.Name} to");
            return;
        }
        var m = mc.Bounds.Size;
        var o = objRenderer.Bounds.Size;
        // The fitting plane stands in for a missing model; being flat, it is never convex, and that is no fault.
        if (!mc.Convex && HasModel) Scene.Log.Warning($"{mc.GetType().Name} {mc.Name} is not convex, size can be calculated wrong");
        var l = objRenderer.Transform.LossyScale;
        var current = objRenderer.Transform.LocalScale;
        // An axis without extent on either side cannot be matched; it keeps its scale instead of becoming infinite.
        float x = o.X > 0f && m.X > 0f ? l.X / (o.X / m.X) : current.X;
        float z = o.Z > 0f && m.Z > 0f ? l.Z / (o.Z / m.Z) : current.Z;
        objRenderer.Transform.LocalScale = new Vector3(x, 1f, z);
    }

    /// <summary>Puts an object on top of the model (the fitting plane without one), at z 0, under the connector.</summary>
    public void SetObjectOnTop(MeshRenderer objRenderer)
    {
        var basis = HasModel ? modelRenderer! : planeRenderer;
        objRenderer.Transform.Position = basis.Transform.Position;
        SetSizeAsModel(objRenderer);
        float h = objRenderer.Bounds.Size.Y;
        float top = basis.Bounds.Max.Y;
        objRenderer.Transform.Position = new Vector3(objRenderer.Transform.Position.X, top + h * 0.5f, 0f);
        objRenderer.Transform.SetParent(Transform, worldPositionStays: true);
    }

    /// <summary>Creates a marker of a colour above a texture coordinate of the surface.</summary>
    public void SetMarker(Vector2 texCoord, Color32 color)
    {
        var planeCollider = planeRenderer.GetComponent<MeshCollider>();
        var s = planeCollider?.Bounds.Size ?? planeRenderer.Bounds.Size;
        var p = planeRenderer.Transform.Position;

        var marker = Create(markerTemplate, markersTransform);
        markersList.Add(marker);
        marker.Transform.LocalPosition = Vector3.Zero;
        SetSizeAsModel(marker.MeshRenderer);
        var scale = marker.Transform.LocalScale;
        marker.Transform.LocalScale = new Vector3(scale.X * marker.SizeRelativeToPlatform, marker.YScale, scale.Z * marker.SizeRelativeToPlatform);

        float a = s.X * Math.Clamp(texCoord.X, 0f, 1f);
        float b = s.Z * Math.Clamp(texCoord.Y, 0f, 1f);
        marker.Transform.Position = new Vector3(p.X + s.X * 0.5f - a, p.Y, p.Z + s.Z * 0.5f - b);
        if (marker.MeshRenderer.Material is { } own) own.Color = color.ToColor();
    }

    /// <summary>Destroys every marker.</summary>
    public void ClearMarkers()
    {
        foreach (var marker in markersList)
            if (marker.IsLive) Destroy(marker.SceneObject);
        markersList.Clear();
    }

    /// <summary>Shows or hides every marker.</summary>
    public void SetMarkersActive(bool isActive)
    {
        foreach (var marker in markersList)
            if (marker.IsLive) marker.SceneObject.SetActive(isActive);
    }

    // The model's collider gives the footprint; a level without a model is fitted to its plane instead.
    private MeshCollider? FootprintCollider() =>
        (HasModel ? modelRenderer!.GetComponent<MeshCollider>() : null) ?? planeRenderer.GetComponent<MeshCollider>();
}
