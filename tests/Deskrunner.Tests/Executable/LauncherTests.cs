/*
 * Runs the Launcher inside the test process on a small TestGame, and checks exit codes, messages,
 * saved files and the state dump. Run builds the command line, keeps the launcher in _launcher and
 * returns what came out, after which a test can inspect the engine that the run left behind. Code
 * 0 is a normal end, 1 a failed closing dump, 2 a refused option and 3 a script error. Many tests
 * plant a damaged save first: opening the store would move it aside, so an untouched file and a
 * null Engine prove that the refusal came early enough.
 */
using System.Text.Json;
using Deskrunner.Cli;
using Deskrunner.Hosting;
using Deskrunner.Platform.Ads;
using Deskrunner.Platform.Audio;
using Deskrunner.Platform.Core;
using Deskrunner.Platform.Files;
using Deskrunner.Platform.Input;
using Deskrunner.Platform.Persistence;
using Deskrunner.Platform.Services;
using Deskrunner.Runtime;
using Deskrunner.Tests.Support;
using Xunit;

namespace Deskrunner.Tests.Executable;

public sealed class LauncherTests : IDisposable
{
    /// <summary>
    /// Compared whole, so the order counts. Dimmed, off-screen and covered buttons belong to the
    /// list although a click on them has no effect or fails; hidden ones do not.
    /// </summary>
    private const string MenuHandlers = "PlayButton_OnClick, SaveButton_OnClick, OnPointerDown 3, NextButton_OnClick, " +
                                        "QuitButton_OnClick, DimmedButton_OnClick, OffscreenButton_OnClick, " +
                                        "CoveredButton_OnClick";

    private readonly GameWorkspace _workspace = new();

    // What a test holds open while the game runs: a socket's name lasts only as long as the socket.
    private readonly List<IDisposable> _held = [];

    public void Dispose()
    {
        // Sockets bound inside the workspace are closed before the workspace itself goes.
        foreach (var held in _held) held.Dispose();
        _workspace.Dispose();
    }

    /// <summary>
    /// Null until Run is called; a second Run in the same test replaces it.
    /// </summary>
    private Launcher? _launcher;
    /// <summary>
    /// Valid after a run that got as far as building its engine. Tests of refused runs read
    /// _launcher!.Engine instead, because there null is the expected answer.
    /// </summary>
    private Engine Engine => _launcher!.Engine!;

    /// <summary>Runs the launcher in this process, headless, the way <see cref="GameProcess"/> runs the executable.</summary>
    private GameRunResult Run(TestGame game, string? script, params string[] args)
    {
        // The arguments come from the same helper class that drives the real executable. With a
        // null script, a test can pass --script itself or run without one.
        var all = GameProcess.ArgumentsFor(_workspace, script, args);
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        _launcher = new Launcher(game, stdout, stderr);
        var code = _launcher.Run(all);
        // The state is read back from the workspace, so this has to follow the run; it is null
        // when no dump was written.
        return new GameRunResult(code, stdout.ToString(), stderr.ToString(), GameProcess.ReadState(_workspace));
    }

    private int SavedCash()
    {
        // Reads the file on disk, not the live store, so it shows what was really saved. A save
        // without a cash key makes GetProperty throw and fails the test.
        using var progress = JsonDocument.Parse(_workspace.ReadProgressBytes()!);
        return progress.RootElement.GetProperty("cash").GetInt32();
    }

    [Fact]
    public void ClickPressesAndReleasesThePointerAtTheButtonsCentreThenRunsOneFrame()
    {
        var game = new TestGame();

        var run = Run(game, "click PlayButton_OnClick");

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Equal(["PlayButton_OnClick"], game.Fired);
        Assert.Equal(TestGame.PlayCentre, Engine.Pointer.Position);
        Assert.False(Engine.Pointer.IsDown);
        // Press and release share a single frame; a click does not cost two.
        Assert.Equal(1, Engine.Time.FrameCount);
    }

    [Theory]
    [InlineData("press OnPointerDown 3", "OnPointerDown 3")]
    [InlineData("press OnPointerDown 3\nframes 5\nrelease OnPointerDown 3", "OnPointerDown 3,OnPointerUp 3")]
    [InlineData("click OnPointerDown 3", "OnPointerDown 3,OnPointerUp 3")]
    [InlineData("click DimmedButton_OnClick", "")] // a dimmed button ignores the pointer, as it would a player
    public void PressAndReleaseEachRunOnlyTheirHalfOfAClick(string script, string fired)
    {
        // The same button carries a down and an up handler, so releasing "OnPointerDown 3" fires
        // "OnPointerUp 3". Clicking the dimmed button is no error: the run ends with 0 and nothing
        // fires.
        var game = new TestGame();

        var run = Run(game, script);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Equal(fired, string.Join(",", game.Fired));
    }

