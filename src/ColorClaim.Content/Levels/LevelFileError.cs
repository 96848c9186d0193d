namespace ColorClaim.Content;

/// <summary>One thing wrong with a level file: the file, the field (a path such as levelData.playersData[1].ballsMat) and the rule it breaks.</summary>
public sealed record LevelFileError(string File, string Field, string Rule)
{
    /// <summary>How many errors a listing shows before it only counts the rest.</summary>
    public const int MaxListed = 50;

    public override string ToString() => Field.Length == 0 ? $"{File}: {Rule}" : $"{File}: {Field}: {Rule}";

    /// <summary>
    /// One line per error, the first <paramref name="max"/> of them, then one line saying how many more there are:
    /// a list of a hundred thousand missing files helps nobody read it.
    /// </summary>
    public static IEnumerable<string> Listing(IReadOnlyList<LevelFileError> errors, int max = MaxListed)
    {
        foreach (var e in errors.Take(max)) yield return e.ToString();
        if (errors.Count > max) yield return $"... and {errors.Count - max} more";
    }
}
