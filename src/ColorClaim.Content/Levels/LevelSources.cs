using ColorClaim.Content.Fluid;
using ColorClaim.Engine;

namespace ColorClaim.Content;

/// <summary>
/// What level files may refer to while one level list is read: the controller templates, and the files of the
/// levels folder (so a copied folder takes its images along), each image decoded once however many levels use it.
/// </summary>
public sealed class LevelSources(ContentFolder files, LevelTemplateSet templates)
{

    public LevelSources(string levelsDirectory, LevelTemplateSet templates) : this(new ContentFolder(levelsDirectory), templates) { }

    /// <summary>The levels folder, through which every level file and image is read.</summary>
    public ContentFolder Files { get; } = files;
    public string LevelsDirectory => Files.Directory;
    public LevelTemplateSet Templates { get; } = templates;

    /// <summary>Whether fields worked out from the content (a fill-colour image's unreachable white count) are worked
    /// out again and checked against the file: for the level checker, not for every start of the game.</summary>
    public bool RecountsDerivedFields { get; init; } = true;

    /// <summary>Where the images read are kept: by default for this list alone; given, shared with the other lists
    /// read with it.</summary>
    public LevelImages Images { get; init; } = new();

    /// <summary>The image at <paramref name="relativePath"/> under the levels folder, read once.</summary>
    internal SurfaceImageFile Image(string relativePath) =>
        Images.Decoded.GetOrAdd(Path.Combine(Files.Directory, relativePath), _ => new Lazy<SurfaceImageFile>(() => SurfaceImageFile.Read(Files, relativePath))).Value;
}

/// <summary>
/// Surface images decoded once for every level list read with them, by their place on disk: the same list read
/// again for worlds of their own (the side-by-side autoplay reads one per thread) then decodes no image twice. An
/// image is never changed once decoded, so the lists can share it; a file changed on disk after its first read is
/// not read again.
/// </summary>
public sealed class LevelImages
{
    // Level files are read side by side: the first to ask for an image decodes it, the others wait for it.
    internal System.Collections.Concurrent.ConcurrentDictionary<string, Lazy<SurfaceImageFile>> Decoded { get; } = new(StringComparer.Ordinal);
}
