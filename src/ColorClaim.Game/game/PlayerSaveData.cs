using ColorClaim.Engine;

namespace ColorClaim.Game;

/// <summary>
/// The player's progress: the progression index of the level to play next, kept in "/state.s" in the data
/// directory as a one-record MS-NRBF stream.
/// </summary>
public class PlayerSaveData
{
    public const string FileName = "/state.s";

    // One reader and writer for every load and save.
    private static readonly ProgressFileFormat Serializer = new(typeof(PlayerSaveData).Assembly.GetName().Name ?? "ColorClaim.Game");

    /// <summary>0 in a new record, the level after the one won after a win. Not wrapped to the level list.</summary>
    public int levelIndex;

    /// <summary>The file's path: the data directory followed directly by "/state.s".</summary>
    public static string FilePath => CurrentStorage.PathOf(FileName);

    public static PlayerSaveData New() => new() { levelIndex = 0 };

    /// <summary>The stored record of the current scene's storage, or a new one at level 0. Never throws, never writes.</summary>
    public static PlayerSaveData Load() => Scene.Current is { } scene ? Load(scene.Storage) : New();

    /// <summary>The stored record, or a new one at level 0 when the file is missing, empty, odd or not a progress record. Never throws, never writes.</summary>
    public static PlayerSaveData Load(Storage storage) => TryLoadStored(storage, out var stored) ? stored : New();

    /// <summary>True, with the record, only when the file holds a valid progress record. Never throws, never writes.</summary>
    internal static bool TryLoadStored(Storage storage, out PlayerSaveData stored)
    {
        stored = New();
        try
        {
            if (!storage.TryRead(FileName, ProgressFileFormat.MaxFileLength, out var bytes) || bytes.Length == 0) return false;
            if (!ProgressFileFormat.TryRead(bytes, out int index)) return false;
            stored.levelIndex = index;
            return true;
        }
        catch (Exception)
        {
            // A bad file must never keep the game from starting; it is replaced by the next save.
            return false;
        }
    }

    /// <summary>Replaces the file of the current scene's storage atomically: on any failure the old file stays as it was and the exception is passed on.</summary>
    public static void Save(PlayerSaveData playerData) => Save(CurrentStorage, playerData);

    public static void Save(Storage storage, PlayerSaveData playerData, Func<Stream, Stream>? wrap = null)
    {
        ArgumentNullException.ThrowIfNull(storage);
        ArgumentNullException.ThrowIfNull(playerData);
        storage.Write(FileName, stream => Serializer.Write(stream, playerData.levelIndex), wrap);
    }

    private static Storage CurrentStorage => Scene.Current?.Storage
        ?? throw new InvalidOperationException("Progress is kept in a scene's storage, and no scene is current");

    public void Save() => Save(this);

    public PlayerSaveData SetDefault()
    {
        levelIndex = 0;
        return this;
    }
}
