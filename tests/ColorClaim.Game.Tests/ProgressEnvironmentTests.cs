/*
 * Checks that player progress saves to, and loads from, whichever directory the environment
 * variable names, with no scene created. The variable belongs to the whole process, so the tests
 * sit in a non-parallel collection, and the old value is captured on construction and put back in
 * Dispose.
 */
using ColorClaim.Engine;

namespace ColorClaim.Game.Tests;

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class EnvironmentCollection
{
    public const string Name = "process environment";
}

/// <summary>A program that only sets the environment variable, as a player's launcher would.</summary>
[Collection(EnvironmentCollection.Name)]
public sealed class ProgressEnvironmentTests : IDisposable
{
    private readonly string? saved = Environment.GetEnvironmentVariable(DataDirectory.EnvironmentVariable);
    private readonly string dir = Path.Combine(Path.GetTempPath(), "colorclaim-env-tests", Guid.NewGuid().ToString("N"), "data");

    public void Dispose()
    {
        // A null saved value removes the variable, which restores the unset state.
        Environment.SetEnvironmentVariable(DataDirectory.EnvironmentVariable, saved);
        try { Directory.Delete(Path.GetDirectoryName(dir)!, true); } catch (IOException) { }
    }

    [Fact]
    public void Save_and_load_go_to_the_directory_named_by_the_environment_without_a_scene()
    {
        Environment.SetEnvironmentVariable(DataDirectory.EnvironmentVariable, dir);

        PlayerSaveData.Save(new PlayerSaveData { levelIndex = 1234 });

        byte[] bytes = File.ReadAllBytes(dir + "/state.s");
        Assert.Equal(139, bytes.Length);
        // The level index is stored little-endian just before the closing 0x0B byte: 1234 is
        // 0x04D2, hence D2 04 00 00.
        Assert.Equal(new byte[] { 0xD2, 0x04, 0x00, 0x00, 0x0B }, bytes[^5..]);
        Assert.Equal(1234, PlayerSaveData.Load().levelIndex);

        // Loading must not depend on the assembly name in the file, nor reject a negative index.
        File.WriteAllBytes(dir + "/state.s", NrbfBytes.Progress(-8, "Another.Library, Version=2.1.0.0, Culture=neutral, PublicKeyToken=null"));
        Assert.Equal(-8, PlayerSaveData.Load().levelIndex);
    }
}
