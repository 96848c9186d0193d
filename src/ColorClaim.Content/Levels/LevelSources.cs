using ColorClaim.Content.Fluid;

namespace ColorClaim.Content;

/// <summary>
/// What level files may refer to while one level list is read: the controller templates, and the files of the
/// content folder (the levels folder's parent), each image decoded once however many levels use it.
/// </summary>
public sealed class LevelSources(string levelsDirectory, LevelTemplateSet templates)
{
    private readonly Dictionary<string, SurfaceImageFile> images = new(StringComparer.Ordinal);

    public string LevelsDirectory { get; } = levelsDirectory;
    public LevelTemplateSet Templates { get; } = templates;

    /// <summary>The content folder: files named in level files are relative to it.</summary>
    public string ContentDirectory => Path.GetDirectoryName(Path.GetFullPath(LevelsDirectory).TrimEnd(Path.DirectorySeparatorChar)) ?? LevelsDirectory;

    /// <summary>The image at <paramref name="relativePath"/> under the content folder, read once.</summary>
    internal SurfaceImageFile Image(string relativePath)
    {
        if (!images.TryGetValue(relativePath, out var image))
        {
            image = SurfaceImageFile.Read(Path.Combine(ContentDirectory, relativePath), relativePath);
            images[relativePath] = image;
        }
        return image;
    }
}
