namespace ColorClaim.Engine;

/// <summary>Destruction asked for during a frame, taken out in rounds at its end: components first, then objects,
/// until callbacks ask for no more.</summary>
internal sealed class DestructionQueue
{
    private readonly List<SceneObject> objects = new();
    private readonly List<Component> components = new();

    public bool IsEmpty => objects.Count == 0 && components.Count == 0;

    public void Add(SceneObject obj) => objects.Add(obj);

    public void Add(Component c) => components.Add(c);

    public Component[] TakeComponents()
    {
        var taken = components.ToArray();
        components.Clear();
        return taken;
    }

    public SceneObject[] TakeObjects()
    {
        var taken = objects.ToArray();
        objects.Clear();
        return taken;
    }
}