    [Theory]
    [InlineData("click ResumeButton_OnClick", "no visible button is bound to it")]
    [InlineData("click HiddenButton_OnClick", "no visible button is bound to it")]
    [InlineData("press OnPointerDown 4", "no visible button is bound to it")]
    [InlineData("click CoveredButton_OnClick", "it is covered by 'Curtain' (Image)")]
    [InlineData("release OffscreenButton_OnClick", "its button's centre (2500, 200) is off the screen")]
    public void ButtonAPlayerCouldNotPressStopsTheRunNamingTheLineAndTheVisibleHandlers(string line, string problem)
    {
        var game = new TestGame();

        // The bad line sits between a frame and a good click. The frame shows that the run had
        // begun, and the click would show up in Fired if the run went on after the failure.
        var run = Run(game, $"frames 1\n{line}\nclick PlayButton_OnClick");

        Assert.Equal(3, run.ExitCode);
        Assert.Equal($"script line 2: {line}: {problem}; visible: {MenuHandlers}", run.StdErr.Trim());
        Assert.Empty(game.Fired);
        // Still 1: the failing line ran no frame of its own.
        Assert.Equal(1, Engine.Time.FrameCount);
    }

    [Theory]
    [InlineData("click {huge}", "99…: no visible button is bound to it; visible: ")]
    [InlineData("state {file}/{long}/{long}.json", ": could not write the state to '{file}/99")]
    public void FailureOfALineWhileRunningIsQuotedCutShort(string line, string quoted)
    {
        // A path under a plain file cannot be written.
        var file = _workspace.PathOf("plain");
        File.WriteAllText(file, "");
        // Attribute arguments must be constants, so the rows hold placeholders that are filled in
        // here. The click line grows to over 100 KiB and the state path to over 500 characters.
        line = line.Replace("{file}", file).Replace("{huge}", new string('9', 100 * 1024))
            .Replace("{long}", new string('9', 250));
        quoted = quoted.Replace("{file}", file);

        var run = Run(new TestGame(), $"frames 1\n{line}");

        Assert.Equal(3, run.ExitCode);
        Assert.Contains(quoted, run.StdErr);
        // Quoting the click line in full would take over 100,000 characters, so this bound fails
        // unless the message cuts it.
        Assert.True(run.StdErr.Length < 1000, run.StdErr);
    }

    [Fact]
    public void FailedRunKeepsOnlyWhatTheGameSavedItselfAndStillDumpsItsState()
    {
        _workspace.WriteProgress("""{ "cash": 5 }""");

        // Each Play click adds 100 to the cash: 5 becomes 105, SaveButton writes 105, and the
        // second click makes 205 in memory. The last line then fails, so the closing save is
        // skipped and disk keeps 105, while the dump still shows 205.
        var run = Run(new TestGame(),
            "click PlayButton_OnClick\nclick SaveButton_OnClick\nclick PlayButton_OnClick\nclick Nowhere_OnClick");

        Assert.Equal(3, run.ExitCode);
        Assert.Equal(105, SavedCash());
        Assert.Equal(205, run.StateRoot.GetProperty("store").GetProperty("cash").GetInt32());
    }

    [Theory]
    [InlineData("click PlayButton_OnClick")]
    [InlineData("click PlayButton_OnClick\nquit\nclick Nowhere_OnClick")]
    [InlineData("click PlayButton_OnClick\nclick QuitButton_OnClick\nclick Nowhere_OnClick")]
    public void RunThatEndsNormallySavesProgressAndSkipsWhatFollowsAQuit(string script)
    {
        // The rows end by running out of lines, by the quit command and by the game's own quit
        // button. Had the click on Nowhere_OnClick been reached, the exit code would be 3.
        var run = Run(new TestGame(), script);

        Assert.True(run.ExitCode == 0, run.ToString());
        // No row clicks SaveButton, so the 100 from the one Play click got to disk through the
        // save at the end of the run.
        Assert.Equal(100, SavedCash());
    }

    [Fact]
    public void RunWithoutScriptLastsUntilTheGameQuits()
    {
        // With no script to run out, the game's own request to quit at frame 90 is what ends the
        // loop.
        var run = Run(new TestGame { QuitAtFrame = 90 }, script: null);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Equal(90, run.StateRoot.GetProperty("frame").GetInt64());
        Assert.NotNull(_workspace.ReadProgressBytes());
    }

