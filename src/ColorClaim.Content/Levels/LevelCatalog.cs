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

    // The registered kinds and what is built from them, replaced whole on a registration so a reader on another
    // thread sees either the old set or the new one.
    private sealed record Registry(LevelKind[] Kinds, Dictionary<string, LevelKind> ByName, LevelTemplateSet Templates)
    {
        public static Registry Of(LevelKind[] kinds)
        {
            var templates = new LevelTemplateSet();
            foreach (var kind in kinds)
                foreach (var (name, template) in kind.Templates) templates.Add(name, template);
            return new(kinds, kinds.ToDictionary(k => k.Name, StringComparer.Ordinal), templates);
        }
    }

    private static readonly object RegisterGate = new();
    private static Registry registry = Registry.Of([PuzzleLevelFile.Kind, FluidLevelFile.Kind]);

    /// <summary>The kinds a list entry may name, in registration order: the shipped ones first.</summary>
    public static IReadOnlyList<LevelKind> Kinds => registry.Kinds;

    /// <summary>The controller templates of every registered kind, which level files may name.</summary>
    public static LevelTemplateSet Templates => registry.Templates;

    /// <summary>
    /// Adds a kind of level, the one line a new kind adds outside its own folders: from then on level lists may name
    /// it, its files may name its templates, and the map, the scripted player and the designers' tools know it.
    /// Registering a kind again changes nothing; another kind of a registered name or template name is refused.
    /// </summary>
    public static void Register(LevelKind kind)
    {
        ArgumentNullException.ThrowIfNull(kind);
        lock (RegisterGate)
        {
            var known = registry;
            if (known.Kinds.Contains(kind)) return;
            if (known.ByName.ContainsKey(kind.Name)) throw new ArgumentException($"a level kind named \"{kind.Name}\" is registered already", nameof(kind));
            foreach (var (name, _) in kind.Templates)
                if (known.Templates.TryGet(name, out _)) throw new ArgumentException($"a level template named \"{name}\" is registered already", nameof(kind));
            registry = Registry.Of([.. known.Kinds, kind]);
        }
    }

    /// <summary>The kind whose levels run on <paramref name="controller"/>, or null for a controller of none.</summary>
    public static LevelKind? KindOf(LevelControllerBase controller) =>
        Kinds.FirstOrDefault(k => k.ControllerType.IsInstanceOfType(controller));

    /// <summary>The kind <paramref name="level"/> was read as; for a level made in code, the first kind that reads
    /// its asset class. Null for a level of no registered kind.</summary>
    public static LevelKind? KindOf(LevelObjBase level)
    {
        var known = registry;
        if (level.kind.Length > 0) return known.ByName.GetValueOrDefault(level.kind);
        return known.Kinds.FirstOrDefault(k => k.LevelType == level.GetType());
    }

    /// <summary>content/levels beside the running program.</summary>
    public static string DefaultDirectory => Path.Combine(AppContext.BaseDirectory, "content", "levels");

    /// <summary>The shipped levels with the shipped templates; throws <see cref="LevelLoadException"/> listing every error.</summary>
    public static IReadOnlyList<LevelObjBase> LoadDefault() => Load(DefaultDirectory, Templates);

    /// <remarks>The game's load leaves out what only the level checker needs: the unreachable white count of each
    /// fill-colour image is worked out again from the image by <see cref="Validate(ContentFolder, LevelTemplateSet, out IReadOnlyList{LevelObjBase})"/>
    /// (the level checker and the shipped levels' tests), not at every start.</remarks>
    public static IReadOnlyList<LevelObjBase> Load(string directory, LevelTemplateSet templates) => Load(directory, templates, new LevelImages());

    /// <summary>As <see cref="Load(string, LevelTemplateSet)"/>, with the surface images kept in <paramref name="images"/>
    /// for every list read with it.</summary>
    public static IReadOnlyList<LevelObjBase> Load(string directory, LevelTemplateSet templates, LevelImages images)
    {
        var errors = new List<LevelFileError>();
        var levels = Read(new ContentFolder(directory), templates, errors, recount: false, images);
        if (errors.Count > 0) throw new LevelLoadException(errors);
        return levels;
    }

    /// <summary>Every error in the level list and its files; empty when all of them load.</summary>
    public static IReadOnlyList<LevelFileError> Validate(string directory, LevelTemplateSet templates) =>
        Validate(new ContentFolder(directory), templates, out _);

    /// <summary>
    /// Every error in the level list and its files, read from <paramref name="files"/> in one pass; the levels, in list
    /// order, are those that loaded. Each file is read and checked once however many entries name it.
    /// </summary>
    public static IReadOnlyList<LevelFileError> Validate(ContentFolder files, LevelTemplateSet templates, out IReadOnlyList<LevelObjBase> levels)
    {
        var errors = new List<LevelFileError>();
        levels = Read(files, templates, errors);
        return errors;
    }

    public static IReadOnlyList<LevelFileError> ValidateDefault() => Validate(DefaultDirectory, Templates);

    /// <summary>
    /// The longest level list read. Far beyond any list played through (a level takes a minute), and it keeps a
    /// damaged or generated list from costing minutes before the first level.
    /// </summary>
    public const int MaxListEntries = 10_000;

    private static List<LevelObjBase> Read(ContentFolder files, LevelTemplateSet templates, List<LevelFileError> errors, bool recount = true, LevelImages? images = null)
    {
        var levels = new List<LevelObjBase>();
        var kinds = registry.ByName;
        var sources = new LevelSources(files, templates) { RecountsDerivedFields = recount, Images = images ?? new LevelImages() };
        var entries = ReadList(files, kinds, errors);
        // A file named by many entries is read and checked once: its level (or its errors) serve every entry.
        var distinct = entries.Distinct().ToList();
        var fileNames = distinct.Select(e => e.file).Distinct(StringComparer.Ordinal).ToArray();
        var texts = new Dictionary<string, (bool ok, string text, string problem)>(StringComparer.Ordinal);
        // The files are read and decoded side by side (the game opens its window meanwhile); each keeps its own
        // errors, and both the levels and the errors come out in list order.
        var read = new LevelObjBase?[distinct.Count];
        var found = new List<LevelFileError>[distinct.Count];
        try
        {
            var textOf = new (bool ok, string text, string problem)[fileNames.Length];
            Parallel.For(0, fileNames.Length, i => textOf[i] = (TryReadText(files, fileNames[i], out var t, out var p), t, p));
            for (int i = 0; i < fileNames.Length; i++) texts[fileNames[i]] = textOf[i];
            Parallel.For(0, distinct.Count, i => ReadOne(i));
        }
        catch (AggregateException e) when (e.InnerExceptions.Count > 0)
        {
            // A fault in one file's reading surfaces as itself, as it did when the files were read one by one.
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerExceptions[0]).Throw();
        }
        void ReadOne(int i)
        {
            var (kind, file) = distinct[i];
            found[i] = new List<LevelFileError>();
            var (ok, text, problem) = texts[file];
            if (!ok)
            {
                found[i].Add(new LevelFileError(file, "", problem));
                return;
            }
            read[i] = kinds[kind].Read(file, text, sources, found[i]);
            if (read[i] is { } level) level.file = file;
        }
        var index = new Dictionary<(string, string), int>();
        for (int i = 0; i < distinct.Count; i++)
        {
            index[distinct[i]] = i;
            errors.AddRange(found[i]);
        }
        foreach (var entry in entries)
            if (read[index[entry]] is { } level) levels.Add(level);
        if (entries.Count == 0 && errors.Count == 0)
            errors.Add(new LevelFileError(ListFileName, "levels", "must name at least one level file"));
        return levels;
    }

    private static List<(string kind, string file)> ReadList(ContentFolder files, Dictionary<string, LevelKind> kinds, List<LevelFileError> errors)
    {
        var entries = new List<(string, string)>();
        var report = new LevelFileErrors(ListFileName, errors);
        if (!TryReadText(files, ListFileName, out string text, out string problem))
        {
            report.Add("", $"cannot be read from {files.Directory}: it {problem}");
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
            if (list.Length > MaxListEntries)
            {
                report.Add("levels", $"lists {list.Length} levels; a list may hold at most {MaxListEntries}");
                return entries;
            }
            for (int i = 0; i < list.Length; i++)
            {
                var entry = StrictJsonObject.Open(list[i], $"levels[{i}]", report);
                if (entry is null) continue;
                string? kind = entry.String("kind");
                string? file = entry.RelativePath("file");
                entry.RejectUnknownFields();
                if (kind is not null && !kinds.ContainsKey(kind))
                {
                    report.Add(entry.FieldPath("kind"), $"{StrictJsonObject.Quote(kind)} is not a level kind (known: {string.Join(", ", kinds.Keys)})");
                    kind = null;
                }
                if (kind is not null && file is not null) entries.Add((kind, file));
            }
        }
        return entries;
    }

    // Far above any level file; a bigger one is not a level.
    internal const int MaxFileLength = 16 << 20;

    // Only regular files are read, never with a blocking open: a FIFO in the levels folder would hang the start.
    private static bool TryReadText(ContentFolder files, string relativePath, out string text, out string problem)
    {
        text = "";
        if (!files.TryRead(relativePath, MaxFileLength, out var bytes, out problem)) return false;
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
}
