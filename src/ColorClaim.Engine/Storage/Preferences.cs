using System.Text.Json;
using System.Text.Json.Serialization;

namespace ColorClaim.Engine;

/// <summary>
/// The key-value preference store: int values with a default, kept in memory and written to "preferences.json"
/// in the storage's folder on <see cref="Flush"/>. Each <see cref="Storage"/> has one (<see cref="Storage.Preferences"/>).
/// </summary>
public sealed class Preferences
{
    public const string FileName = "preferences.json";

    // Far above any real preferences file; a bigger one is not ours.
    private const int MaxFileLength = 1 << 20;

    private readonly Storage storage;
    private readonly Dictionary<string, int> values;

    internal Preferences(Storage storage)
    {
        this.storage = storage;
        values = Read(storage);
    }

    public string FilePath => storage.PathOf(FileName);

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (values) return values.TryGetValue(key, out int v) ? v : defaultValue;
    }

    public void SetInt(string key, int value)
    {
        lock (values) values[key] = value;
    }

    public bool HasKey(string key)
    {
        lock (values) return values.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        lock (values) values.Remove(key);
    }

    /// <summary>Writes the store to its file atomically. Failures are passed on to the caller.</summary>
    public void Flush()
    {
        byte[] json;
        lock (values) json = JsonSerializer.SerializeToUtf8Bytes(values, PreferencesJson.Default.DictionaryStringInt32);
        storage.Write(FileName, s => s.Write(json));
    }

    // A missing, odd or unreadable file is an empty store: preferences are never worth failing start-up over.
    private static Dictionary<string, int> Read(Storage storage)
    {
        if (!storage.TryRead(FileName, MaxFileLength, out var bytes) || bytes.Length == 0) return new();
        try
        {
            return JsonSerializer.Deserialize(bytes, PreferencesJson.Default.DictionaryStringInt32) ?? new();
        }
        catch (Exception ex) when (ex is JsonException or NotSupportedException or ArgumentException)
        {
            return new();
        }
    }
}

// The file's reader and writer made at build time: no reflection at start-up, and it works in a trimmed build.
[JsonSourceGenerationOptions(WriteIndented = true)]
[JsonSerializable(typeof(Dictionary<string, int>))]
internal sealed partial class PreferencesJson : JsonSerializerContext;
