/*
 * Runs the app's entry point in process with bad arguments and string writers for its two streams,
 * then checks the exit code and what was written. A refusal must be a single line on the error
 * stream that names the offending flag, with nothing on the output stream. One table covers flags
 * that are malformed, incomplete or wrongly combined; a second test covers the list of allowed
 * values.
 */
using ColorClaim.App;

namespace ColorClaim.Desktop.Tests;

/// <summary>The command line as the app reads it, in this process: bad values stop it before anything starts.</summary>
public sealed class CommandLineTests
{
    /// <summary>
    /// The second value of a row is text the error line must contain. It is mostly the flag at
    /// fault, but a wrong picture type must name .png, and --headless alone must name the missing
    /// --frames. 2147483648 is one above the largest int, so overflow has to be refused just like
    /// text.
    /// </summary>
    [Theory]
    [InlineData("--level abc", "--level")]
    [InlineData("--level 2147483648", "--level")]
    [InlineData("--level -1", "--level")]
    [InlineData("--level 1.5", "--level")]
    [InlineData("--level", "--level")]
    [InlineData("--frames abc", "--frames")]
    [InlineData("--frames 0", "--frames")]
    [InlineData("--frames 99999999999999999999", "--frames")]
    [InlineData("--autoplay --level x", "--level")]
    [InlineData("--autoplay --jobs 0", "--jobs")]
    [InlineData("--autoplay --jobs -3", "--jobs")]
    [InlineData("--autoplay --jobs many", "--jobs")]
    [InlineData("--autoplay --seed x", "--seed")]
    [InlineData("--autoplay --fast-forward", "--fast-forward")]
    [InlineData("--autoplay --window --screenshot shot.png", "--screenshot")]
    [InlineData("--autoplay --screenshot shot.png", "--screenshot")]
    [InlineData("--check-levels --screenshot shot.png", "--screenshot")]
    [InlineData("--balance-report /tmp/report --screenshot shot.png", "--screenshot")]
    [InlineData("--generate territory --count 1 --out /tmp/gen --screenshot shot.png", "--screenshot")]
    [InlineData("--make-fluid-images /tmp/images --screenshot shot.png", "--screenshot")]
    [InlineData("--jobs 4", "--jobs")]
    [InlineData("--balance-report", "--balance-report")]
    [InlineData("--balance-report ''", "--balance-report")]
    [InlineData("--size 16384x16384", "--size")]
    [InlineData("--size 12x5", "--size")]
    [InlineData("--size wide", "--size")]
    [InlineData("--screenshot shot.jpg", ".png")]
    [InlineData("--headless", "--frames")]
    [InlineData("--headless --frames x", "--frames")]
    [InlineData("--data-dir /dev/null", "--data-dir")]
    [InlineData("--data-dir ''", "--data-dir")]
    [InlineData("--data-dir", "--data-dir")]
    [InlineData("--no-such-flag", "--no-such-flag")]
    [InlineData("--pass-device quantum", "--pass-device")]
    [InlineData("--levels-dir ''", "--levels-dir")]
    public void A_bad_value_is_one_line_naming_the_flag_and_exit_2(string commandLine, string named)
    {
        // A lone '' stands for an empty argument, as a shell would pass it: "--data-dir ''"
        // becomes two arguments, the second of length zero.
        var args = commandLine.Split(' ').Select(a => a == "''" ? "" : a).ToArray();
        var output = new StringWriter();
        var error = new StringWriter();

        int code = Program.Run(args, output, error);

        Assert.Equal(Program.UsageExit, code);
        var lines = error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.Contains(named, lines[0]);
        // Stack trace lines begin this way, so an exception printed raw would fail here.
        Assert.DoesNotContain("   at ", lines[0]);
        Assert.Equal("", output.ToString());
    }

    [Theory]
    [InlineData("foo")]
    [InlineData("")]
    public void A_pass_device_that_is_not_one_of_its_values_names_the_flag_and_lists_them(string value)
    {
        var error = new StringWriter();

        // Passed as an array rather than split from a line, so the empty value arrives as an
        // argument of its own.
        int code = Program.Run(["--pass-device", value], new StringWriter(), error);

        Assert.Equal(Program.UsageExit, code);
        string line = error.ToString().Trim();
        Assert.Contains($"--pass-device: '{value}' is not one of auto, gl, software", line);
        // A namespace in the message would mean that an internal type name had reached the player.
        Assert.DoesNotContain("ColorClaim.", line);
    }
}
