using System.Numerics;

namespace ColorClaim.Engine.Rendering;

/// <summary>
/// A directional light shining along its object's forward axis, with the ambient light that fills the shadowed
/// side. The scene is lit by its first active, enabled light; without one, <see cref="Lighting.Default"/> applies.
/// </summary>
public sealed class Light : Component
{
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;
    public Color AmbientColor { get; set; } = new(0.4f, 0.4f, 0.42f, 1f);

    /// <summary>The direction the light travels in world space.</summary>
    public Vector3 Direction => Transform.Forward;

    public static Light? MainOf(Scene scene)
    {
        // As with the main camera: the tree is searched only when more than one light is on.
        var set = ComponentSet<Light>.Of(scene);
        Light? only = null;
        for (int i = 0; i < set.Count; i++)
        {
            var l = set[i];
            if (!l.IsActiveAndEnabled) continue;
            if (only is not null) return FirstInTree(scene);
            only = l;
        }
        return only;
    }

    private static Light? FirstInTree(Scene scene)
    {
        foreach (var l in scene.FindAll<Light>())
            if (l.IsActiveAndEnabled) return l;
        return null;
    }

    protected override void OnCreate() => ComponentSet<Light>.Of(Scene).Add(this);
    protected override void OnDestroyed() => ComponentSet<Light>.Of(Scene).Remove(this);
}
