using ColorClaim.Content.Fluid;
using ColorClaim.Content.Fluid.Models;

namespace ColorClaim.Content.Tools;

/// <summary>
/// Makes the initialisation image of every fill-colour model from its mesh, and works out for each fill level the
/// white texels its dots can never reach, the number its unreachableWhitePixelsCount must hold.
/// </summary>
public static class FluidImageTool
{
    /// <summary>content/fluid/images, relative to the content folder.</summary>
    public const string ImagesFolder = "fluid/images";

    /// <summary>Writes one PNG per model into <paramref name="directory"/>; returns the paths written.</summary>
    public static IReadOnlyList<string> WriteImages(string directory, TextWriter output, int size = SurfaceImage.DefaultSize)
    {
        Directory.CreateDirectory(directory);
        var written = new List<string>();
        foreach (var model in FluidModels.All)
        {
            var texels = SurfaceImage.FromMesh(model.Mesh, size);
            var path = Path.Combine(directory, model.ImageFileName);
            File.WriteAllBytes(path, PngImage.Encode(texels, size, size));
            int white = texels.Count(t => t == SurfaceImage.Paintable);
            output.WriteLine($"{path}: {size}x{size}, {white} paintable texels ({100.0 * white / texels.Length:F1}%)");
            written.Add(path);
        }
        return written;
    }
}
