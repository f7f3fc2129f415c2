/*
 * Checks how a command line becomes either a LaunchOptions or a single error message, never both.
 * Accepted lines go through the Parse helper, which fails the test with the parser's own message
 * if there is an error. Rejected lines call OptionsParser directly and compare the full text, so a
 * change of wording in the parser has to be made in the table here too. Both routes cut the line
 * into arguments with Split.
 */
using Deskrunner.Cli;
using Xunit;

namespace Deskrunner.Tests.Executable;

public class OptionsParserTests
{
    /// <summary>
    /// For command lines that must be accepted. The error is passed as the assertion's text, so a
    /// failing test shows what the parser objected to.
    /// </summary>
    private static LaunchOptions Parse(string commandLine)
    {
        var result = OptionsParser.Parse(Split(commandLine));
        Assert.True(result.Error == null, result.Error);
        return result.Options!;
    }

    /// <summary>
    /// Cuts at spaces only and knows no quotes, so a test value cannot contain a space, while line
    /// breaks and other control characters stay inside their argument. An empty line gives an empty
    /// array, the same as starting without arguments.
    /// </summary>
    private static string[] Split(string commandLine) =>
        commandLine.Split(' ', StringSplitOptions.RemoveEmptyEntries);

    /// <summary>
    /// Two separate instances are compared, so this relies on LaunchOptions having value equality.
    /// </summary>
    [Fact]
    public void NoOptionsMeansAWindowedRunWithDefaults()
    {
        Assert.Equal(new LaunchOptions(), Parse(""));
    }

    /// <summary>
    /// The monkey options are missing here because --monkey refuses a --script, and --arena is only
    /// accepted because --start GamePlay stands beside it.
    /// </summary>
    [Fact]
    public void EveryOptionIsReadTogether()
    {
        // The seed -42 begins with a dash and is still taken as a value, unlike a following option
        // such as --headless, which counts as a missing value.
        var options = Parse("--headless --data-dir d --script s.txt --state-out o.json --seed -42 --start GamePlay " +
                            "--level 10 --arena --fullscreen --no-ads --verbose");

        // Comparing the whole object also catches an option that sets a property belonging to
        // another.
        Assert.Equal(new LaunchOptions
        {
            Headless = true,
            DataDir = "d",
            ScriptPath = "s.txt",
            StateOut = "o.json",
            Seed = -42,
            StartScene = "GamePlay",
            Level = 10,
            Arena = true,
            Fullscreen = true,
            NoAds = true,
            Verbose = true,
        }, options);
    }