    [Fact]
    public void StateDumpListsSceneClockGameStateStoreAndWhatTheInterfaceShows()
    {
        _workspace.WriteProgress("""{ "steeringmode": "wheel" }""");

        // Two frames, one more, and the one that the click runs make the four frames checked
        // below. The mid dump is taken after the second, before the click earns anything.
        var run = Run(new TestGame(), $"frames 2\nstate {_workspace.PathOf("mid.json")}\nframes 1\nclick PlayButton_OnClick");

        Assert.True(run.ExitCode == 0, run.ToString());
        var state = run.StateRoot;
        // The sequences are compared in order, so adding, dropping or moving a property of the
        // dump means changing this list.
        Assert.Equal(["scene", "frame", "timeScale", "gameTime", "gameConstants", "store", "settings", "focus", "texts",
                "buttons", "labels", "objects", "routines", "tweens", "bodies", "listeners", "sources", "level", "sky",
                "log"],
            state.EnumerateObject().Select(p => p.Name));
        Assert.Equal("MainMenu", state.GetProperty("scene").GetString());
        Assert.Equal(4, state.GetProperty("frame").GetInt64());
        Assert.Equal(1, state.GetProperty("timeScale").GetDouble());
        // A headless frame advances the clock by a fixed 1/60 second, so four frames give about
        // 0.06667; the comparison is to five decimals.
        Assert.Equal(4 / 60.0, state.GetProperty("gameTime").GetDouble(), 5);
        Assert.Equal("""{"isGameOver":false,"levelNo":0,"speed":0.25,"playerName":"Ada","scores":[3,4]}""",
            Compact(state.GetProperty("gameConstants")));
        // The key loaded from the save comes first and the one added during play after it.
        Assert.Equal("""{"steeringmode":"wheel","cash":100}""", Compact(state.GetProperty("store")));
        // No settings file exists in this test, so these are the defaults.
        Assert.Equal("""{"soundvolume":100,"musicvolume":100,"mute":false,"fullscreen":false,"ads":true}""",
            Compact(state.GetProperty("settings")));
        Assert.True(state.GetProperty("focus").GetBoolean());
        Assert.Equal("""["Menu","PLAY"]""", Compact(state.GetProperty("texts")));
        Assert.Equal(MenuHandlers, string.Join(", ", state.GetProperty("buttons").EnumerateArray().Select(b => b.GetString())));
        Assert.Equal("""{"PlayButton_OnClick":"PLAY"}""", Compact(state.GetProperty("labels")));
        Assert.Equal("""{"watched":true}""", Compact(state.GetProperty("level")));
        Assert.Equal("TestSky", state.GetProperty("sky").GetString());
        Assert.Equal(JsonValueKind.Array, state.GetProperty("log").ValueKind);

        using var mid = _workspace.ReadJson("mid.json");
        Assert.Equal(2, mid.RootElement.GetProperty("frame").GetInt64());
        // Cash is missing, not zero, because nothing had set it by frame 2.
        Assert.Equal("""{"steeringmode":"wheel"}""", Compact(mid.RootElement.GetProperty("store")));
    }

    [Fact]
    public void SettingsLiveInTheirOwnFileAndTheCommandLineHoldsOnlyForItsRun()
    {
        Directory.CreateDirectory(_workspace.DataDir);
        var settingsPath = Path.Combine(_workspace.DataDir, "settings.json");
        // The spacing and the numeric 1 for ads differ from how the game shows its settings, so a
        // rewrite of the file would be noticed.
        const string saved = """{ "soundvolume": 40, "ads": 1 }""";
        File.WriteAllText(settingsPath, saved);

        var run = Run(new TestGame(), "frames 2", "--no-ads", "--fullscreen");

        Assert.True(run.ExitCode == 0, run.ToString());
        // Three sources meet here: the volume of 40 from the file, defaults for the keys it lacks,
        // and the command line on top for fullscreen and ads.
        Assert.Equal("""{"soundvolume":40,"musicvolume":100,"mute":false,"fullscreen":true,"ads":false}""",
            Compact(run.StateRoot.GetProperty("settings")));
        Assert.False(((OfflineAdProvider)Engine.Ads).Enabled);
        Assert.True(Engine.Display.FullScreen);
        // The overrides must not leak into the saved file, even though this run ended normally and
        // saved its progress.
        Assert.Equal(saved, File.ReadAllText(settingsPath));
        // The progress file is an empty object, so no setting strayed into it.
        Assert.Empty(JsonDocument.Parse(_workspace.ReadProgressBytes()!).RootElement.EnumerateObject());
    }

