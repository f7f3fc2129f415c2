/*
 * Starts the built game as a child process through GameProcess and judges it from outside, by its
 * exit code, its two output streams and the files it leaves in a GameWorkspace. xUnit builds a new
 * instance of the class for every test case, so no case sees another's data folder, and Dispose
 * clears it up. Tests that guard the saved progress write it first, take its bytes, run the game
 * and compare. In these tests exit code 0 is a normal end, 2 a refused option and 3 a script line
 * that is malformed or fails.
 */
using Deskrunner.Game;
using Deskrunner.Platform.Core;
using Deskrunner.Platform.Runtime;
using Deskrunner.Tests.Support;
using Xunit;

namespace Deskrunner.Tests.Executable;

/// <summary>The built executable, run as its own process the way the end-to-end checks run it.</summary>
public sealed class GameProcessTests : IDisposable
{
    // Odd spacing and key order, so that any rewrite of the file would show.
    private const string EarlierProgress = "{\"steeringmode\":\"wheel\",   \"cash\": 1234 }\n";

    private readonly GameWorkspace _workspace = new();

    public void Dispose() => _workspace.Dispose();

    [Fact]
    public void ScriptedHeadlessRunPlaysTheRealGameAndDumpsItsStateAtTheEnd()
    {
        // The expected scene name comes from the game's own registration on an in-memory engine,
        // so renaming or reordering scenes needs no change here. Scenes must be registered before
        // FirstScene is asked.
        var probe = Engine.Create(EngineServices.InMemory());
        GameSetup.RegisterScenes(probe);

        var run = GameProcess.Run(_workspace, "frames 3\n", "--seed", "1");

        // Assert.True with run.ToString() shows the child's results when the code is wrong, where
        // a plain Equal would show two numbers.
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Equal(GameSetup.FirstScene(probe), run.Dump.Scene);
        // Exactly the three scripted frames: neither start-up nor the closing dump may add one.
        Assert.Equal(3, run.Dump.Frame);
        Assert.Contains("levelNo", run.Dump.ConstantNames);
        Assert.True(File.Exists(_workspace.ProgressPath));
    }

    [Theory]
    [InlineData("-")]
    [InlineData("/dev/stdout")]
    public void AStateDumpForStandardOutputGoesWhereTheGamesOutputGoes(string name)
    {
        // Windows has no /dev/stdout, so there the row passes without running the game.
        if (OperatingSystem.IsWindows() && name != "-") return;

        // The script's state line dumps after frame 1 and --state-out dumps again at the end,
        // after frame 2.
        var run = GameProcess.Run(_workspace, $"frames 1\nstate {name}\nframes 1", "--state-out", name);

        Assert.True(run.ExitCode == 0, run.ToString());
        // Two dumps, one after the other, each on lines of its own.
        var dumps = run.StdOut.Split("}\n{");
        Assert.Equal(2, dumps.Length);
        // Splitting on the text between the dumps eats the first one's closing brace and the
        // second one's opening brace, so each is put back before parsing.
        Assert.Equal(1, System.Text.Json.JsonDocument.Parse(dumps[0] + "}").RootElement.GetProperty("frame").GetInt64());
        Assert.Equal(2, System.Text.Json.JsonDocument.Parse("{" + dumps[1]).RootElement.GetProperty("frame").GetInt64());
        // A dump that took the dash for a file name would leave a file called "-" here.
        Assert.False(File.Exists(_workspace.PathOf("-")));
    }

