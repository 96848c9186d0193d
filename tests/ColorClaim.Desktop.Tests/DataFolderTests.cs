/*
 * Checks which data folder a run picks and what happens when that folder is a file, cannot be made
 * or is already in use. Some tests ask DataFolder directly, others start a short headless game
 * through GameLauncher to see the exit code and messages a player would get. Each works under its
 * own temporary root, and the environment variable, which the whole process shares, is put back
 * afterwards.
 */
using ColorClaim.App;

namespace ColorClaim.Desktop.Tests;

/// <summary>
/// Environment variables belong to the process, so a test running in parallel that resolves a data
/// folder would see the values set here.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class EnvironmentCollection
{
    public const string Name = "process environment";
}

/// <summary>The data folder a run uses. These set the app's environment variable, so they run alone.</summary>
[Collection(EnvironmentCollection.Name)]
public sealed class DataFolderTests : IDisposable
{
    /// <summary>
    /// Read when xunit creates the instance, which it does anew for each test, so it is taken
    /// before the test body changes the variable.
    /// </summary>
    private readonly string? saved = Environment.GetEnvironmentVariable(AppIdentity.DataDirVariable);
    private readonly TempFolder folder = new("colorclaim-folder-");
    private string root => folder.Path;

    public void Dispose()
    {
        // A saved null removes the variable again, so an unset variable does not come back as an
        // empty one.
        Environment.SetEnvironmentVariable(AppIdentity.DataDirVariable, saved);
        folder.Dispose();
    }

    [Fact]
    public void The_environment_variable_names_the_folder_and_the_flag_wins_over_it()
    {
        string fromEnv = Path.Combine(root, "env"), fromFlag = Path.Combine(root, "flag");
        // The trailing slash must be gone from the resolved path, which is compared as plain text.
        Environment.SetEnvironmentVariable(AppIdentity.DataDirVariable, fromEnv + "/");
        Assert.True(DataFolder.TryResolve(null, out var dir, out _));
        Assert.Equal(fromEnv, dir);
        // The variable is still set here, so this shows the order of precedence and not merely
        // that a flag works.
        Assert.True(DataFolder.TryResolve(fromFlag, out dir, out _));
        Assert.Equal(fromFlag, dir);
    }

    [Fact]
    public void An_environment_variable_naming_a_file_is_refused_naming_the_variable()
    {
        string file = Path.Combine(root, "a-file");
        File.WriteAllText(file, "x");
        Environment.SetEnvironmentVariable(AppIdentity.DataDirVariable, file);

        Assert.False(DataFolder.TryResolve(null, out _, out var refusal));
        Assert.Contains(AppIdentity.DataDirVariable, refusal);
        Assert.Contains(file, refusal);

        var error = new StringWriter();
        // The same refusal through the launcher: no DataDir is given, so the variable decides and
        // the run ends before it plays.
        int code = GameLauncher.Run(new AppOptions { Headless = true, Frames = 1 }, new StringWriter(), error);
        Assert.Equal(2, code);
        Assert.Contains(AppIdentity.DataDirVariable, error.ToString());
        Assert.Equal("x", File.ReadAllText(file));
    }

    [Fact]
    public void A_folder_that_cannot_be_made_gives_storage_in_memory_said_once()
    {
        // No folder can be made below a regular file, whatever rights the user has; removed
        // permissions would not stop a run as root.
        string blocker = Path.Combine(root, "blocker");
        File.WriteAllText(blocker, "x");
        var error = new StringWriter();

        using var folder = DataFolder.Open(Path.Combine(blocker, "data"), error);

        Assert.NotNull(folder);
        Assert.True(folder.Storage.IsInMemory);
        var lines = error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.Contains("without saving", lines[0]);
    }

    [Fact]
    public void A_game_started_where_no_folder_can_be_made_plays_on_and_says_so_once()
    {
        string blocker = Path.Combine(root, "blocker");
        File.WriteAllText(blocker, "x");
        var output = new StringWriter();
        var error = new StringWriter();

        // Unlike the refused variable above, a folder that cannot be made does not end the run:
        // all 30 frames are played and the exit code is 0.
        int code = GameLauncher.Run(new AppOptions { DataDir = Path.Combine(blocker, "data"), Headless = true, Frames = 30 }, output, error);

        Assert.True(code == 0, error.ToString());
        Assert.Contains("30 frames", output.ToString());
        Assert.Single(error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void A_second_copy_on_the_same_folder_says_so_and_leaves_until_the_first_is_gone()
    {
        string dir = Path.Combine(root, "shared");
        // The block keeps the folder open, and so in use, during the launcher's run. Disposing it
        // at the end must let the same folder be opened again.
        using (var first = DataFolder.Open(dir, TextWriter.Null))
        {
            Assert.NotNull(first);
            var error = new StringWriter();
            int code = GameLauncher.Run(new AppOptions { DataDir = dir, Headless = true, Frames = 1 }, new StringWriter(), error);
            Assert.Equal(GameLauncher.FolderInUseExit, code);
            var lines = error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
            Assert.Single(lines);
            Assert.Contains("another copy", lines[0]);
            Assert.Contains(dir, lines[0]);
        }
        Assert.Equal(0, GameLauncher.Run(new AppOptions { DataDir = dir, Headless = true, Frames = 1 }, new StringWriter(), new StringWriter()));
    }
}
