using ColorClaim.Engine;

namespace ColorClaim.App;

/// <summary>
/// The data folder a run of the game uses: the --data-dir flag, else the environment variable, else the user's
/// data folder. One copy of the game uses a folder at a time; where no folder can be made, the game plays on with
/// its progress in memory.
/// </summary>
public sealed class DataFolder : IDisposable
{
    private readonly FolderLock? folderLock;

    private DataFolder(Storage storage, FolderLock? folderLock)
    {
        Storage = storage;
        this.folderLock = folderLock;
    }

    public Storage Storage { get; }

    /// <summary>
    /// The folder's path; false, with a line naming where the path came from, when it names something that can
    /// never be a folder (a file, an empty name).
    /// </summary>
    public static bool TryResolve(string? flag, out string dir, out string refusal)
    {
        dir = "";
        refusal = "";
        string source = flag is not null ? "--data-dir" : AppIdentity.DataDirVariable;
        string? chosen = flag ?? Environment.GetEnvironmentVariable(AppIdentity.DataDirVariable);
        if (flag is not null && string.IsNullOrWhiteSpace(flag))
        {
            refusal = "--data-dir needs a folder name (it was given an empty one)";
            return false;
        }
        if (chosen is not null && chosen.Contains('\0'))
        {
            refusal = $"{source}: the folder name has a NUL character in it";
            return false;
        }
        // Bytes that are not UTF-8 arrive as replacement characters: the folder made would not be the one named.
        if (chosen is not null && chosen.Contains('\uFFFD'))
        {
            refusal = $"{source}: the folder name is not valid UTF-8 text";
            return false;
        }
        try
        {
            dir = DataDirectory.Resolve(AppIdentity.DataFolderName, AppIdentity.DataDirVariable);
            if (flag is not null) dir = DataDirectory.Normalise(flag);
        }
        catch (Exception e) when (e is ArgumentException or IOException or NotSupportedException)
        {
            refusal = $"{source}: '{chosen}' is not a usable folder name ({e.Message})";
            return false;
        }
        // Otherwise the folder's creation fails later with a message that does not say which path was meant.
        if (File.Exists(dir))
        {
            refusal = chosen is not null ? $"{source}: '{chosen}' is a file, not a folder" : $"the data folder '{dir}' is a file, not a folder";
            return false;
        }
        return true;
    }

    /// <summary>
    /// Opens <paramref name="dir"/> for this run, creating it. Null, after saying so on <paramref name="error"/>,
    /// when another copy of the game is using it. A folder that cannot be made gives storage in memory, said once.
    /// </summary>
    public static DataFolder? Open(string dir, TextWriter error)
    {
        try
        {
            Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error.WriteLine($"warning: the data folder {dir} cannot be created ({e.Message}); playing on without saving progress");
            return new DataFolder(Storage.InMemory(), null);
        }
        FolderLock? held;
        try
        {
            held = FolderLock.TryAcquire(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Rare (a file system without locks): the game still plays, and the player knows two copies could clash.
            error.WriteLine($"warning: the data folder {dir} cannot be locked ({e.Message}); a second copy of the game could use it at the same time");
            return new DataFolder(Storage.InFolder(dir), null);
        }
        if (held is null)
        {
            error.WriteLine($"{AppIdentity.Name}: another copy of the game is using the data folder {dir}; close it first, or give this one its own folder with --data-dir");
            return null;
        }
        return new DataFolder(Storage.InFolder(dir), held);
    }

    public void Dispose() => folderLock?.Dispose();
}
