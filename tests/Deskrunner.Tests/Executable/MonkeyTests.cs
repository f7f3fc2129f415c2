/*
 * Runs the launcher in-process against a TestGame, mostly with --monkey, and checks the exit code,
 * the console text and the script files left behind. The replay tests take the script and options
 * that a monkey run reported, launch the game again without the monkey and check the state written
 * to end.json. Two tests go below the command line: one drives SoftLockSearch over a hand-built
 * frozen scene, the other asks MonkeyPlayer for commands directly. Scripts are named relative to
 * the current directory, so each test instance moves the process into its own workspace first and
 * back at the end.
 */
using System.Numerics;
using Deskrunner.Cli;
using Deskrunner.Game.State;
using Deskrunner.Hosting;
using Deskrunner.Monkey;
using Deskrunner.Platform.Core;
using Deskrunner.Platform.Persistence;
using Deskrunner.Platform.Runtime;
using Deskrunner.Platform.Services;
using Deskrunner.Platform.Ui;
using Deskrunner.Runtime;
using Deskrunner.Tests.Support;
using Xunit;

namespace Deskrunner.Tests.Executable;

/// <summary>The seeded monkey player: what it reports when a game breaks, and that its report replays the fault.</summary>
public sealed class MonkeyTests : IDisposable
{
    private readonly GameWorkspace _workspace = new();
    /// <summary>
    /// A field initialiser runs before the constructor body, so this holds the folder from before
    /// the switch.
    /// </summary>
    private readonly string _folder = Directory.GetCurrentDirectory();

    public MonkeyTests() => Directory.SetCurrentDirectory(_workspace.Root);

    public void Dispose()
    {
        // Step out before the workspace goes: Windows refuses to delete a process's current
        // directory.
        Directory.SetCurrentDirectory(_folder);
        _workspace.Dispose();
    }

    /// <summary>
    /// Each call has its own launcher and writers, so the output of a monkey run and of its replay
    /// stay apart.
    /// </summary>
    private static (int Code, string Out, string Err) Run(TestGame game, params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var code = new Launcher(game, stdout, stderr).Run(args);
        return (code, stdout.ToString(), stderr.ToString());
    }

    [Theory]
    [InlineData("freeze", "GamePlay", "stuck: time is frozen and no control can be pressed", "click PauseButton_OnClick")]
    [InlineData("throw", "GamePlay", "a component failed", "click PauseButton_OnClick")]
    [InlineData("trap", "GamePlay", @"stuck: time stands still in GamePlay \[TrapOk_OnClick\], and no control there \(nor the back key\) sets it running", "click TrapOk_OnClick")]
    [InlineData("cash as text", "MainMenu", "the saved progress does not read back: .*\"cash\" holds a text", "click SaveButton_OnClick")]
    public void AFaultStopsTheRunWithItsSeedAndAScriptThatReplaysIt(string fault, string start, string problem, string pressed)
    {
        // A new game per launch with the same fault set, so the replay meets the fault without
        // inheriting state from the monkey's run.
        TestGame Game() => new() { PauseFault = fault, SavesCashAsText = fault == "cash as text" };
        // Which of the 50 seeds hits the fault is left open; the seed is read from the message
        // below.
        var (code, _, err) = Run(Game(), "--monkey", "1-50", "--minutes", "0.5", "--start", start);

        Assert.True(code == ExitCodes.MonkeyFault, err);
        Assert.Matches(@"^monkey seed \d+: " + problem, err);
        // "monkey seed 7: stuck" splits into "monkey", "seed", "7", "", "stuck", so index 2 is the
        // seed.
        var seed = err.Split(' ', ':')[2];
        var replayLine = Assert.Single(err.Split('\n'), l => l.StartsWith("replay: ", StringComparison.Ordinal));
        Assert.Matches($@"^replay: deskrunner --headless --seed {seed} --start {start}( --level \d+)? --script monkey-{seed}.script$", replayLine);
        var script = File.ReadAllText($"monkey-{seed}.script");
        // The report carries the whole script as well as the file, so the console text alone is
        // enough to replay.
        Assert.Contains(script, err);
        Assert.Contains(pressed, script);
        // The process id in the pattern keeps folders of other test processes out of the check.
        Assert.Empty(Directory.GetDirectories(Path.GetTempPath(), $"deskrunner-monkey-{Environment.ProcessId}-*"));

        // The script alone, without the monkey, brings the game to the same place.
        string[] options = [.. replayLine["replay: deskrunner ".Length..].Split(' '), "--data-dir", _workspace.DataDir, "--state-out", "end.json"];
        var replay = Run(Game(), options);
        // A plain replay exits with 0 even though the fault happens again, so the fault has to be
        // looked for in the end state.
        Assert.Equal(0, replay.Code);
        var end = _workspace.ReadState("end.json");
        switch (fault)
        {
            case "freeze" or "trap":
                Assert.Equal(0, end.TimeScale);
                break;
            case "throw":
                Assert.Contains(end.Log, l => l.Contains("pause broke"));
                break;
            default:
                // This fault shows only when the save is read back, so the test opens the replay's
                // save file itself and looks for the complaint in a log of its own.
                var log = new DebugLog();
                PersistentStore.Open(Path.Combine(_workspace.DataDir, GameRun.SaveFileName), log, Game().KindOf);
                Assert.Contains(log.Lines, l => l.Contains("\"cash\" holds a text"));
                break;
        }
    }

