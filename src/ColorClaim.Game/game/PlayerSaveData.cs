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
    public static string FilePath => DataDirectory.Resolve() + FileName;

    public static PlayerSaveData New() => new() { levelIndex = 0 };

    /// <summary>The stored record, or a new one at level 0 when the file is missing, empty or not a progress record. Never throws, never writes.</summary>
    public static PlayerSaveData Load()
    {
        try
        {
            return Serializer.TryRead(FilePath, out int index) ? new PlayerSaveData { levelIndex = index } : New();
        }
        catch (Exception)
        {
            // A bad file must never keep the game from starting; it is replaced by the next save.
            return New();
        }
    }

    /// <summary>True, with the record, only when the file holds a valid progress record. Never throws, never writes.</summary>
    internal static bool TryLoadStored(out PlayerSaveData stored)
    {
        stored = New();
        try
        {
            if (!Serializer.TryRead(FilePath, out int index)) return false;
            stored.levelIndex = index;
            return true;
        }
        catch (Exception)
        {
            return false;
        }
    }

    /// <summary>Replaces the file atomically: on any failure the old file stays as it was and the exception is passed on.</summary>
    public static void Save(PlayerSaveData playerData) => Save(playerData, wrap: null);

    internal static void Save(PlayerSaveData playerData, Func<Stream, Stream>? wrap)
    {
        ArgumentNullException.ThrowIfNull(playerData);
        string path = DataDirectory.Path + FileName;
        AtomicFile.Write(path, stream => Serializer.Write(stream, playerData.levelIndex), wrap);
    }

    public void Save() => Save(this);

    public PlayerSaveData SetDefault()
    {
        levelIndex = 0;
        return this;
    }
}
