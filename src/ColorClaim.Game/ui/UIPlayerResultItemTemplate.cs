using System.Numerics;
using ColorClaim.Engine;

namespace ColorClaim.Game.UI;

/// <summary>
/// The authored results row: a template whose count-up <see cref="duration"/> can be read without making a copy,
/// so the panel knows how long one row's animation takes. Every copy gets that duration.
/// </summary>
public sealed class UIPlayerResultItemTemplate(string name, Func<Scene, UIPlayerResultItem> build, float duration)
    : IObjectTemplate<UIPlayerResultItem>
{
    private readonly ObjectTemplate<UIPlayerResultItem> template = new(name, build);

    public float duration = duration;

    public string Name => template.Name;

    public UIPlayerResultItem Create(Scene scene, Transform? parent = null) => Apply(template.Create(scene, parent));

    public UIPlayerResultItem Create(Scene scene, Transform? parent, Vector3 position, Quaternion rotation) =>
        Apply(template.Create(scene, parent, position, rotation));

    private UIPlayerResultItem Apply(UIPlayerResultItem item)
    {
        item.duration = duration;
        return item;
    }
}
