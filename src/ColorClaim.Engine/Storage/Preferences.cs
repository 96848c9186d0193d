using System.Text.Json;

namespace ColorClaim.Engine;

/// <summary>
/// The key-value preference store: int values with a default, kept in memory and written to
/// "preferences.json" in the data directory on <see cref="Flush"/>. A store is bound to the directory that was
/// current when it was first used, so a scoped data directory gets a store of its own.
/// </summary>
public sealed class Preferences
{
    public const string FileName = "preferences.json";

    private static readonly Dictionary<string, Preferences> Stores = new();
    private readonly Dictionary<string, int> values;

    private Preferences(string filePath)
    {
        FilePath = filePath;
        values = Read(filePath);
    }

    public string FilePath { get; }

    /// <summary>The store of the current data directory.</summary>
    public static Preferences Current
    {
        get
        {
            string dir = DataDirectory.Resolve();
            lock (Stores)
            {
                if (!Stores.TryGetValue(dir, out var store))
                    Stores[dir] = store = new Preferences(dir + "/" + FileName);
                return store;
            }
        }
    }

    /// <summary>
    /// Drops the current data directory's cached store so the next use reads its file again (a restart of the app,
    /// in tests). Stores of other directories, which tests running alongside may hold, are kept.
    /// </summary>
    public static void ForgetLoaded()
    {
        string dir = DataDirectory.Resolve();
        lock (Stores) Stores.Remove(dir);
    }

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
        string json;
        lock (values) json = JsonSerializer.Serialize(values, new JsonSerializerOptions { WriteIndented = true });
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(FilePath)!);
        AtomicFile.WriteAllText(FilePath, json);
    }

    // A missing or unreadable file is an empty store: preferences are never worth failing start-up over.
    private static Dictionary<string, int> Read(string path)
    {
        try
        {
            if (!File.Exists(path)) return new();
            var info = new FileInfo(path);
            if (info.Length > 1 << 20) return new();
            return JsonSerializer.Deserialize<Dictionary<string, int>>(File.ReadAllText(path)) ?? new();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException or NotSupportedException)
        {
            return new();
        }
    }
}
