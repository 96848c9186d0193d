namespace ColorClaim.Content;

/// <summary>One thing wrong with a level file: the file, the field (a path such as levelData.playersData[1].ballsMat) and the rule it breaks.</summary>
public sealed record LevelFileError(string File, string Field, string Rule)
{
    public override string ToString() => Field.Length == 0 ? $"{File}: {Rule}" : $"{File}: {Field}: {Rule}";
}