    [Fact]
    public void LevelIsSetBeforeTheFirstSceneIsBuilt()
    {
        var game = new TestGame();

        var run = Run(game, "frames 1", "--level", "7", "--start", "GamePlay");

        Assert.True(run.ExitCode == 0, run.ToString());
        // Holds the level as the GamePlay scene found it. Setting the level after the scene was
        // loaded would leave another value here, even if the dump at the end looked right.
        Assert.Equal(7, game.LevelSeenByGamePlay);
        Assert.Equal("GamePlay", run.StateRoot.GetProperty("scene").GetString());
        Assert.Equal("""["Level 7"]""", Compact(run.StateRoot.GetProperty("texts")));
    }

    [Theory]
    [InlineData(true, "Splash")]
    [InlineData(false, "MainMenu")]
    public void RunStartsAtTheSplashWhenTheGameHasOne(bool withSplash, string scene)
    {
        // No --start is given, so the launcher picks the scene: Splash if the game registered one,
        // else MainMenu.
        var run = Run(new TestGame { WithSplash = withSplash }, "frames 1");

        Assert.Equal(scene, run.StateRoot.GetProperty("scene").GetString());
    }

    [Fact]
    public void KeysLastOneFrameAndAxesHoldUntilChanged()
    {
        var game = new TestGame();

        var run = Run(game, "axis Horizontal -0.5\nkey Escape\nframes 3\naxis Vertical 1\nframes 1");

        Assert.True(run.ExitCode == 0, run.ToString());
        // The key line takes one frame of its own and the axis lines take none: 1 + 3 + 1 makes
        // five.
        Assert.Equal(5, game.Watcher!.Frames);
        // Escape counts as pressed in its own frame and not in the four after it.
        Assert.Equal(1, game.Watcher.BackPresses);
        // Set before the first frame and still in force in the last, since no later line changed
        // this axis.
        Assert.Equal(-0.5f, game.Watcher.LastHorizontal);
        Assert.Equal(1f, game.Watcher.LastVertical);
    }

    [Theory]
    [InlineData("keydown w\nframes 2", 0.5f, 1f)]
    [InlineData("keydown w\nkeydown a\nkeyup w\nframes 2", -1f, 0f)]
    [InlineData("keydown s\nkeyup s\nframes 2", 0.5f, 0f)] // letting go leaves the axis it never pushed
    public void ScriptKeysDriveTheStickOnScreenBesideTheScriptsOwnAxis(string keys, float horizontal, float vertical)
    {
        var game = new TestGame { WithStick = true };

        // The script's axis gives 0.5 sideways throughout. Holding "a" must yield -1 and not -0.5,
        // so the stick's push replaces that value and is not added to it; with "a" untouched, the
        // 0.5 shows through. Letting go of "w" or "s" brings the vertical axis back to 0.
        var run = Run(game, "axis Horizontal 0.5\n" + keys);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Equal(horizontal, game.Watcher!.LastHorizontal);
        Assert.Equal(vertical, game.Watcher.LastVertical);
    }

    [Fact]
    public void HeadlessRunIsBuiltFromItsOptions()
    {
        var run = Run(new TestGame(), "frames 1", "--no-ads", "--seed", "5");

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Equal(_workspace.ProgressPath, Engine.Store.FilePath);
        Assert.IsType<SilentAudioDevice>(Engine.Audio);
        Assert.False(((OfflineAdProvider)Engine.Ads).Enabled);
        // Compares the engine's next number with the first one of a fresh generator of the same
        // seed. This holds as long as the run draws no random number itself, so a TestGame that
        // starts drawing them would break it.
        Assert.Equal(new GameRandom(5).Value(), Engine.Random.Value());
    }

