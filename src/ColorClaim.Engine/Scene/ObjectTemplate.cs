using System.Numerics;

namespace ColorClaim.Engine;

/// <summary>
/// A template made from a builder function. The builder creates the hierarchy and wires fields the way an editor
/// would; no creation callback runs until the whole copy is built, then they run depth first.
/// </summary>
public sealed class ObjectTemplate<T>(string name, Func<Scene, T> build) : IObjectTemplate<T> where T : Component
{
    public string Name { get; } = name;

    public T Create(Scene scene, Transform? parent = null) => Build(scene, parent, null);

    public T Create(Scene scene, Transform? parent, Vector3 position, Quaternion rotation) =>
        Build(scene, parent, (position, rotation));

    private T Build(Scene scene, Transform? parent, (Vector3 position, Quaternion rotation)? pose)
    {
        T root;
        using (scene.DeferCreation())
        {
            int mark = scene.DeferredMark;
            try
            {
                root = build(scene);
                if (root.Transform.Parent is not null)
                    throw new InvalidOperationException($"template '{Name}' must return the component of its root object");
                root.Transform.SetParent(parent, worldPositionStays: false);
                if (pose is { } p) root.Transform.SetPositionAndRotation(p.position, p.rotation);
                Wiring.Check(root.SceneObject, $"template '{Name}'");
            }
            catch
            {
                scene.DiscardDeferredSince(mark);
                throw;
            }
        }
        return root;
    }
}

public static class ObjectTemplateExtensions
{
    /// <summary>Creates a copy in the current scene.</summary>
    public static T Create<T>(this IObjectTemplate<T> template, Transform? parent = null) where T : Component =>
        template.Create(Scene.Current ?? throw new InvalidOperationException("no current scene"), parent);
}
