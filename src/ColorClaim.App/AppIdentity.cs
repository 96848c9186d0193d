namespace ColorClaim.App;

/// <summary>The names the game goes by, which the engine is given rather than knowing.</summary>
public static class AppIdentity
{
    public const string Name = "ColorClaim";
    /// <summary>The folder under the platform's per-user data folder.</summary>
    public const string DataFolderName = "ColorClaim";
    /// <summary>Points the data folder elsewhere; the --data-dir flag wins over it.</summary>
    public const string DataDirVariable = "COLORCLAIM_DATA_DIR";
    public const string WindowTitle = "ColorClaim";
    /// <summary>The window's icon, beside the program.</summary>
    public const string IconFile = "colorclaim.png";
}