    /// <summary>
    /// Code 2 marks a bad option and 3 a bad script. The "quit" row shows that lines after a quit
    /// are checked too, and the control character rows that the character is shown as an escape,
    /// not printed.
    /// </summary>
    [Theory]
    [InlineData(2, "deskrunner: --level must be a whole number from 1 to 10, got '11'", "frames 1", "--level", "11")]
    [InlineData(2, "deskrunner: --start must name a scene (MainMenu, GamePlay), got 'Nowhere'", "frames 1", "--start",
        "Nowhere")]
    [InlineData(2, "deskrunner: --script file 'missing.txt' cannot be read:", null, "--script", "missing.txt")]
    [InlineData(3, "script line 2: frames x: N must be a whole number of frames from 0 to 2147483647, got 'x'", "quit\nframes x")]
    [InlineData(3, "script line 1: screenshot a.png: screenshot needs a window (not available with --headless)",
        "screenshot a.png")]
    [InlineData(3, @"script line 2: state a\x00.json: the line holds a control character (\x00)",
        "frames 1\nstate a\0.json")]
    [InlineData(3, @"script line 1: frames 1\x00: the line holds a control character (\x00)",
        "frames 1\0")]
    [InlineData(2, @"deskrunner: --start must name a scene (MainMenu, GamePlay), got 'Main…Menu'", "frames 1",
        "--start", "Main…Menu")]
    public void CommandLineOrScriptErrorStopsBeforeTheSavedProgressIsOpened(int code, string message, string? script,
        params string[] args)
    {
        // A damaged save would be moved aside the moment the store opened it.
        _workspace.WriteProgress("{ damaged");
        var before = _workspace.ReadProgressBytes();

        var run = Run(new TestGame(), script, args);

        Assert.Equal(code, run.ExitCode);
        Assert.StartsWith(message, run.StdErr);
        Assert.Single(run.StdErr.TrimEnd().Split('\n'));
        Assert.Equal(before, _workspace.ReadProgressBytes());
        // The damaged save is still alone in its folder: no copy moved aside and no log file
        // started.
        Assert.Single(Directory.GetFiles(_workspace.DataDir));
        Assert.Null(run.State);
        Assert.Null(_launcher!.Engine);
    }

    /// <summary>
    /// A file of exactly the limit is accepted and one byte more is refused.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 2)]
    public void ScriptBeyondTheSizeLimitIsRefusedBeforeTheSavedProgressIsOpened(int overLimit, int code)
    {
        _workspace.WriteProgress("{ damaged");
        var path = _workspace.PathOf("big.script");
        const string head = "frames 1\n#";
        // The padding sits on a line that starts with #, so the script stays valid at any size.
        // All its characters are ASCII and take one byte each, which makes the file exactly
        // MaxScriptBytes + overLimit bytes long.
        File.WriteAllText(path, head + new string('x', Launcher.MaxScriptBytes + overLimit - head.Length));

        var run = Run(new TestGame(), null, "--script", path);

        Assert.Equal(code, run.ExitCode);
        // The accepted script really runs and opens the damaged save, so the checks below would
        // not hold for it.
        if (code == 0) return;
        Assert.Equal($"deskrunner: --script file '{path}' is larger than 4 MiB, the most a script may hold",
            run.StdErr.Trim());
        Assert.Equal("{ damaged", File.ReadAllText(_workspace.ProgressPath));
        Assert.Null(_launcher!.Engine);
    }

    [Fact]
    public void RunWhoseLogFileCannotBeMadeStillPlaysAndSaysSoOnce()
    {
        // A folder that holds something cannot be replaced by the log file.
        Directory.CreateDirectory(Path.Combine(_workspace.DataDir, GameRun.LogFileName, "inside"));

        var run = Run(new TestGame(), "click PlayButton_OnClick\nclick PlayButton_OnClick");

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.StartsWith($"deskrunner: the log file '{Path.Combine(_workspace.DataDir, GameRun.LogFileName)}' cannot " +
                          "be written", run.StdErr);
        // Two clicks and a full run still give one line of warning, not one for each attempt to
        // log.
        Assert.Single(run.StdErr.TrimEnd().Split('\n'));
        // Both clicks of 100 were saved, so losing the log costs the player nothing.
        Assert.Equal(200, SavedCash());
    }

    [Fact]
    public void WrongOptionDoesNotCreateTheDataFolder()
    {
        var run = Run(new TestGame(), "frames 1", "--seed", "many");

        Assert.Equal(2, run.ExitCode);
        // The options are checked before any folder is made, so a typing mistake leaves no trace
        // on disk.
        Assert.False(Directory.Exists(_workspace.DataDir));
    }

    [Fact]
    public void HelpListsTheOptionsAndCommandsAndRunsNothing()
    {
        // A runnable script is passed as well, to show that --help wins over it.
        var run = Run(new TestGame(), "frames 1", "--help");

        Assert.Equal(0, run.ExitCode);
        foreach (var word in new[] { "--headless", "--data-dir", "--state-out", "--level", "--no-ads", "--verbose", "click HANDLER", "axis Vertical", "quit" })
            Assert.Contains(word, run.StdOut);
        Assert.Null(_launcher!.Engine);
    }

