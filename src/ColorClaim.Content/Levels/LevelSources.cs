using ColorClaim.Content.Fluid;

namespace ColorClaim.Content;

/// <summary>
/// What level files may refer to while one level list is read: the controller templates, and the files of the
/// levels folder (so a copied folder takes its images along), each image decoded once however many levels use it.
/// </summary>
public sealed class LevelSources(string levelsDirectory, LevelTemplateSet templates)
{
    private readonly Dictionary<string, SurfaceImageFile> images = new(StringComparer.Ordinal);

    public string LevelsDirectory { get; } = levelsDirectory;
    public LevelTemplateSet Templates { get; } = templates;

    /// <summary>The image at <paramref name="relativePath"/> under the levels folder, read once.</summary>
    internal SurfaceImageFile Image(string relativePath)
    {
        if (!images.TryGetValue(relativePath, out var image))
        {
            image = SurfaceImageFile.Read(Path.Combine(LevelsDirectory, relativePath), relativePath);
            images[relativePath] = image;
        }
        return image;
    }
}