    [Fact]
    public void AGameWithoutFaultsPlaysEverySeedAndSaysSoOnce()
    {
        var (code, stdout, stderr) = Run(new TestGame(), "--monkey", "3-7", "--minutes", "0.2");

        Assert.Equal(0, code);
        // Trim drops the final line break, which would otherwise add an empty entry and upset the
        // line count below.
        var lines = stdout.Trim().Split('\n');
        Assert.Equal("monkey: 5 seeds (3 to 7), 0.2 simulated minutes each: no fault found", lines[0]);
        Assert.Single(lines, l => l.Contains("fault"));
        // A game that names no screens gets no screen figures.
        Assert.Equal(3, lines.Length);
        Assert.Matches(@"^monkey: \d+\.\d\d simulated hours played in \d+ launches of the game$", lines[1]);
        Assert.Matches(@"^monkey: game time stood still \d+ times", lines[2]);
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
        // Starts at 1 because each line is compared with the one before it.
        for (var i = 1; i < lines.Length; i++)
            Assert.False(lines[i].StartsWith("frames ") && lines[i - 1].StartsWith("frames "), $"line {i}: {lines[i]}");

        // The first line of a kept script records the launch options it was played with; without
        // them the replay could start from another seed or scene.
        var args = lines[0]["# args: ".Length..].Split(' ');
        var replay = Run(new TestGame(), [.. args, "--headless", "--script", "monkey-5.script", "--data-dir", _workspace.DataDir, "--state-out", "end.json"]);
        Assert.Equal(0, replay.Code);
        // 0.2 minutes are 12 seconds, which at 60 frames a second makes 720 frames.
        Assert.True(_workspace.ReadState("end.json").Frame >= 12 * 60);
    }

    // Time frozen under a dialog: its confirming OPEN puts up a second dialog, whose confirming BACK closes it again
    // and whose other button runs time only when `leadsOn`; the first dialog's other button does nothing.
    private static SeedGame FrozenDialogs(bool leadsOn)
    {
        var engine = Engine.Create(EngineServices.InMemory());
        engine.Scenes.Register("Frozen", s =>
        {
            var canvas = s.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            GameObject Dialog(GameObject at, string name)
            {
                var dialog = s.CreateObject(name, at);
                dialog.AddComponent<RectTransform>().Fill();
                dialog.AddComponent<Image>();
                return dialog;
            }
            // Open and Back share x 300, Nothing and Run share x 900, so the two dialogs have
            // their buttons in the same places, and the 200 wide buttons of one dialog do not
            // overlap.
            void Add(GameObject dialog, string handler, float x, bool confirms, Action action)
            {
                var go = s.CreateObject(handler, dialog);
                go.AddComponent<RectTransform>().Place(Vector2.Zero, new Vector2(x, 500), new Vector2(200, 100));
                go.AddComponent<Image>();
                var b = go.AddComponent<Button>();
                b.OnClick = new ButtonBinding(handler, action);
                if (confirms) b.Actions = [GameActions.Confirm];
            }
            var lower = Dialog(canvas, "Lower");
            var upper = Dialog(canvas, "Upper");
            upper.SetActive(false);
            Add(lower, "Open", 300, true, () => upper.SetActive(true));
            Add(lower, "Nothing", 900, false, () => { });
            Add(upper, "Back", 300, true, () => upper.SetActive(false));
            // With `leadsOn` false the button is still there to press but sets the scale to the 0
            // it already has, so both variants offer the same controls.
            Add(upper, "Run", 900, false, () => s.Engine.Time.TimeScale = leadsOn ? 1 : 0);
            s.Engine.Time.TimeScale = 0;
        });
        engine.Scenes.LoadNow("Frozen");
        var host = new HeadlessHost();
        host.Start(engine);
        // One frame is run so that the search receives a game already under way in the frozen
        // scene.
        host.RunFrame();
        return new SeedGame(engine, new Deskrunner.Automation.ScriptRunner(host, engine, new TestGame()));
    }

