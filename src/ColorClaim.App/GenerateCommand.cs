using System.Globalization;
using ColorClaim.Content;
using ColorClaim.Content.Generation;
using ColorClaim.Engine;

namespace ColorClaim.App;

/// <summary>
/// The designer's generator: makes levels from a seed into a folder that --levels-dir then plays. Every value is
/// checked before anything is made, and the folder before anything is written; a folder that already holds level
/// files is only written over with --force.
/// </summary>
public static class GenerateCommand
{
    public sealed record Request(string Kind, int Count, int Seed, double Difficulty, string Out, bool Force);

    /// <summary>Why the folder cannot take the levels, or null when it can.</summary>
    public static string? CheckOut(string directory, bool force)
    {
        string full = Path.GetFullPath(directory);
        if (File.Exists(full)) return $"--out: {directory} is a file, not a folder";
        if (Directory.Exists(full) && !force && HoldsLevelFiles(full))
            return $"--out: {directory} already holds level files; add --force to write over them";
        // Only a folder that can be made and written in is taken; whatever this check made is taken away again.
        string? made = FirstMissing(full);
        try
        {
            Directory.CreateDirectory(full);
            string probe = Path.Combine(full, $".generate-{Guid.NewGuid():N}.probe");
            using (File.Create(probe, 1, FileOptions.DeleteOnClose)) { }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            if (made is not null) TryDelete(made);
            return $"--out: {directory} cannot be written ({FirstLine(e.Message)})";
        }
    }

    /// <summary>A list, or level files or images where the generator puts them.</summary>
    public static bool HoldsLevelFiles(string directory)
    {
        if (File.Exists(Path.Combine(directory, LevelCatalog.ListFileName))) return true;
        foreach (var (folder, pattern) in new[] { (LevelGenerator.TerritoryFolder, "*.json"), (LevelGenerator.FillFolder, "*.json"), ("images", "*.png") })
        {
            string sub = Path.Combine(directory, folder);
            if (Directory.Exists(sub) && Directory.EnumerateFiles(sub, pattern).Any()) return true;
        }
        return false;
    }

    public static int Run(Request request, TextWriter output, TextWriter error)
    {
        if (CheckOut(request.Out, request.Force) is { } refusal)
        {
            error.WriteLine($"{AppIdentity.Name}: {refusal}");
            return Program.UsageExit;
        }
        string full = Path.GetFullPath(request.Out);
        var result = LevelGenerator.Generate(request.Kind, request.Count, request.Seed, request.Difficulty);
        var written = new List<string>();
        try
        {
            foreach (var file in result.Files)
            {
                string path = Path.Combine(full, file.Path.Replace('/', Path.DirectorySeparatorChar));
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                AtomicFile.WriteAllBytes(path, file.Bytes);
                written.Add(path);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Half a folder of levels is no use: what this run wrote goes again.
            foreach (var path in written) TryDeleteFile(path);
            error.WriteLine($"{AppIdentity.Name}: --out: writing {request.Out} failed ({FirstLine(e.Message)}); nothing was kept");
            return 1;
        }
        foreach (var level in result.Levels)
        {
            string measure = level.Kind == LevelGenerator.TerritoryKind
                ? string.Create(CultureInfo.InvariantCulture, $"a random player loses {level.Measure * 100:F0}%")
                : string.Create(CultureInfo.InvariantCulture, $"a winning tap may land on {level.Measure * 100:F0}%");
            output.WriteLine($"{level.File,-44} {level.Name,-26} {level.Template,-17} {level.Shape,-8} {level.Players} {(level.Kind == LevelGenerator.TerritoryKind ? "players  " : level.Players == 1 ? "opponent " : "opponents")}  {measure}");
        }
        var errors = LevelCatalog.Validate(full, ContentTemplates.Levels);
        foreach (var line in LevelFileError.Listing(errors)) error.WriteLine(line);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{result.Levels.Count} {request.Kind} level{(result.Levels.Count == 1 ? "" : "s")} in {full} (seed {request.Seed}, difficulty {request.Difficulty:0.###}): {result.Drawn} drawn, {result.Refused} refused; play them with --levels-dir {request.Out}"));
        return errors.Count == 0 ? 0 : LevelTools.LevelErrorsExit;
    }

    private static string? FirstMissing(string full)
    {
        string? missing = null;
        for (string? d = full; d is not null && !Directory.Exists(d); d = Path.GetDirectoryName(d)) missing = d;
        return missing;
    }

    private static void TryDelete(string directory)
    {
        try
        {
            Directory.Delete(directory, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    private static void TryDeleteFile(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    private static string FirstLine(string s) => s.Split('\n')[0].Trim();
}
