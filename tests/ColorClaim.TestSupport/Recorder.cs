using ColorClaim.Engine;

namespace ColorClaim.TestSupport;

/// <summary>Writes each callback it receives, prefixed with its object's name, into a shared journal.</summary>
public class Recorder : Component
{
    public List<string> Journal = new();
    /// <summary>Something the creation step reads, set by whoever builds the object.</summary>
    public string? Wired;

    private string Tag => SceneObject.Name;

    protected override void OnCreate() => Journal.Add($"{Tag}:create{(Wired is null ? "" : "=" + Wired)}");
    protected override void OnEnabled() => Journal.Add($"{Tag}:enable");
    protected override void OnFirstFrame() => Journal.Add($"{Tag}:first");
    protected override void OnFrame() => Journal.Add($"{Tag}:frame");
    protected override void OnDisabled() => Journal.Add($"{Tag}:disable");
    protected override void OnDestroyed() => Journal.Add($"{Tag}:destroy");
}
