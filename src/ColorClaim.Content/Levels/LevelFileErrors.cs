namespace ColorClaim.Content;

/// <summary>The errors found so far, each tagged with the file being read.</summary>
public sealed class LevelFileErrors(string file, List<LevelFileError> sink)
{
    private readonly int start = sink.Count;

    public string File { get; } = file;

    /// <summary>True when nothing was reported for this file.</summary>
    public bool None => sink.Count == start;

    public void Add(string field, string rule) => sink.Add(new LevelFileError(File, field, rule));
}
