using System.Globalization;
using System.Text.Json;
using ColorClaim.Engine;

namespace ColorClaim.Content;

/// <summary>
/// Reads one JSON object field by field: every field must be declared by a read, so an unknown field, a missing
/// one, a repeated one or a value of the wrong kind is reported with its path instead of being guessed at.
/// </summary>
public sealed class StrictJsonObject
{
    private readonly JsonElement element;
    private readonly HashSet<string> known = new(StringComparer.Ordinal);

    private StrictJsonObject(JsonElement element, string path, LevelFileErrors errors)
    {
        this.element = element;
        Path = path;
        Errors = errors;
    }

    public string Path { get; }
    public LevelFileErrors Errors { get; }

    /// <summary>
    /// Parses a level file strictly (no comments, no trailing commas) and reads it with <paramref name="read"/>; the
    /// result only when nothing at all was reported for the file.
    /// </summary>
    public static T? ReadFile<T>(string file, string json, List<LevelFileError> errors, Func<JsonElement, LevelFileErrors, T?> read) where T : class
    {
        var report = new LevelFileErrors(file, errors);
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Disallow, AllowTrailingCommas = false });
        }
        catch (JsonException ex)
        {
            report.Add("", $"is not valid JSON ({ex.Message})");
            return null;
        }
        using (doc)
        {
            var result = read(doc.RootElement, report);
            return report.None ? result : null;
        }
    }

    /// <summary>The object at <paramref name="element"/>, or null (reported) when it is not an object.</summary>
    public static StrictJsonObject? Open(JsonElement element, string path, LevelFileErrors errors)
    {
        if (element.ValueKind != JsonValueKind.Object)
        {
            errors.Add(path, $"must be an object, found {Kind(element)}");
            return null;
        }
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in element.EnumerateObject())
            if (!seen.Add(p.Name)) errors.Add(Join(path, Shown(p.Name)), "appears more than once");
        return new StrictJsonObject(element, path, errors);
    }

    public string FieldPath(string name) => Join(Path, name);

    /// <summary>The field's value, or null (reported as missing).</summary>
    public JsonElement? Field(string name)
    {
        known.Add(name);
        if (element.TryGetProperty(name, out var value)) return value;
        Errors.Add(FieldPath(name), "is missing");
        return null;
    }

    public bool? Bool(string name)
    {
        if (Field(name) is not { } v) return null;
        if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) return v.GetBoolean();
        Errors.Add(FieldPath(name), $"must be true or false, found {Kind(v)}");
        return null;
    }

    public int? Int(string name) => Field(name) is { } v ? ReadInt(v, FieldPath(name), Errors) : null;

    public float? Float(string name)
    {
        if (Field(name) is not { } v) return null;
        if (v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out float f) && float.IsFinite(f)) return f;
        Errors.Add(FieldPath(name), $"must be a finite number, found {Kind(v)}");
        return null;
    }

    public string? String(string name)
    {
        if (Field(name) is not { } v) return null;
        if (v.ValueKind == JsonValueKind.String) return v.GetString();
        Errors.Add(FieldPath(name), $"must be a string, found {Kind(v)}");
        return null;
    }

    /// <summary>A colour written "#RRGGBB".</summary>
    public Color? Color(string name)
    {
        if (String(name) is not { } text) return null;
        if (text.Length == 7 && Engine.Color.TryParseHex(text, out var color)) return color;
        Errors.Add(FieldPath(name), $"must be a colour written \"#RRGGBB\", found {Quote(text)}");
        return null;
    }

    /// <summary>A vector written as an array of <paramref name="length"/> finite numbers, such as [0.5, 0.25].</summary>
    public float[]? Vector(string name, int length)
    {
        if (Field(name) is not { } v) return null;
        if (v.ValueKind == JsonValueKind.Array && v.GetArrayLength() == length)
        {
            var values = new float[length];
            int i = 0;
            foreach (var e in v.EnumerateArray())
            {
                if (e.ValueKind != JsonValueKind.Number || !e.TryGetSingle(out float f) || !float.IsFinite(f)) break;
                values[i++] = f;
            }
            if (i == length) return values;
        }
        Errors.Add(FieldPath(name), $"must be an array of {length} finite numbers, found {Kind(v)}");
        return null;
    }

    public StrictJsonObject? Object(string name) => Field(name) is { } v ? Open(v, FieldPath(name), Errors) : null;

    public JsonElement[]? Array(string name)
    {
        if (Field(name) is not { } v) return null;
        if (v.ValueKind == JsonValueKind.Array) return v.EnumerateArray().ToArray();
        Errors.Add(FieldPath(name), $"must be an array, found {Kind(v)}");
        return null;
    }

    /// <summary>Reports every field that no read asked for. Call after the last read.</summary>
    public void RejectUnknownFields()
    {
        foreach (var p in element.EnumerateObject())
            if (!known.Contains(p.Name))
                Errors.Add(FieldPath(Shown(p.Name)), $"is not a known field (expected one of: {string.Join(", ", known)})");
    }

    public static int? ReadInt(JsonElement v, string path, LevelFileErrors errors)
    {
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i)) return i;
        errors.Add(path, $"must be a whole number in the 32-bit range, found {Kind(v)}");
        return null;
    }

    public static string Kind(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => $"the string {Quote(v.GetString() ?? "")}",
        JsonValueKind.Number when v.GetRawText() is { Length: > MaxShown } raw => $"a number of {raw.Length} characters",
        JsonValueKind.Number => $"the number {v.GetRawText()}",
        JsonValueKind.True or JsonValueKind.False => v.GetRawText(),
        JsonValueKind.Null => "null",
        _ => v.ValueKind.ToString().ToLower(CultureInfo.InvariantCulture),
    };

    public static string Join(string path, string name) => path.Length == 0 ? name : path + "." + name;

    /// <summary>
    /// False, reported with <paramref name="why"/>, when a number read for <paramref name="name"/> lies outside
    /// [<paramref name="min"/>, <paramref name="max"/>]; true when it is inside or was not read (already reported).
    /// </summary>
    public bool InRange(string name, float? value, float min, float max, string why)
    {
        if (value is not { } v || (v >= min && v <= max)) return true;
        Errors.Add(FieldPath(name), FormattableString.Invariant($"must be {min} to {max} ({why}), found {v}"));
        return false;
    }

    /// <summary>How many characters of a value an error shows.</summary>
    public const int MaxShown = 40;

    /// <summary>
    /// A value from a file as an error shows it: control characters (NUL among them) escaped, and a long one cut to
    /// its first <see cref="MaxShown"/> characters, so a value of a megabyte never makes an error line of one.
    /// </summary>
    public static string Shown(string value)
    {
        var text = new System.Text.StringBuilder();
        foreach (char c in value.Length > MaxShown ? value[..MaxShown] : value)
        {
            if (c == '\0') text.Append("\\0");
            else if (char.IsControl(c)) text.Append(CultureInfo.InvariantCulture, $"\\u{(int)c:X4}");
            else text.Append(c);
        }
        return value.Length > MaxShown ? $"{text}..." : text.ToString();
    }

    /// <summary>A value in quotes as an error shows it (<see cref="Shown"/>), with its length when it was cut.</summary>
    public static string Quote(string value) =>
        value.Length > MaxShown ? $"\"{Shown(value)}\" ({value.Length} characters)" : $"\"{Shown(value)}\"";

    /// <summary>
    /// A path field: a non-empty relative path inside the folder the file lives in (no NUL, no root, no "." or ".."
    /// part), ending in <paramref name="extension"/> when one is given. Null, reported, when it is not.
    /// </summary>
    public string? RelativePath(string name, string? extension = null)
    {
        if (String(name) is not { } path) return null;
        string? why = path.Contains('\0') ? "has a NUL character, which no file name can hold"
            : !IsPlainRelativePath(path) ? "must be a relative path inside the levels folder"
            : extension is not null && !path.EndsWith(extension, StringComparison.Ordinal) ? $"must name a {extension} file"
            : null;
        if (why is null) return path;
        Errors.Add(FieldPath(name), $"{Quote(path)} {why}");
        return null;
    }

    internal static bool IsPlainRelativePath(string file) =>
        file.Length > 0 && !System.IO.Path.IsPathRooted(file) && !file.Split('/', '\\').Any(part => part is "" or "." or "..");
}
