namespace ColorClaim.Content;

/// <summary>The level list or a level file is wrong; the game does not start with it. Carries every error found.</summary>
public sealed class LevelLoadException : Exception
{
    public LevelLoadException(IReadOnlyList<LevelFileError> errors)
        : base(Describe(errors)) => Errors = errors;

    public IReadOnlyList<LevelFileError> Errors { get; }

    private static string Describe(IReadOnlyList<LevelFileError> errors) =>
        $"{errors.Count} error(s) in the level files:" + Environment.NewLine +
        string.Join(Environment.NewLine, LevelFileError.Listing(errors).Select(line => "  " + line));
}
