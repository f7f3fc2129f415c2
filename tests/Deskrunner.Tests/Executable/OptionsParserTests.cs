/*
 * Checks how a command line becomes either a LaunchOptions or one error line. Parse is the path
 * for lines that must be accepted and fails the test with the parser's own message; the error
 * cases call OptionsParser directly, because there Options must be null. Both go through Split,
 * which cuts at spaces and knows no quoting, so a value in these cases cannot contain a space.
 */
using Xunit;

namespace Deskrunner.Tests.Executable;

public class OptionsParserTests
{
    private static LaunchOptions Parse(string commandLine)
    {
        var result = OptionsParser.Parse(Split(commandLine));
        // The parser's error is passed as the assertion message, so a refused line shows its
        // reason in the test output.
        Assert.True(result.Error == null, result.Error);
        return result.Options!;
    }

    private static string[] Split(string commandLine) =>
        commandLine.Split(' ', StringSplitOptions.RemoveEmptyEntries);

    [Fact]
    public void NoOptionsMeansAWindowedRunWithDefaults()
    {
        // Split drops empty entries, so "" becomes an empty argument array and not one empty
        // argument. The comparison relies on LaunchOptions being equal by value.
        Assert.Equal(new LaunchOptions(), Parse(""));
    }

    [Fact]
    public void EveryOptionIsReadTogether()
    {
        // The -42 shows that a leading minus does not stop a word from being taken as the seed's
        // value.
        var options = Parse("--headless --data-dir d --script s.txt --state-out o.json --seed -42 --start GamePlay " +
                            "--level 10 --arena --fullscreen --no-ads --verbose");

        Assert.Equal(new LaunchOptions
        {
            Headless = true, DataDir = "d", ScriptPath = "s.txt", StateOut = "o.json", Seed = -42,
            StartScene = "GamePlay", Level = 10, Arena = true, Fullscreen = true, NoAds = true, Verbose = true,
        }, options);
    }

    /// <summary>
    /// Help wins over other problems: level 11 is out of range, yet with --help on the line no
    /// error is returned.
    /// </summary>
    [Theory]
    [InlineData("--help")]
    [InlineData("--level 11 --help")]
    [InlineData("-h")]
    public void HelpIsShownWhateverElseIsGiven(string commandLine)
    {
        Assert.True(Parse(commandLine).Help);
    }

    /// <summary>
    /// A following word that starts with two dashes is not swallowed as a value, so "--data-dir
    /// --headless" reports a missing folder, while "--level -3" takes -3 and fails on the range.
    /// 99999999999 is past the 32-bit limit of 2147483647 and is refused, not wrapped. The --arena
    /// and --keep-scripts cases are about combinations, where each option is valid by itself.
    /// </summary>
    [Theory]
    [InlineData("--level 11", "--level must be a whole number from 1 to 10, got '11'")]
    [InlineData("--level 0", "--level must be a whole number from 1 to 10, got '0'")]
    [InlineData("--level 2.5", "--level must be a whole number from 1 to 10, got '2.5'")]
    [InlineData("--level -3", "--level must be a whole number from 1 to 10, got '-3'")]
    [InlineData("--headless --level", "--level needs a value (a level number from 1 to 10)")]
    [InlineData("--seed x", "--seed must be a whole number, got 'x'")]
    [InlineData("--seed 99999999999", "--seed must be a whole number, got '99999999999'")]
    [InlineData("--data-dir --headless", "--data-dir needs a value (a folder)")]
    [InlineData("--script", "--script needs a value (a script file)")]
    [InlineData("--state-out", "--state-out needs a value (a file to write the state to)")]
    [InlineData("--start", "--start needs a value (a scene name)")]
    [InlineData("--headless --bogus", "unknown option '--bogus' (see --help)")]
    [InlineData("-x", "unknown option '-x' (see --help)")]
    [InlineData("stray", "unexpected argument 'stray' (see --help)")]
    [InlineData("--level 3 --level 4", "--level is given more than once")]
    [InlineData("--arena --level 2", "--arena goes with --start GamePlay")]
    [InlineData("--keep-scripts", "--keep-scripts goes with --monkey")]
    [InlineData("--start MainMenu --arena", "--arena goes with --start GamePlay")]
    public void WrongCommandLineGivesOneLineNamingTheProblem(string commandLine, string message)
    {
        var result = OptionsParser.Parse(Split(commandLine));

        Assert.Null(result.Options);
        Assert.Equal("deskrunner: " + message, result.Error);
    }
}
