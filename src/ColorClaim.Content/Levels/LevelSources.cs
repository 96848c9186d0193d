using ColorClaim.Content.Fluid;
using ColorClaim.Engine;

namespace ColorClaim.Content;

/// <summary>
/// What level files may refer to while one level list is read: the controller templates, and the files of the
/// levels folder (so a copied folder takes its images along), each image decoded once however many levels use it.
/// </summary>
public sealed class LevelSources(ContentFolder files, LevelTemplateSet templates)
{
    // Level files are read side by side: the first to ask for an image decodes it, the others wait for it.
    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, Lazy<SurfaceImageFile>> images = new(StringComparer.Ordinal);

    public LevelSources(string levelsDirectory, LevelTemplateSet templates) : this(new ContentFolder(levelsDirectory), templates) { }

    /// <summary>The levels folder, through which every level file and image is read.</summary>
    public ContentFolder Files { get; } = files;
    public string LevelsDirectory => Files.Directory;
    public LevelTemplateSet Templates { get; } = templates;

    /// <summary>Whether fields worked out from the content (a fill-colour image's unreachable white count) are worked
    /// out again and checked against the file: for the level checker, not for every start of the game.</summary>
    public bool RecountsDerivedFields { get; init; } = true;

    /// <summary>The image at <paramref name="relativePath"/> under the levels folder, read once.</summary>
    internal SurfaceImageFile Image(string relativePath) =>
        images.GetOrAdd(relativePath, p => new Lazy<SurfaceImageFile>(() => SurfaceImageFile.Read(Files, p))).Value;
}
