using System.Globalization;
using System.Text.Json;
using ColorClaim.Engine;

namespace ColorClaim.Game;

/// <summary>
/// Stars, best shares and tries per level, kept in "records.json" beside the progress file and keyed by the level
/// file's name, so a reordered or longer level list keeps them. The file is a small JSON document with a version
/// field, replaced atomically. It never touches the progress: a file that is missing, empty, damaged, too big or
/// not a regular file means no records yet (said once in the log), and a damaged one is kept aside as
/// "records.damaged.json" before the first save replaces it.
/// </summary>
public sealed class LevelRecords
{
    public const string FileName = "records.json";
    public const string DamagedFileName = "records.damaged.json";
    public const int Version = 1;

    /// <summary>Far above a thousand levels' records; a bigger file is not ours.</summary>
    public const int MaxFileLength = 256 * 1024;

    private readonly SortedDictionary<string, LevelRecord> levels = new(StringComparer.Ordinal);
    private byte[]? damaged;

    public IReadOnlyDictionary<string, LevelRecord> Levels => levels;

    /// <summary>The key a level's records go under: its file in the level list, else its name.</summary>
    public static string KeyOf(LevelObjBase level)
    {
        ArgumentNullException.ThrowIfNull(level);
        return level.file.Length > 0 ? level.file : level.ToString();
    }

    public LevelRecord? Get(LevelObjBase level) => levels.GetValueOrDefault(KeyOf(level));

    public int StarsOf(LevelObjBase level) => Get(level)?.Stars ?? 0;

    /// <summary>Stars earned over <paramref name="list"/>, out of three a level.</summary>
    public int TotalStars(IEnumerable<LevelObjBase> list) => list.Sum(StarsOf);

    public int LevelsWon(IEnumerable<LevelObjBase> list) => list.Count(l => Get(l) is { Won: true });

    /// <summary>Adds one finished play; true when <paramref name="share"/> of a win beats the level's best so far.
    /// Stars never go down.</summary>
    public bool Add(LevelObjBase level, bool won, float share, int stars)
    {
        string key = KeyOf(level);
        if (!levels.TryGetValue(key, out var record)) levels[key] = record = new LevelRecord();
        record.Tries = record.Tries == int.MaxValue ? int.MaxValue : record.Tries + 1;
        if (!won) return false;
        share = float.IsFinite(share) ? Math.Clamp(share, 0f, 1f) : 0f;
        record.Stars = Math.Max(record.Stars, Math.Clamp(stars, 1, LevelStars.Max));
        if (share <= record.BestShare) return false;
        record.BestShare = share;
        return true;
    }

    /// <summary>The stored records, or none when there are none to read; a reason other than a missing file is
    /// logged once, as a warning. Never throws, never writes.</summary>
    public static LevelRecords Load(Storage storage, Logger log)
    {
        ArgumentNullException.ThrowIfNull(storage);
        ArgumentNullException.ThrowIfNull(log);
        var records = new LevelRecords();
        if (!storage.TryRead(FileName, MaxFileLength, out var bytes, out string problem))
        {
            if (problem == "does not exist") log.Info($"Level records: no {FileName} yet");
            else log.Warning($"Level records: {FileName} {problem}; starting without records");
            return records;
        }
        if (bytes.Length == 0)
        {
            log.Warning($"Level records: {FileName} is empty; starting without records");
            return records;
        }
        if (!TryParse(bytes, records.levels, out string fault))
        {
            records.levels.Clear();
            records.damaged = bytes;
            log.Warning($"Level records: {FileName} {fault}; starting without records (the file is kept as {DamagedFileName})");
        }
        return records;
    }

    /// <summary>Replaces the file atomically; a damaged file read at load is first kept aside. Failures are passed
    /// on. <paramref name="wrap"/> may put a stream over the file's (see <see cref="Storage.Write"/>).</summary>
    public void Save(Storage storage, Func<Stream, Stream>? wrap = null)
    {
        ArgumentNullException.ThrowIfNull(storage);
        if (damaged is { } bad)
        {
            storage.Write(DamagedFileName, s => s.Write(bad));
            damaged = null;
        }
        storage.Write(FileName, Write, wrap);
    }

    private void Write(Stream stream)
    {
        using var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        json.WriteStartObject();
        json.WriteNumber("version", Version);
        json.WriteStartObject("levels");
        foreach (var (key, r) in levels)
        {
            json.WriteStartObject(key);
            json.WriteNumber("stars", r.Stars);
            // Rounded: a share is shown in whole percent, and short numbers keep the file readable.
            json.WriteNumber("bestShare", Math.Round((double)r.BestShare, 4));
            json.WriteNumber("tries", r.Tries);
            json.WriteEndObject();
        }
        json.WriteEndObject();
        json.WriteEndObject();
    }

    private static bool TryParse(byte[] bytes, IDictionary<string, LevelRecord> into, out string fault)
    {
        fault = "";
        try
        {
            using var doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { MaxDepth = 8 });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return Fail("is not a JSON object", out fault);
            if (!root.TryGetProperty("version", out var version) || version.ValueKind != JsonValueKind.Number)
                return Fail("has no version number", out fault);
            if (!version.TryGetInt32(out int v) || v != Version)
                return Fail($"has version {version.GetRawText()}, and this game reads version {Version}", out fault);
            if (!root.TryGetProperty("levels", out var list) || list.ValueKind != JsonValueKind.Object)
                return Fail("has no \"levels\" object", out fault);
            foreach (var entry in list.EnumerateObject())
            {
                if (!TryReadRecord(entry.Value, out var record, out string what))
                    return Fail($"has a bad record for \"{entry.Name}\": {what}", out fault);
                into[entry.Name] = record;
            }
            return true;
        }
        catch (JsonException e)
        {
            return Fail($"is not valid JSON ({e.Message.Split('.')[0]})", out fault);
        }
    }

    private static bool TryReadRecord(JsonElement e, out LevelRecord record, out string what)
    {
        record = new LevelRecord();
        what = "";
        if (e.ValueKind != JsonValueKind.Object) return Fail("not an object", out what);
        if (!Int(e, "stars", 0, LevelStars.Max, out int stars, out what)) return false;
        if (!Int(e, "tries", 0, int.MaxValue, out int tries, out what)) return false;
        if (!e.TryGetProperty("bestShare", out var share) || share.ValueKind != JsonValueKind.Number
            || !share.TryGetDouble(out double s) || !(s >= 0 && s <= 1))
            return Fail("bestShare must be a number from 0 to 1", out what);
        record.Stars = stars;
        record.Tries = tries;
        record.BestShare = (float)s;
        return true;
    }

    private static bool Int(JsonElement e, string name, int min, int max, out int value, out string what)
    {
        value = 0;
        what = "";
        if (e.TryGetProperty(name, out var p) && p.ValueKind == JsonValueKind.Number && p.TryGetInt32(out value) && value >= min && value <= max)
            return true;
        return Fail(string.Format(CultureInfo.InvariantCulture, "{0} must be a whole number from {1} to {2}", name, min, max), out what);
    }

    private static bool Fail(string message, out string fault)
    {
        fault = message;
        return false;
    }
}