    /// <summary>Every option the help lists with a value (<c>--data-dir DIR</c>), read from the help itself.</summary>
    private static List<string> HelpedOptionsWithValues() =>
        System.Text.RegularExpressions.Regex.Matches(HelpText.Text, @"^\s+(--[a-z-]+) [A-Z]",
            System.Text.RegularExpressions.RegexOptions.Multiline).Select(m => m.Groups[1].Value).ToList();

    /// <summary>
    /// Feeds the theory below from the help text, so an option newly listed there with a value is
    /// tested without being added by hand. The pattern expects the value's name to start with a
    /// capital letter.
    /// </summary>
    public static TheoryData<string> OptionsWithValues() => new(HelpedOptionsWithValues());

    [Fact]
    public void EveryOptionWithAValueIsFoundInTheHelp()
    {
        // Guards the table below: an option the pattern missed would go untested.
        Assert.Equal(["--data-dir", "--script", "--state-out", "--seed", "--start", "--level", "--monkey", "--minutes"],
            HelpedOptionsWithValues());
    }

    [Theory]
    [MemberData(nameof(OptionsWithValues))]
    public void EveryOptionWithAMissingEmptyOrNonTextValueIsRefusedInOneShortLineTouchingNothing(string option)
    {
        // What --minutes would be refused without; never the cause of the message.
        string[] needs = option == "--minutes" ? ["--monkey", "1"] : [];
        // Null stands for no value at all, and "--headless" for an option swallowed as a value.
        // The last entry checks that 100 KiB of control characters is neither echoed nor quoted at
        // length.
        foreach (var value in new[] { null, "", "--headless", "\0", "\u001b[2J", new string('\u0007', 100 * 1024) })
        {
            // The options that --minutes depends on go first, so the refusal is about the value
            // under test.
            var run = Run(new TestGame(), "frames 1", [.. needs, option, .. value == null ? Array.Empty<string>() : [value]]);

            Assert.Equal(2, run.ExitCode);
            var line = Assert.Single(run.StdErr.TrimEnd().Split('\n'));
            Assert.StartsWith($"deskrunner: {option} ", line);
            Assert.True(line.Length < 300 && !line.Any(char.IsControl), line);
            Assert.False(Directory.Exists(_workspace.DataDir));
            // The script that Run wrote is the only thing in the workspace. The next value in the
            // loop reuses this workspace, so it relies on the last one having left nothing behind.
            Assert.Equal([_workspace.PathOf("script.txt")], Directory.GetFileSystemEntries(_workspace.Root));
        }
    }

    /// <summary>
    /// Puts the kind of file named by <paramref name="kind"/> at <paramref name="path"/>: a folder, a pipe no one
    /// writes to, a socket, or a file of the bytes of a Latin-1 string (each character one byte).
    /// </summary>
    private string Place(string kind, string path)
    {
        // Returns the path to hand to the game, which is not the given one for "endless" and
        // "missing folder"; those two create nothing. A misspelt kind raises no error: it falls to
        // the default and becomes the content of a file.
        switch (kind)
        {
            case "folder":
                Directory.CreateDirectory(path);
                return path;
            case "pipe":
                // Opening a pipe to read blocks until something writes to it, so a launcher that
                // opened it without looking at its kind would hang the test.
                NamedPipe.Make(path);
                return path;
            case "endless":
                // Reading it never reaches an end, so the size limit has to stop the reading
                // itself.
                return "/dev/zero";
            case "socket":
                // Kept in _held so that the socket is still open while the game looks at it.
                _held.Add(UnixSocket.Bind(path));
                return path;
            case "missing folder":
                return Path.Combine(path, "nowhere", "file");
            default:
                // Latin-1 maps characters 0 to 255 to the byte of the same value, which lets a row
                // spell out bytes that are not valid UTF-8.
                File.WriteAllBytes(path, System.Text.Encoding.Latin1.GetBytes(kind));
                return path;
        }
    }

