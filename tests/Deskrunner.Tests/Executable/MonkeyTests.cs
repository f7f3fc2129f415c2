/*
 * Runs the launcher in-process with --monkey over a range of seeds and checks its exit code, its
 * output and the scripts it writes. The constructor moves the process into a workspace folder and
 * Dispose moves it back, so relative names such as monkey-5.script resolve there. Run wraps one
 * launch and returns what it printed. The replay tests feed the printed or saved arguments into a
 * second launch and check the state dump it leaves.
 */
using Deskrunner.Tests.Support;
using Xunit;

namespace Deskrunner.Tests.Executable;

/// <summary>The seeded monkey player: what it reports when a game breaks, and that its report replays the fault.</summary>
public sealed class MonkeyTests : IDisposable
{
    private readonly GameWorkspace _workspace = new();
    private readonly string _folder = Directory.GetCurrentDirectory();

    public MonkeyTests() => Directory.SetCurrentDirectory(_workspace.Root);

    public void Dispose()
    {
        // The current directory belongs to the whole process, and some systems refuse to delete a
        // folder that is in use, so the process leaves the workspace before it is disposed.
        Directory.SetCurrentDirectory(_folder);
        _workspace.Dispose();
    }

    private static (int Code, string Out, string Err) Run(TestGame game, params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var code = new Launcher(game, stdout, stderr).Run(args);
        return (code, stdout.ToString(), stderr.ToString());
    }

    [Theory]
    [InlineData("freeze", "stuck: time is frozen and no control can be pressed")]
    [InlineData("throw", "a component failed")]
    public void AFaultStopsTheRunWithItsSeedAndAScriptThatReplaysIt(string fault, string problem)
    {
        var (code, _, err) = Run(new TestGame { PauseFault = fault }, "--monkey", "1-50", "--minutes", "0.5", "--start", "GamePlay");

        Assert.True(code == ExitCodes.MonkeyFault, err);
        Assert.Matches(@"^monkey seed \d+: " + problem, err);
        // Splitting "monkey seed 12: stuck" at spaces and colons gives monkey, seed, 12, so index
        // 2 is the seed.
        var seed = err.Split(' ', ':')[2];
        var replayLine = Assert.Single(err.Split('\n'), l => l.StartsWith("replay: ", StringComparison.Ordinal));
        Assert.Matches($@"^replay: deskrunner --headless --seed {seed} --start GamePlay --level \d+ --script monkey-{seed}.script$", replayLine);
        var script = File.ReadAllText($"monkey-{seed}.script");
        Assert.Contains(script, err);
        Assert.Contains("click PauseButton_OnClick", script);

        // The script alone, without the monkey, brings the game to the same place.
        string[] options = [.. replayLine["replay: deskrunner ".Length..].Split(' '), "--data-dir", _workspace.DataDir, "--state-out", "end.json"];
        var replay = Run(new TestGame { PauseFault = fault }, options);
        // The replay ends with 0 even when the pause button throws, so the fault has to be looked
        // for in the dumped state: a time scale of 0 or a log entry.
        Assert.Equal(0, replay.Code);
        var end = _workspace.ReadState("end.json");
        if (fault == "freeze") Assert.Equal(0, end.TimeScale);
        else Assert.Contains(end.Log, l => l.Contains("pause broke"));
    }

    [Fact]
    public void AGameWithoutFaultsPlaysEverySeedAndSaysSoOnce()
    {
        // Both ends of the range count: 3, 4, 5, 6 and 7 make the five seeds of the message.
        var (code, stdout, stderr) = Run(new TestGame(), "--monkey", "3-7", "--minutes", "0.2");

        Assert.Equal(0, code);
        Assert.Equal("monkey: 5 seeds (3 to 7), 0.2 simulated minutes each: no fault found", stdout.Trim());
        Assert.Empty(stderr);
        Assert.False(Directory.Exists(_workspace.DataDir), "the monkey touched a data folder");
    }

    [Fact]
    public void KeptScriptsOfSeedsWithoutFaultsReplayToWhereTheMonkeyLeftTheGame()
    {
        var (code, _, stderr) = Run(new TestGame(), "--monkey", "4-5", "--minutes", "0.2", "--keep-scripts");
        Assert.Equal(0, code);
        Assert.Empty(stderr);
        var script = File.ReadAllText("monkey-5.script");
        Assert.True(File.Exists("monkey-4.script"));
        // Frames run one after another are one line.
        var lines = script.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        for (var i = 1; i < lines.Length; i++)
            Assert.False(lines[i].StartsWith("frames ") && lines[i - 1].StartsWith("frames "), $"line {i}: {lines[i]}");

        // The first line of a kept script is a comment with the launch options the monkey
        // recorded, so the replay starts from those.
        var args = lines[0]["# args: ".Length..].Split(' ');
        var replay = Run(new TestGame(), [.. args, "--headless", "--script", "monkey-5.script", "--data-dir", _workspace.DataDir, "--state-out", "end.json"]);
        Assert.Equal(0, replay.Code);
        // 0.2 simulated minutes are 12 seconds, which at 60 frames a second is 720 frames.
        Assert.True(_workspace.ReadState("end.json").Frame >= 12 * 60);
    }
}