    /// <summary>
    /// In the second case 11 is out of range and comes first, yet help wins: Parse would fail the
    /// test if the parser had reported the level.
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
    /// Several numbers sit just past a limit or would slip through a careless conversion.
    /// -2147483649 is one below the smallest int and 2147483648 one above the largest. 4294967297
    /// is 2^32 + 1, which cut to 32 bits becomes 1, a valid level. NaN is neither below nor above
    /// any bound, so a check that only looks for values outside the range would let it pass. With
    /// thousands separators allowed, 1,5 would be read as 15.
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
    [InlineData("--seed -2147483649", "--seed must be a whole number, got '-2147483649'")]
    [InlineData("--seed 1e308", "--seed must be a whole number, got '1e308'")]
    [InlineData("--seed NaN", "--seed must be a whole number, got 'NaN'")]
    [InlineData("--seed 0x10", "--seed must be a whole number, got '0x10'")]
    [InlineData("--level 4294967297", "--level must be a whole number from 1 to 10, got '4294967297'")]
    [InlineData("--level Infinity", "--level must be a whole number from 1 to 10, got 'Infinity'")]
    [InlineData("--level \u0663", "--level must be a whole number from 1 to 10, got '\u0663'")] // an Arabic-Indic 3
    [InlineData("--monkey", "--monkey needs a value (a seed or a range of seeds, FIRST-LAST)")]
    [InlineData("--monkey 5-3", "--monkey must be a seed or a range of seeds FIRST-LAST (0 or more, FIRST not above LAST), got '5-3'")]
    [InlineData("--monkey -1", "--monkey must be a seed or a range of seeds FIRST-LAST (0 or more, FIRST not above LAST), got '-1'")]
    [InlineData("--monkey 1-2-3", "--monkey must be a seed or a range of seeds FIRST-LAST (0 or more, FIRST not above LAST), got '1-2-3'")]
    [InlineData("--monkey 0-2147483648", "--monkey must be a seed or a range of seeds FIRST-LAST (0 or more, FIRST not above LAST), got '0-2147483648'")]
    [InlineData("--monkey 1- --minutes 2", "--monkey must be a seed or a range of seeds FIRST-LAST (0 or more, FIRST not above LAST), got '1-'")]
    [InlineData("--monkey 1 --minutes", "--minutes needs a value (simulated minutes per monkey seed)")]
    [InlineData("--monkey 1 --minutes 0", "--minutes must be a number of minutes above 0 and at most 10080, got '0'")]
    [InlineData("--monkey 1 --minutes -3", "--minutes must be a number of minutes above 0 and at most 10080, got '-3'")]
    [InlineData("--monkey 1 --minutes 10081", "--minutes must be a number of minutes above 0 and at most 10080, got '10081'")]
    [InlineData("--monkey 1 --minutes 1e308", "--minutes must be a number of minutes above 0 and at most 10080, got '1e308'")]
    [InlineData("--monkey 1 --minutes NaN", "--minutes must be a number of minutes above 0 and at most 10080, got 'NaN'")]
    [InlineData("--monkey 1 --minutes Infinity", "--minutes must be a number of minutes above 0 and at most 10080, got 'Infinity'")]
    [InlineData("--monkey 1 --minutes 1,5", "--minutes must be a number of minutes above 0 and at most 10080, got '1,5'")]
    [InlineData("--minutes 2", "--minutes goes with --monkey")]
    [InlineData("--monkey 1 --script s.txt", "--monkey plays by itself; it does not take a --script")]
    [InlineData("--monkey 1 --keep-scripts --keep-scripts", "--keep-scripts is given more than once")]
    // Values that no file could be called, and escapes that would steer the terminal the message is read on.
    [InlineData("--data-dir a\u0000b", @"--data-dir must not hold control characters, got 'a\x00b'")]
    [InlineData("--script s\u001b[2J", @"--script must not hold control characters, got 's\x1b[2J'")]
    [InlineData("--state-out out\njson", @"--state-out must not hold control characters, got 'out\njson'")]
    [InlineData("--seed \u001b[31m", @"--seed must not hold control characters, got '\x1b[31m'")]
    [InlineData("--level 3\u0000", @"--level must not hold control characters, got '3\x00'")] // parsing alone would take it for 3
    [InlineData("--start Main\u0000Menu", @"--start must not hold control characters, got 'Main\x00Menu'")]
    [InlineData("--\u001b[2J", @"unknown option '--\x1b[2J' (see --help)")]
    [InlineData("\u009b6n", @"unexpected argument '\x9b6n' (see --help)")]
    // A 100 kB value is quoted cut short, so the message stays one readable line.
    [InlineData("--seed {huge}", "--seed must be a whole number, got '{cut}'")]
    [InlineData("--level {huge}", "--level must be a whole number from 1 to 10, got '{cut}'")]
    [InlineData("--monkey 1 --minutes {huge}", "--minutes must be a number of minutes above 0 and at most 10080, got '{cut}'")]
    [InlineData("--{huge}", "unknown option '--{cut-2}' (see --help)")]
    [InlineData("--state-out out/{huge}.json", "--state-out holds a name longer than 255 bytes, the most a file or folder name may be, got 'out/{cut-4}'")]
    [InlineData("--data-dir {huge}", "--data-dir holds a name longer than 255 bytes, the most a file or folder name may be, got '{cut}'")]
    public void WrongCommandLineGivesOneLineNamingTheProblem(string commandLine, string message)
    {
        // The attribute holds a short marker and the 102,400 nines are put in here, which keeps
        // the table and the test names readable.
        commandLine = commandLine.Replace("{huge}", new string('9', 100 * 1024));
        // A quoted value keeps its first 80 characters and then gets an ellipsis. Text before the
        // nines counts towards the 80: "--" leaves room for 78 of them, "out/" for 76.
        message = message.Replace("{cut-2}", new string('9', 78) + "…").Replace("{cut-4}", new string('9', 76) + "…").Replace("{cut}", new string('9', 80) + "…");

        // Calls the parser directly, since the Parse helper would fail on the very error expected
        // here.
        var result = OptionsParser.Parse(Split(commandLine));

        // A rejected line yields no options at all, so a caller cannot go on with a half-read set.
        Assert.Null(result.Options);
        // Equality over the whole text also proves that nothing follows the message, such as a
        // second problem or a line break.
        Assert.Equal("deskrunner: " + message, result.Error);
    }
}
