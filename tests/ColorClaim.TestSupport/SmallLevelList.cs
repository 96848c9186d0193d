/*
 * Copies the shipped level folder into a temporary one and cuts the copied levels.json down to its
 * first entries, leaving the shipped files untouched; disposing deletes the copy.
 */
using System.Text.Json.Nodes;

namespace ColorClaim.TestSupport;

/// <summary>A level folder holding the shipped files with a list of only the first few levels: quick to play.</summary>
public sealed class SmallLevelList : IDisposable
{
    private readonly TempFolder folder = new("colorclaim-levels-");

    public string Path => folder.Path;

    public SmallLevelList(int count)
    {
        string shipped = System.IO.Path.Combine(AppContext.BaseDirectory, "content", "levels");
        foreach (var file in Directory.GetFiles(shipped, "*", SearchOption.AllDirectories))
        {
            var target = System.IO.Path.Combine(Path, System.IO.Path.GetRelativePath(shipped, file));
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        var list = JsonNode.Parse(File.ReadAllText(System.IO.Path.Combine(Path, "levels.json")))!;
        // Edits the parsed tree in place, so whatever else levels.json holds is kept. Entries go
        // from the end; a count at or above the list's length removes none.
        var levels = list["levels"]!.AsArray();
        while (levels.Count > count) levels.RemoveAt(levels.Count - 1);
        File.WriteAllText(System.IO.Path.Combine(Path, "levels.json"), list.ToJsonString());
    }

    public void Dispose() => folder.Dispose();
}
