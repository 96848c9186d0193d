using ColorClaim.Engine;

namespace ColorClaim.TestSupport;

/// <summary>A fresh data directory for one test, and the storage a scene over it uses.</summary>
public sealed class TempDataDirectory : IDisposable
{
    public TempDataDirectory()
    {
        Root = Path.Combine(Path.GetTempPath(), "colorclaim-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
    }

    public string Root { get; }
    public string StatePath => Root + "/state.s";

    /// <summary>The folder as a new start of the game opens it: a storage of its own, preferences read afresh.</summary>
    public Storage Storage => Storage.InFolder(Root);

    public string[] Files() => Directory.GetFileSystemEntries(Root).Select(Path.GetFileName).Order().ToArray()!;

    public void Dispose()
    {
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
    }
}
