/*
 * Drives the generator through Program.Run in-process, with string writers in place of the
 * console, so exit code, output and error text can be checked without starting another program.
 * The refusals run against a temporary folder whose listing is compared afterwards. The good run
 * is read back with LevelTools, so a folder counts as written only if the game's own loader and
 * checker accept it.
 */
using ColorClaim.App;

namespace ColorClaim.Desktop.Tests;

/// <summary>The generator's command line: a bad value or an unusable folder is one line naming the flag, exit 2,
/// and nothing written; a good one writes a folder that --levels-dir plays.</summary>
public sealed class GenerateCommandTests
{
    private static (int code, string output, string error) Run(string commandLine, string dir)
    {
        // The folder is put in before the split, so its path must hold no spaces or it would
        // become several arguments.
        var args = commandLine.Replace("DIR", dir, StringComparison.Ordinal).Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var output = new StringWriter();
        var error = new StringWriter();
        int code = Program.Run(args, output, error);
        return (code, output.ToString(), error.ToString());
    }

    [Theory]
    [InlineData("--generate maze --count 1 --out DIR", "--generate")]
    [InlineData("--generate territory --count 0 --out DIR", "--count")]
    [InlineData("--generate territory --count 10001 --out DIR", "--count")]
    [InlineData("--generate territory --count -3 --out DIR", "--count")]
    [InlineData("--generate territory --count many --out DIR", "--count")]
    [InlineData("--generate territory --out DIR", "--count")]
    [InlineData("--generate fill --count 2 --difficulty 1.5 --out DIR", "--difficulty")]
    [InlineData("--generate fill --count 2 --difficulty -0.1 --out DIR", "--difficulty")]
    [InlineData("--generate fill --count 2 --difficulty NaN --out DIR", "--difficulty")]
    [InlineData("--generate territory --count 2", "--out")]
    [InlineData("--count 2 --out DIR", "--generate")]
    [InlineData("--generate territory --count 1 --out DIR/file/inside", "--out")]
    public void A_bad_value_or_folder_is_one_line_naming_the_flag_and_nothing_is_written(string commandLine, string named)
    {
        using var temp = new TempDataDirectory();
        // This file plays two parts: it makes DIR/file/inside impossible to create, since a file
        // can't hold a folder, and it is the one entry that may remain at the end.
        File.WriteAllText(Path.Combine(temp.Root, "file"), "not a folder");
        string dir = Path.Combine(temp.Root, "out");

        // Only the DIR/file row needs DIR to be the root that holds the file; the others get an
        // "out" folder that doesn't exist yet, so creating it isn't what goes wrong.
        var (code, output, error) = Run(commandLine, commandLine.Contains("DIR/file", StringComparison.Ordinal) ? temp.Root : dir);

        Assert.Equal(Program.UsageExit, code);
        var lines = error.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.Contains(named, lines[0]);
        Assert.Equal("", output);
        Assert.Equal(["file"], temp.Files());
    }

    [Fact]
    public void A_folder_holding_levels_is_written_over_only_with_force()
    {
        using var temp = new TempDataDirectory();
        // The old list is empty, so the count of 2 at the end can only come from the new levels.
        File.WriteAllText(Path.Combine(temp.Root, "levels.json"), "{ \"levels\": [] }");

        var (refused, _, error) = Run("--generate territory --count 2 --seed 4 --out DIR", temp.Root);
        Assert.Equal(Program.UsageExit, refused);
        Assert.Contains("--force", error);
        Assert.Equal(["levels.json"], temp.Files());

        var (code, output, _) = Run("--generate territory --count 2 --seed 4 --out DIR --force", temp.Root);
        Assert.Equal(0, code);
        Assert.Contains("2 territory levels", output);
        Assert.Equal(0, LevelTools.Check(temp.Root, new StringWriter(), new StringWriter()));
        Assert.Equal(2, LevelTools.Load(temp.Root).Count);
    }
}
