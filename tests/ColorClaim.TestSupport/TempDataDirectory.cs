using ColorClaim.Engine;

namespace ColorClaim.TestSupport;

/// <summary>A fresh data directory for one test, current for the test's flow until disposed.</summary>
public sealed class TempDataDirectory : IDisposable
{
    private readonly IDisposable scope;

    public TempDataDirectory()
    {
        Root = Path.Combine(Path.GetTempPath(), "colorclaim-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        scope = DataDirectory.Use(Root);
    }

    public string Root { get; }
    public string StatePath => Root + "/state.s";

    public string[] Files() => Directory.GetFileSystemEntries(Root).Select(Path.GetFileName).Order().ToArray()!;

    public void Dispose()
    {
        scope.Dispose();
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
    }
}