    [Theory]
    [InlineData(null, ".local/share/Deskrunner")]
    [InlineData("data-home", "data-home/Deskrunner")]
    public void FreshAccountGetsItsDataFolderCreatedAndTheRunSavesThere(string? dataHome, string dataDir)
    {
        // Only on systems whose local data folder follows HOME and XDG_DATA_HOME.
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return;
        // The home folder lies inside the workspace, so the run stays away from the real account's
        // data.
        var home = _workspace.PathOf("home");
        Directory.CreateDirectory(home);
        File.WriteAllText(_workspace.PathOf("script.txt"), "frames 2\n");

        // No --data-dir is passed, so the game must find the folder from the environment. With
        // data-home the save belongs in home/data-home/Deskrunner, and with null in
        // home/.local/share/Deskrunner.
        var run = GameProcess.RunRaw(_workspace.Root, new Dictionary<string, string?>
        {
            ["HOME"] = home,
            ["XDG_DATA_HOME"] = dataHome == null ? null : Path.Combine(home, dataHome),
        }, "--headless", "--script", "script.txt");

        Assert.True(run.ExitCode == 0, run.ToString());
        // The test made just the home folder, so the folders below it come from the run.
        Assert.True(File.Exists(Path.Combine(home, dataDir, "progress.json")), run.ToString());
    }

    [Theory]
    [InlineData(false, "", 0)]
    [InlineData(true, "", 0)]
    [InlineData(false, "click Nowhere_OnClick", 3)] // the log is complete on disk when a line fails, too
    public void HeadlessRunWritesTheGamesLogToItsFileAndOnStandardErrorOnlyWhenVerbose(bool verbose, string lastLine,
        int code)
    {
        string[] args = ["--start", "GamePlay", "--level", "1", .. verbose ? new[] { "--verbose" } : []];

        var run = GameProcess.Run(_workspace, $"frames 30\nclick OkObjectiveButton_OnClick\nwait 3\n{lastLine}", args);

        Assert.True(run.ExitCode == code, run.ToString());
        var logged = File.ReadAllLines(Path.Combine(_workspace.DataDir, "deskrunner.log"));
        Assert.Contains("Objective had closed", logged);
        var stderr = run.StdErr.Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        // Verbose output must match the log line for line and in order. Dropping empty entries
        // removes the piece after the final line break, which ReadAllLines does not return either.
        if (verbose) Assert.Equal(logged, stderr);
        else if (code == 0) Assert.Empty(stderr);
        else Assert.StartsWith("script line 4: click Nowhere_OnClick: no visible button", Assert.Single(stderr));
    }

    [Theory]
    [InlineData("deskrunner: --level must be a whole number from 1 to 10, got '11'", "--level", "11")]
    [InlineData("deskrunner: unknown option '--fast' (see --help)", "--fast")]
    [InlineData("deskrunner: --seed must be a whole number, got 'abc'", "--seed", "abc")]
    [InlineData(@"deskrunner: --start must not hold control characters, got '\x1b]0;owned\x07'", "--start", "\u001b]0;owned\u0007")]
    [InlineData(@"deskrunner: --data-dir must not hold control characters, got 'data\x01'", "--data-dir", "data\u0001")]
    [InlineData("deskrunner: --monkey plays by itself; it does not take a --script", "--monkey", "1")]
    public void WrongOptionExits2AndLeavesTheSavedProgressByteIdentical(string message, params string[] args)
    {
        _workspace.WriteProgress(EarlierProgress);
        var before = _workspace.ReadProgressBytes();

        // The script is sound and would start play, so untouched bytes show the refusal came
        // first. It also supplies the --script that the --monkey row clashes with.
        var run = GameProcess.Run(_workspace, "click PlayButton_OnClick\nframes 60", args);

        Assert.Equal(2, run.ExitCode);
        Assert.Equal(message, run.StdErr.Trim());
        Assert.Equal(before, _workspace.ReadProgressBytes());
        Assert.Null(run.State);
    }

    [Fact]
    public void MalformedScriptLineExits3BeforeTheFirstFrameAndLeavesTheSavedProgressByteIdentical()
    {
        _workspace.WriteProgress(EarlierProgress);
        var before = _workspace.ReadProgressBytes();

        var run = GameProcess.Run(_workspace, "frames 10\nclick PlayButton_OnClick\n\nwait a bit\n");

        Assert.Equal(3, run.ExitCode);
        Assert.Equal("script line 4: wait a bit: expected 'wait S'", run.StdErr.Trim());
        Assert.Equal(before, _workspace.ReadProgressBytes());
        Assert.Null(run.State);
    }
}
