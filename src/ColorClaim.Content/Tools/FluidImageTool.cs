using System.Numerics;
using System.Text.Json;
using ColorClaim.Content.Fluid;
using ColorClaim.Content.Fluid.Models;

namespace ColorClaim.Content.Tools;

/// <summary>
/// Makes the initialisation image of every fill-colour model from its mesh, and works out for each fill level the
/// white texels its dots can never reach, the number its unreachableWhitePixelsCount must hold.
/// </summary>
public static class FluidImageTool
{
    /// <summary>Where the images live, relative to the levels folder (content/levels/images).</summary>
    public const string ImagesFolder = "images";

    /// <summary>Writes one PNG per model into <paramref name="directory"/>; returns the paths written.</summary>
    public static IReadOnlyList<string> WriteImages(string directory, TextWriter output, int size = SurfaceImage.DefaultSize)
    {
        Engine.AtomicFile.EnsureFolder(directory);
        var written = new List<string>();
        foreach (var model in FluidModels.All)
        {
            var texels = SurfaceImage.FromMesh(model.Mesh, size);
            var path = Path.Combine(directory, model.ImageFileName);
            Engine.AtomicFile.WriteAllBytes(path, PngImage.Encode(texels, size, size));
            int white = texels.Count(t => t == SurfaceImage.Paintable);
            output.WriteLine($"{path}: {size}x{size}, {white} paintable texels ({100.0 * white / texels.Length:F1}%)");
            written.Add(path);
        }
        return written;
    }

    /// <summary>
    /// For every fill level of the list in <paramref name="levelsDirectory"/>: the unreachableWhitePixelsCount its
    /// image and dots give, beside what the file says. Reads only the fields it needs, so a file whose count is
    /// wrong (which the loader refuses) still gets its right number. Returns how many files disagree.
    /// </summary>
    public static int ReportUnreachable(string levelsDirectory, TextWriter output)
    {
        var sources = new LevelSources(levelsDirectory, new LevelTemplateSet());
        int wrong = 0;
        using var list = JsonDocument.Parse(Read(sources.Files, LevelCatalog.ListFileName));
        foreach (var entry in list.RootElement.GetProperty("levels").EnumerateArray())
        {
            if (entry.GetProperty("kind").GetString() != FluidLevelFile.Kind.Name) continue;
            string file = entry.GetProperty("file").GetString()!;
            try
            {
                using var doc = JsonDocument.Parse(Read(sources.Files, file));
                var data = doc.RootElement.GetProperty("levelData");
                var setup = data.GetProperty("setupData");
                var image = sources.Image(setup.GetProperty("fluidTexture").GetString()!);
                if (image.Problem is { } problem)
                {
                    output.WriteLine($"{file}: image {image.Name} {problem}");
                    wrong++;
                    continue;
                }
                var dots = data.GetProperty("startDotsData").EnumerateArray()
                    .Select(d => d.GetProperty("position").EnumerateArray().Select(v => v.GetSingle()).ToArray())
                    .Select(v => new Vector2(v[0], v[1])).ToList();
                float brush = setup.GetProperty("drawData").GetProperty("brushSize").GetSingle();
                int count = UnreachableWhite.Count(image.Texels, image.Size, image.Size, dots, brush);
                int given = data.GetProperty("unreachableWhitePixelsCount").GetInt32();
                output.WriteLine($"{file}: unreachableWhitePixelsCount {count}" + (count == given ? "" : $" (the file says {given})"));
                if (count != given) wrong++;
            }
            catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or IOException or IndexOutOfRangeException or FormatException)
            {
                output.WriteLine($"{file}: cannot be read for its count ({e.Message}); --check-levels says what is wrong");
                wrong++;
            }
        }
        return wrong;
    }

    // A level file read through the content folder, as the game reads it; one it refuses is an IOException here.
    private static byte[] Read(Engine.ContentFolder folder, string relativePath) =>
        folder.TryRead(relativePath, LevelCatalog.MaxFileLength, out var bytes, out var problem) ? bytes : throw new IOException($"{relativePath}: {problem}");
}