    /// <summary>
    /// Time can run again after two presses, Open then Run, but only if the search also tries the
    /// less likely button of the second dialog. A search that followed the confirming buttons alone
    /// would call both variants stuck.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AFrozenEndIsSearchedBreadthFirstInFreshGamesPastTheLikeliestPath(bool leadsOn)
    {
        // The likeliest path (confirming buttons first) goes Open, Back, Nothing, and never reaches Run.
        var search = new SoftLockSearch(() => FrozenDialogs(leadsOn));
        var stuck = search.Prove(FrozenDialogs(leadsOn));

        // Shows that the verdict came from replays in fresh games and not from the first game
        // alone.
        Assert.True(search.Replays > 0);
        if (leadsOn) Assert.Null(stuck);
        else Assert.StartsWith("stuck: time stands still in Frozen [Nothing, Open], and no control there (nor the back key) sets it running within 3 presses", stuck);
    }

    [Fact]
    public void AQuitGameIsLaunchedAgainOnItsDataFolderAndTheLaunchesReplayOneAfterAnother()
    {
        var (code, _, stderr) = Run(new TestGame(), "--monkey", "1-20", "--minutes", "0.5", "--keep-scripts");
        Assert.True(code == 0, stderr);
        // First throws if no seed in the range led to a second launch. Ordinal order makes the
        // choice repeatable: seed 12 comes before seed 3.
        var second = Directory.GetFiles(".", "monkey-*-2.script").Order(StringComparer.Ordinal).First();
        var seed = Path.GetFileName(second).Split('-')[1];

        long frames = 0;
        // Launches are numbered without gaps, so the first missing file ends the loop.
        for (var launch = 1; File.Exists(ScriptOf(launch)); launch++)
        {
            var lines = File.ReadAllLines(ScriptOf(launch));
            var args = lines[0]["# args: ".Length..].Split(' ');
            // The data folder is the same for each launch, so a launch starts from the save its
            // predecessor left; the order must not change.
            var replay = Run(new TestGame(), [.. args, "--headless", "--script", ScriptOf(launch), "--data-dir", _workspace.DataDir, "--state-out", "end.json"]);
            Assert.True(replay.Code == 0, replay.Err);
            // The frame count starts anew with each launch, hence the sum.
            frames += _workspace.ReadState("end.json").Frame;
        }
        // Between them the launches played the seed's half minute.
        Assert.True(frames >= 30 * 60, $"{frames} frames");

        string ScriptOf(int launch) => launch == 1 ? $"monkey-{seed}.script" : $"monkey-{seed}-{launch}.script";
    }

    /// <summary>
    /// Only the choice of commands is tested: they are counted but not carried out, and the engine
    /// is not stepped in the loop, so the stick stays on screen throughout.
    /// </summary>
    [Fact]
    public void TheMonkeyMostlyPressesTheKeysOfAStickOnScreen()
    {
        var stepper = new FrameStepper().WithScene("Walk", s =>
        {
            var canvas = s.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            TouchStick.Create(s, canvas, "Stick", new Vector2(0.5f, 0.5f), Vector2.Zero, 200, Color.White, Color.Black).WithWalkingKeys();
        }).Load("Walk");
        stepper.Step();
        string[] stickKeys = ["w", "a", "s", "d", "up", "down", "left", "right"];
        int stick = 0, other = 0;
        for (var seed = 1; seed <= 5; seed++)
        {
            var monkey = new MonkeyPlayer(seed, _ => new Dictionary<string, object?>());
            for (var frame = 0; frame < 2000; frame++)
            {
                var command = monkey.Next(stepper.Engine, frame);
                // Clicks, waits and key releases say nothing about which key was chosen, so only
                // presses count.
                if (command.Kind is not (Deskrunner.Automation.ScriptCommandKind.Key or Deskrunner.Automation.ScriptCommandKind.KeyDown)) continue;
                // The final check wants more than two stick keys for each other key: 201 against
                // 100 passes, 200 against 100 does not.
                if (stickKeys.Contains(command.Name)) stick++;
                else other++;
            }
        }
        // Keys picked blindly would be the stick's only about a third of the time.
        Assert.True(stick > 2 * other, $"{stick} stick keys, {other} others");
    }
}
