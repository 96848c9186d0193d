using System.Text.Json;
using ColorClaim.Engine;
using ColorClaim.Game;

namespace ColorClaim.Content;

/// <summary>
/// The shipped level list: content/levels/levels.json names the level files in play order, each with its kind.
/// Loading is all or nothing: any error in the list or in one of its files stops the load, and every error found
/// is reported at once.
/// </summary>
public static class LevelCatalog
{
    public const string ListFileName = "levels.json";

    /// <summary>The kinds a list entry may name. A new kind of level registers its reader here, once.</summary>
    public static IReadOnlyList<LevelKind> Kinds { get; } =
    [
        PuzzleLevelFile.Kind,
        FluidLevelFile.Kind,
    ];

    private static readonly Dictionary<string, LevelKind> KindsByName = Kinds.ToDictionary(k => k.Name, StringComparer.Ordinal);

    /// <summary>content/levels beside the running program.</summary>
    public static string DefaultDirectory => Path.Combine(AppContext.BaseDirectory, "content", "levels");

    /// <summary>The shipped levels with the shipped templates; throws <see cref="LevelLoadException"/> listing every error.</summary>
    public static IReadOnlyList<LevelObjBase> LoadDefault() => Load(DefaultDirectory, ContentTemplates.Levels);

    public static IReadOnlyList<LevelObjBase> Load(string directory, LevelTemplateSet templates)
    {
        var errors = new List<LevelFileError>();
        var levels = Read(directory, templates, errors);
        if (errors.Count > 0) throw new LevelLoadException(errors);
        return levels;
    }

    /// <summary>Every error in the level list and its files; empty when all of them load.</summary>
    public static IReadOnlyList<LevelFileError> Validate(string directory, LevelTemplateSet templates)
    {
        var errors = new List<LevelFileError>();
        Read(directory, templates, errors);
        return errors;
    }

    public static IReadOnlyList<LevelFileError> ValidateDefault() => Validate(DefaultDirectory, ContentTemplates.Levels);

    private static List<LevelObjBase> Read(string directory, LevelTemplateSet templates, List<LevelFileError> errors)
    {
        var levels = new List<LevelObjBase>();
        var sources = new LevelSources(directory, templates);
        var entries = ReadList(directory, errors);
        // The files are read and decoded side by side (the game opens its window meanwhile); each keeps its own
        // errors, and both the levels and the errors come out in list order.
        var read = new LevelObjBase?[entries.Count];
        var found = new List<LevelFileError>[entries.Count];
        try
        {
            Parallel.For(0, entries.Count, i => ReadOne(i));
        }
        catch (AggregateException e) when (e.InnerExceptions.Count > 0)
        {
            // A fault in one file's reading surfaces as itself, as it did when the files were read one by one.
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerExceptions[0]).Throw();
        }
        void ReadOne(int i)
        {
            var (kind, file) = entries[i];
            found[i] = new List<LevelFileError>();
            if (!TryReadText(Path.Combine(directory, file), out string text, out string problem))
            {
                found[i].Add(new LevelFileError(file, "", problem));
                return;
            }
            read[i] = KindsByName[kind].Read(file, text, sources, found[i]);
            if (read[i] is { } level) level.file = file;
        }
        for (int i = 0; i < entries.Count; i++)
        {
            errors.AddRange(found[i]);
            if (read[i] is { } level) levels.Add(level);
        }
        if (entries.Count == 0 && errors.Count == 0)
            errors.Add(new LevelFileError(ListFileName, "levels", "must name at least one level file"));
        return levels;
    }

    private static List<(string kind, string file)> ReadList(string directory, List<LevelFileError> errors)
    {
        var entries = new List<(string, string)>();
        var report = new LevelFileErrors(ListFileName, errors);
        if (!TryReadText(Path.Combine(directory, ListFileName), out string text, out string problem))
        {
            report.Add("", $"cannot be read from {directory}: it {problem}");
            return entries;
        }
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text);
        }
        catch (JsonException ex)
        {
            report.Add("", $"is not valid JSON ({ex.Message})");
            return entries;
        }
        using (doc)
        {
            var root = StrictJsonObject.Open(doc.RootElement, "", report);
            var list = root?.Array("levels");
            root?.RejectUnknownFields();
            if (list is null) return entries;
            for (int i = 0; i < list.Length; i++)
            {
                var entry = StrictJsonObject.Open(list[i], $"levels[{i}]", report);
                if (entry is null) continue;
                string? kind = entry.String("kind");
                string? file = entry.String("file");
                entry.RejectUnknownFields();
                if (kind is not null && !KindsByName.ContainsKey(kind))
                {
                    report.Add(entry.FieldPath("kind"), $"\"{kind}\" is not a level kind (known: {string.Join(", ", KindsByName.Keys)})");
                    kind = null;
                }
                if (file is not null && file.Contains('\0'))
                {
                    report.Add(entry.FieldPath("file"), $"\"{file.Replace("\0", "\\0")}\" has a NUL character, which no file name can hold");
                    file = null;
                }
                if (file is not null && !IsPlainRelativePath(file))
                {
                    report.Add(entry.FieldPath("file"), $"\"{file}\" must be a relative path inside the levels folder");
                    file = null;
                }
                if (kind is not null && file is not null) entries.Add((kind, file));
            }
        }
        return entries;
    }

    // Far above any level file; a bigger one is not a level.
    private const int MaxFileLength = 16 << 20;

    // Only regular files are read, never with a blocking open: a FIFO in the levels folder would hang the start.
    private static bool TryReadText(string path, out string text, out string problem)
    {
        text = "";
        if (!RegularFile.TryReadAllBytes(path, MaxFileLength, out var bytes, out problem)) return false;
        try
        {
            text = new System.Text.UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes).TrimStart('\uFEFF');
            return true;
        }
        catch (System.Text.DecoderFallbackException)
        {
            problem = "is not UTF-8 text";
            return false;
        }
    }

    internal static bool IsPlainRelativePath(string file) =>
        file.Length > 0 && !Path.IsPathRooted(file) && !file.Split('/', '\\').Any(part => part is "" or "." or "..");
}
