using ColorClaim.Content;
using ColorClaim.Content.Tools;
using ColorClaim.Game;

namespace ColorClaim.App;

/// <summary>The designer's commands: check the level files, and play every level headless.</summary>
public static class LevelTools
{
    public const int LevelErrorsExit = 3;

    public static IReadOnlyList<LevelObjBase> Load(string? directory) =>
        directory is null ? LevelCatalog.LoadDefault() : LevelCatalog.Load(Path.GetFullPath(directory), ContentTemplates.Levels);

    public static int Check(string? directory, TextWriter output, TextWriter error)
    {
        string dir = directory is null ? LevelCatalog.DefaultDirectory : Path.GetFullPath(directory);
        var errors = LevelCatalog.Validate(dir, ContentTemplates.Levels);
        if (errors.Count == 0)
        {
            int count = LevelCatalog.Load(dir, ContentTemplates.Levels).Count;
            output.WriteLine($"{count} levels in {dir}: all good");
            return 0;
        }
        foreach (var e in errors) error.WriteLine(e);
        error.WriteLine($"{errors.Count} problem{(errors.Count == 1 ? "" : "s")} in {dir}");
        return LevelErrorsExit;
    }

    /// <summary>Draws the models' images into <paramref name="imagesDirectory"/> and prints each fill level's unreachable count; exit 1 when a file's count is off.</summary>
    public static int MakeFluidImages(string imagesDirectory, string? levelsDirectory, TextWriter output)
    {
        FluidImageTool.WriteImages(Path.GetFullPath(imagesDirectory), output);
        string dir = levelsDirectory is null ? LevelCatalog.DefaultDirectory : Path.GetFullPath(levelsDirectory);
        return FluidImageTool.ReportUnreachable(dir, output) == 0 ? 0 : 1;
    }

    /// <summary>Plays every level (or only <paramref name="only"/>); exit 0 when each reached a result without warnings.</summary>
    public static int Autoplay(string? directory, int? only, TextWriter output, TextWriter error)
    {
        IReadOnlyList<LevelObjBase> levels;
        try
        {
            levels = Load(directory);
        }
        catch (LevelLoadException e)
        {
            error.WriteLine(e.Message);
            return LevelErrorsExit;
        }
        var indices = only is int i ? new[] { ((i % levels.Count) + levels.Count) % levels.Count } : Enumerable.Range(0, levels.Count).ToArray();
        int bad = 0;
        foreach (int index in indices)
        {
            var result = LevelAutoplay.Play(levels, index);
            output.WriteLine(result);
            if (!result.Finished || result.Problems.Count > 0) bad++;
        }
        string levelsWord = indices.Length == 1 ? "level" : "levels";
        output.WriteLine(bad == 0 ? $"{indices.Length} {levelsWord} played to a result" : $"{bad} of {indices.Length} {levelsWord} had problems");
        return bad == 0 ? 0 : 1;
    }
}