    /// <summary>
    /// Rows that fail on the kind or size of a file give code 2, and rows that fail on a script's
    /// text give 3 with line and column. In the second line of the "caf" row, "state caf" fills
    /// columns 1 to 9, so the bad byte 0xE9 is reported at column 10.
    /// </summary>
    [Theory]
    [InlineData("--script", "folder", 2, "deskrunner: --script file '{path}' cannot be read: it is a folder, not a file")]
    [InlineData("--script", "pipe", 2,
        "deskrunner: --script file '{path}' cannot be read: it is a pipe, a terminal or a socket, not a plain file")]
    [InlineData("--script", "endless", 2,
        "deskrunner: --script file '/dev/zero' is larger than 4 MiB, the most a script may hold")]
    [InlineData("--script", "missing folder", 2, "deskrunner: --script file '{path}' cannot be read: Could not find")]
    [InlineData("--script", "frames 1\nstate caf\u00e9.json\n", 3,
        "script line 2: state caf\ufffd.json: not UTF-8 text (0xE9 at column 10)")]
    [InlineData("--script", "\u0089PNG\r\n\u001a\n\0\0\0\rIHDR", 3, "script line 1: \ufffdPNG: not UTF-8 text (0x89 at column 1)")]
    [InlineData("--script", "frames 1\n\u00c0\u0080", 3, "script line 2: \ufffd\ufffd: not UTF-8 text (0xC0 at column 1)")] // an overlong NUL
    [InlineData("--script", "\u00ff\u00fef\0r\0a\0m\0e\0s\0 \0\u0000\u00d8", 3,
        "script line 1: frames \ufffd: not UTF-16 text")] // a lone surrogate
    [InlineData("--state-out", "folder", 2, "deskrunner: --state-out '{path}' cannot be written: it is a folder, not a file")]
    [InlineData("--state-out", "socket", 2, "deskrunner: --state-out '{path}' cannot be written: it is a socket, not a file")]
    public void FileThatIsNotAPlainTextFileIsRefusedBeforeTheSavedProgressIsOpened(string option, string kind,
        int code, string message)
    {
        // Pipes, sockets and /dev/zero are made the Unix way, so Windows skips every row.
        if (OperatingSystem.IsWindows()) return;
        _workspace.WriteProgress("{ damaged");
        var before = _workspace.ReadProgressBytes();
        var path = Place(kind, _workspace.PathOf("given"));

        // When the path under test is the script, null keeps Run from supplying another; for
        // --state-out a valid script goes along, so that the output path is the one thing wrong.
        var run = Run(new TestGame(), option == "--script" ? null : "frames 1", option, path);

        Assert.Equal(code, run.ExitCode);
        Assert.StartsWith(message.Replace("{path}", path), run.StdErr);
        Assert.Single(run.StdErr.TrimEnd().Split('\n'));
        Assert.Equal(before, _workspace.ReadProgressBytes());
        Assert.Single(Directory.GetFiles(_workspace.DataDir));
        Assert.Null(_launcher!.Engine);
    }

    [Theory]
    [InlineData("\u00ef\u00bb\u00bfframes 2\n")] // UTF-8 with its mark
    [InlineData("\u00ff\u00fef\0r\0a\0m\0e\0s\0 \u00002\0")] // UTF-16 little-endian
    [InlineData("\u00fe\u00ff\0f\0r\0a\0m\0e\0s\0 \u00002")] // UTF-16 big-endian
    public void ScriptInAnEncodingItsMarkNamesIsRead(string latin1)
    {
        var path = Place(latin1, _workspace.PathOf("marked.script"));

        var run = Run(new TestGame(), null, "--script", path);

        Assert.True(run.ExitCode == 0, run.ToString());
        // Two frames mean that the digit was decoded too, not just that the file was accepted.
        Assert.Equal(2, run.StateRoot.GetProperty("frame").GetInt64());
    }

    [Fact]
    public void StateIsWrittenOverALinkPlantedAtItsNameNeverThroughIt()
    {
        var victim = _workspace.PathOf("victim.txt");
        File.WriteAllText(victim, "precious");
        var mid = _workspace.PathOf("mid.json");
        var end = _workspace.PathOf("end.json");
        File.CreateSymbolicLink(mid, victim);
        File.CreateSymbolicLink(end, victim);

        // One link is the target of the script's state line and the other of --state-out, so both
        // ways of writing a dump are covered.
        var run = Run(new TestGame(), $"frames 1\nstate {mid}", "--state-out", end);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Equal("precious", File.ReadAllText(victim));
        foreach (var dump in new[] { mid, end })
        {
            // A null LinkTarget means that the link was replaced by an ordinary file, which is why
            // the victim kept its text.
            Assert.Null(new FileInfo(dump).LinkTarget);
            using var json = JsonDocument.Parse(File.ReadAllBytes(dump));
            // Both dumps show frame 1, as no frame runs between the state line and the end of the
            // script.
            Assert.Equal(1, json.RootElement.GetProperty("frame").GetInt64());
        }
        // No partly written file may stay beside the finished dumps.
        Assert.Empty(Directory.GetFiles(_workspace.Root, "*.part"));
    }

    [Fact]
    public void AStateDumpAimedAtADeviceOrAPipeIsWrittenIntoItAndLeavesItWhatItWas()
    {
        if (OperatingSystem.IsWindows()) return;
        // As root, device nodes of the test's own stand for /dev/null; as anyone, pipes show what arrives.
        var mid = _workspace.PathOf("mid-node");
        var end = _workspace.PathOf("end-node");
        PipeReader? midReader = null, endReader = null;
        if (DeviceNode.CanMake)
        {
            DeviceNode.MakeNull(mid);
            DeviceNode.MakeNull(end);
        }
        else
        {
            // The readers must be open before the run, because a dump to a pipe that nothing reads
            // is refused.
            midReader = PipeReader.Open(mid);
            endReader = PipeReader.Open(end);
        }

        var run = Run(new TestGame(), $"frames 1\nstate {mid}\nframes 1", "--state-out", end);

        Assert.True(run.ExitCode == 0, run.ToString());
        if (DeviceNode.CanMake)
        {
            // A null device swallows what it is given, so here the check is that both nodes are
            // still devices; a dump that replaced them would have left plain files.
            Assert.True(DeviceNode.IsDevice(mid) && DeviceNode.IsDevice(end), "a device node was replaced");
        }
        else
        {
            // The first pipe gets the dump from the middle of the script, at frame 1, and the
            // second the closing one, at frame 2.
            foreach (var (reader, frame) in new[] { (midReader!, 1), (endReader!, 2) })
            {
                using var json = JsonDocument.Parse(reader.Text()!);
                Assert.Equal(frame, json.RootElement.GetProperty("frame").GetInt64());
            }
        }
        Assert.Empty(Directory.GetFiles(_workspace.Root, "*.part"));
    }

    /// <summary>
    /// The same failure has two exit codes: 3 when a state line of the script hits it, and 1 when
    /// the closing --state-out dump does, after the script itself went well.
    /// </summary>
    [Theory]
    [InlineData("state", "a folder", 3, "it is a folder, not a file")]
    [InlineData("state", "a full device", 3, "No space left on device")]
    [InlineData("--state-out", "a full device", 1, "No space left on device")]
    [InlineData("--state-out", "a pipe nothing reads", 1, "it is a named pipe that nothing reads from")]
    public void AStateDumpThatCannotBeWrittenFailsTheRunNamingThePathAndWhy(string where, string what, int code,
        string why)
    {
        if (OperatingSystem.IsWindows()) return;
        var path = _workspace.PathOf("target");
        // Where this kind of target cannot be made, the row passes without checking anything.
        if (!UnwritableName.TryMake(what, path)) return;
        // Taken before the run and without following links, so the last assertion notices if the
        // failed dump removed the target or put something else in its place.
        var kind = FileKind.Of(path, followLinks: false);

        var run = where == "state"
            ? Run(new TestGame(), $"frames 1\nstate {path}")
            : Run(new TestGame(), "frames 1", "--state-out", path);

        Assert.Equal(code, run.ExitCode);
        Assert.Contains($"could not write the state to '{path}': {why}", run.StdErr);
        Assert.Equal(kind, FileKind.Of(path, followLinks: false));
    }

    [Fact]
    public void StateOutInAMissingFolderIsWrittenThereOnceTheFolderIsMade()
    {
        // Neither "new" nor "deeper" exists yet, so the run has to make two levels of folders.
        var end = _workspace.PathOf(Path.Combine("new", "deeper", "end.json"));

        var run = Run(new TestGame(), "frames 1", "--state-out", end);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.True(File.Exists(end));
    }

    [Fact]
    public void MonkeyRangeEndingAtTheLargestSeedEnds()
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();

        // Goes straight to the Launcher, as --monkey refuses the --script that a scripted Run
        // passes. The range ends at int.MaxValue, where an int counter that steps past the last
        // seed wraps to a negative number and a plain "up to and including" loop would not end.
        // The 0.001 minutes, or 0.06 seconds, keep the test short.
        var code = new Launcher(new TestGame(), stdout, stderr).Run(["--monkey", "2147483646-2147483647", "--minutes", "0.001"]);

        Assert.True(code == 0, stderr.ToString());
        Assert.StartsWith("monkey: 2 seeds (2147483646 to 2147483647)", stdout.ToString());
    }

    /// <summary>
    /// Drops the spacing of the dump but keeps the order of its properties, so the expected strings
    /// above also fix that order.
    /// </summary>
    private static string Compact(JsonElement element) => JsonSerializer.Serialize(element);
}
