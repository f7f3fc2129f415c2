/*
 * Checks ScriptParser.Parse, which turns the text of an automation script into a list of commands,
 * or into one error, before any of the script is run. Each test hands it script text and a
 * headless flag, some also a lookup from a progress key to the kind of value it holds, and
 * compares the Commands and Error that come back. Good lines are compared by the commands they
 * give, and most bad ones by the exact wording of the message. A change to a message, or to the
 * known commands or keys it lists, therefore has to be made in the expectations here too.
 */
using Deskrunner.Automation;
using Deskrunner.Platform.Persistence;
using Xunit;

namespace Deskrunner.Tests.Executable;

public class ScriptParserTests
{
    [Fact]
    public void EveryCommandIsParsedWithItsLineAndArguments()
    {
        const string script = """
            # warm up
            frames 5   # let the menu settle

            wait 0.5
            click PlayButton_OnClick
            press OnPointerDown 3
            release OnPointerDown 3
            key Escape
            axis Horizontal -0.75
            axis Vertical 1
            state out/my state.json
            screenshot shot.png
            focus lost
            focus gained
            quit
            """;

        // The script is parsed with Windows line ends. A parser that split on \n alone would leave
        // a \r on the end of values such as 'Escape' or 'shot.png', and the commands below would
        // no longer match.
        var result = ScriptParser.Parse(script.Replace("\n", "\r\n"), headless: false);

        Assert.Null(result.Error);
        // Commands are compared in order and by value, and a property left out of an initialiser
        // is expected at its default. The third constructor argument is the line as quoted in
        // messages, without its trailing comment and the spaces before it. Key names are lowered
        // ('Escape' becomes 'escape') while axis names keep their case, and a file name may
        // contain spaces.
        Assert.Equal(new ScriptCommand[]
        {
            new ScriptCommand(ScriptCommandKind.Frames, 2, "frames 5") { Frames = 5 },
            new ScriptCommand(ScriptCommandKind.Frames, 4, "wait 0.5") { Frames = 30 },
            new ScriptCommand(ScriptCommandKind.Click, 5, "click PlayButton_OnClick") { Name = "PlayButton_OnClick" },
            new ScriptCommand(ScriptCommandKind.Press, 6, "press OnPointerDown 3") { Name = "OnPointerDown", Arg = 3 },
            new ScriptCommand(ScriptCommandKind.Release, 7, "release OnPointerDown 3") { Name = "OnPointerDown", Arg = 3 },
            new ScriptCommand(ScriptCommandKind.Key, 8, "key Escape") { Name = "escape" },
            new ScriptCommand(ScriptCommandKind.Axis, 9, "axis Horizontal -0.75") { Name = "Horizontal", Value = -0.75f },
            new ScriptCommand(ScriptCommandKind.Axis, 10, "axis Vertical 1") { Name = "Vertical", Value = 1f },
            new ScriptCommand(ScriptCommandKind.State, 11, "state out/my state.json") { Name = "out/my state.json" },
            new ScriptCommand(ScriptCommandKind.Screenshot, 12, "screenshot shot.png") { Name = "shot.png" },
            new ScriptCommand(ScriptCommandKind.Focus, 13, "focus lost") { Value = 0 },
            new ScriptCommand(ScriptCommandKind.Focus, 14, "focus gained") { Value = 1 },
            new ScriptCommand(ScriptCommandKind.Quit, 15, "quit"),
        }, result.Commands);
    }

    /// <summary>
    /// A wait becomes frames at 60 a second, so 'wait' and 'frames' give the same kind of command.
    /// For example 0.01 s is 0.6 of a frame and rounds to 1, and 0.025 s is 1.5 and rounds to 2.
    /// Banker's rounding would also give 2 there, but would differ at 2.5 frames.
    /// </summary>
    [Theory]
    [InlineData("wait 0", 0)]
    [InlineData("wait 1", 60)]
    [InlineData("wait 0.025", 2)] // 1.5 frames: halves round up
    [InlineData("wait 0.01", 1)]
    [InlineData("wait 2.0", 120)]
    public void WaitRunsTheRoundedNumberOfFrames(string line, int frames)
    {
        // Single also guards against a refused line: an error leaves no commands, so it would
        // throw here instead of comparing a frame count.
        Assert.Equal(frames, ScriptParser.Parse(line, headless: true).Commands.Single().Frames);
    }

    /// <summary>
    /// The upper limit for 'wait' follows from the limit for 'frames': 35791394 s × 60 is
    /// 2147483640, which still fits an int, while 35791395 s gives 2147483700, which does not.
    /// Whole frame counts take plain digits only, so '+5', '1e3' and '0x10' are refused although
    /// each could be read as a number in range. Decimals need a point, whatever the machine's
    /// culture, so '0,5' is refused. Command and axis names must match in case: 'Frames' and
    /// 'horizontal' are errors.
    /// </summary>
    [Theory]
    [InlineData("frames", "frames: expected 'frames N'")]
    [InlineData("frames 10 20", "frames 10 20: expected 'frames N'")]
    [InlineData("frames ten", "frames ten: N must be a whole number of frames from 0 to 2147483647, got 'ten'")]
    [InlineData("frames -1", "frames -1: N must be a whole number of frames from 0 to 2147483647, got '-1'")]
    [InlineData("frames 1.5", "frames 1.5: N must be a whole number of frames from 0 to 2147483647, got '1.5'")]
    [InlineData("wait soon", "wait soon: S must be a number of seconds from 0 to 35791394, got 'soon'")]
    [InlineData("frames 2147483648", "frames 2147483648: N must be a whole number of frames from 0 to 2147483647, got '2147483648'")]
    [InlineData("frames 1e3", "frames 1e3: N must be a whole number of frames from 0 to 2147483647, got '1e3'")]
    [InlineData("frames 0x10", "frames 0x10: N must be a whole number of frames from 0 to 2147483647, got '0x10'")]
    [InlineData("frames +5", "frames +5: N must be a whole number of frames from 0 to 2147483647, got '+5'")]
    [InlineData("wait 1e308", "wait 1e308: S must be a number of seconds from 0 to 35791394, got '1e308'")]
    [InlineData("wait Infinity", "wait Infinity: S must be a number of seconds from 0 to 35791394, got 'Infinity'")]
    [InlineData("wait 35791395", "wait 35791395: S must be a number of seconds from 0 to 35791394, got '35791395'")] // past the most frames
    [InlineData("wait 0,5", "wait 0,5: S must be a number of seconds from 0 to 35791394, got '0,5'")]
    [InlineData("click A 2147483648", "click A 2147483648: ARG must be a whole number, got '2147483648'")]
    [InlineData("press A 1.5", "press A 1.5: ARG must be a whole number, got '1.5'")]
    [InlineData("axis Vertical Infinity", "axis Vertical Infinity: V must be a number from -1 to 1, got 'Infinity'")]
    [InlineData("axis Horizontal -1e308", "axis Horizontal -1e308: V must be a number from -1 to 1, got '-1e308'")]
    [InlineData("axis Horizontal 1 2", "axis Horizontal 1 2: expected 'axis Horizontal V' or 'axis Vertical V'")]
    [InlineData("keydown shift", "keydown shift: unknown key 'shift' (known: 0, 1, 2, 3, 4, 5, 6, 7, 8, 9, escape, space, enter, left, right, up, down, w, a, s, d, c, j, k, t)")]
    [InlineData("screenshot", "screenshot: expected 'screenshot FILE'")]
    [InlineData("release A B C", "release A B C: expected 'release HANDLER [ARG]'")]
    [InlineData("wait -2", "wait -2: S must be a number of seconds from 0 to 35791394, got '-2'")]
    [InlineData("wait NaN", "wait NaN: S must be a number of seconds from 0 to 35791394, got 'NaN'")]
    [InlineData("click", "click: expected 'click HANDLER [ARG]'")]
    [InlineData("press A 1 2", "press A 1 2: expected 'press HANDLER [ARG]'")]
    [InlineData("release OnPointerDown three", "release OnPointerDown three: ARG must be a whole number, got 'three'")]
    [InlineData("key", "key: expected 'key NAME'")]
    [InlineData("key left shift", "key left shift: expected 'key NAME'")]
    [InlineData("axis Horizontal", "axis Horizontal: expected 'axis Horizontal V' or 'axis Vertical V'")]
    [InlineData("axis Sideways 0.5", "axis Sideways 0.5: the axis must be Horizontal or Vertical, got 'Sideways'")]
    [InlineData("axis horizontal 0.5", "axis horizontal 0.5: the axis must be Horizontal or Vertical, got 'horizontal'")]
    [InlineData("axis Vertical 1.01", "axis Vertical 1.01: V must be a number from -1 to 1, got '1.01'")]
    [InlineData("axis Vertical -2", "axis Vertical -2: V must be a number from -1 to 1, got '-2'")]
    [InlineData("axis Vertical NaN", "axis Vertical NaN: V must be a number from -1 to 1, got 'NaN'")]
    [InlineData("state", "state: expected 'state FILE'")]
    [InlineData("focus", "focus: expected 'focus lost' or 'focus gained'")]
    [InlineData("focus away", "focus away: expected 'focus lost' or 'focus gained'")]
    [InlineData("quit now", "quit now: 'quit' takes no arguments")]
    [InlineData("key banana", "key banana: unknown key 'banana' (known: 0, 1, 2, 3, 4, 5, 6, 7, 8, 9, escape, space, enter, left, right, up, down, w, a, s, d, c, j, k, t)")]
    [InlineData("keyup", "keyup: expected 'keyup NAME'")]
    [InlineData("Frames 1", "Frames 1: unknown command 'Frames' (known: frames, wait, click, press, release, key, keydown, keyup, axis, " +
                            "focus, state, screenshot, progress, save, quit)")]
    public void MalformedLineIsReportedWithItsNumberTextAndProblem(string line, string message)
    {
        // The line under test is the fourth, after a comment, a blank line and a good command. The
        // fifth line is wrong as well, so the exact match on the error shows that parsing reports
        // the first bad line only, and that the trailing comment is not quoted.
        var script = $"# a comment\n\nframes 1\n{line}   # trailing comment\nclick also wrong here 1 2 3\n";

        var result = ScriptParser.Parse(script, headless: false);

        Assert.Empty(result.Commands);
        Assert.Equal("script line 4: " + message, result.Error);
    }

    /// <summary>
    /// The expected texts are verbatim strings, so \x1b in them is four visible characters, while
    /// the input holds the real character. A control character is reported ahead of other problems:
    /// 'click A, tab, B, \x07, C D' also has too many arguments, but the message names \x07. With
    /// several of them the first is named. A tab is the exception: it is quoted as a visible \t but
    /// is not itself an error, so that line gets the usual complaint about its arguments.
    /// </summary>
    [Theory]
    [InlineData("frames \u001b[2J", @"frames \x1b[2J: the line holds a control character (\x1b)")]
    [InlineData("frames \u009b31m", @"frames \x9b31m: the line holds a control character (\x9b)")]
    [InlineData("click A\tB\u0007 C D", @"click A\tB\x07 C D: the line holds a control character (\x07)")]
    [InlineData("click A\tB C D", @"click A\tB C D: expected 'click HANDLER [ARG]'")]
    [InlineData("frames 5\u0000", @"frames 5\x00: the line holds a control character (\x00)")] // parsing alone takes it for 5
    [InlineData("state a\u0000b.json", @"state a\x00b.json: the line holds a control character (\x00)")]
    [InlineData("screenshot \u001b]0;x\u0007.png", @"screenshot \x1b]0;x\x07.png: the line holds a control character (\x1b)")]
    [InlineData("key \u007f", @"key \x7f: the line holds a control character (\x7f)")]
    public void QuotedLineCannotSteerTheTerminal(string line, string message)
    {
        Assert.Equal("script line 1: " + message, ScriptParser.Parse(line, headless: true).Error);
    }

    /// <summary>
    /// The quote keeps at most 80 UTF-16 units before the ellipsis. 'click ' takes 6, which leaves
    /// room for 74 letters A. 'click x' takes 7, and 36 emoji of two units each bring it to 79; a
    /// 37th would need units 80 and 81, so it is dropped whole rather than split into half a
    /// surrogate pair.
    /// </summary>
    [Theory]
    [InlineData("", "A", 74)]
    [InlineData("x", "😀", 36)] // the 80th character is the first half of a pair: the cut leaves the pair out whole
    public void QuotedLongLineIsCutShortWithAnEllipsis(string start, string repeated, int kept)
    {
        // The two extra arguments at the end make the line wrong, since 'click' takes one optional
        // ARG. Without them there would be no message to quote the line in.
        var line = "click " + start + string.Concat(Enumerable.Repeat(repeated, 100)) + " 1 2";
        var shown = "click " + start + string.Concat(Enumerable.Repeat(repeated, kept)) + "…";

        Assert.Equal($"script line 1: {shown}: expected 'click HANDLER [ARG]'", ScriptParser.Parse(line, true).Error);
    }

    [Fact]
    public void ScreenshotIsRefusedBeforeTheRunOnlyWhenHeadless()
    {
        // The line itself is well formed, and the same text parses without an error below when
        // there is a window. The refusal comes from the headless flag alone, at parsing, so a
        // script does not get part of the way before it fails.
        Assert.Equal("script line 1: screenshot a.png: screenshot needs a window (not available with --headless)",
            ScriptParser.Parse("screenshot a.png", headless: true).Error);
        Assert.Null(ScriptParser.Parse("screenshot a.png", headless: false).Error);
    }

    [Theory]
    [InlineData("frames {huge}")]
    [InlineData("wait {huge}")]
    [InlineData("click A {huge}")]
    [InlineData("key {huge}")]
    [InlineData("axis {huge} 1")]
    [InlineData("axis Vertical {huge}")]
    [InlineData("{huge}")]
    [InlineData("state {huge}")] // no file system takes a name that long: refused before the run, not after it
    [InlineData("screenshot shots/{huge}.png")]
    [InlineData("progress cash {huge}")]
    public void HugeValueIsQuotedCutShortWhereverTheMessageRepeatsIt(string line)
    {
        // The placeholder becomes 102400 digits. Some messages repeat a value twice, once in the
        // quoted line and once after 'got', so both places must be cut. The bound of 400
        // characters leaves room for two cut quotes and the list of known commands or keys, but
        // not for an uncut value.
        var error = ScriptParser.Parse(line.Replace("{huge}", new string('9', 100 * 1024)), headless: true, ProgressKinds).Error;

        Assert.NotNull(error);
        Assert.True(error.Length < 400, error);
    }

    /// <summary>
    /// Stands for the game's knowledge of its saved keys, handed to Parse as a delegate. Null means
    /// the key is not known, which is not an error: the value is then stored as a number if it
    /// reads as one, and as text otherwise.
    /// </summary>
    private static StoreValueKind? ProgressKinds(string key) => key switch
    {
        "cash" => StoreValueKind.Integer,
        "steeringmode" => StoreValueKind.Text,
        _ => null,
    };

    // The line, and what it writes as "key=int" or "key='text'", or the error after the quoted line.
    [Theory]
    [InlineData("progress cash -2147483648", "cash=-2147483648")]
    [InlineData("progress steeringmode 42", "steeringmode='42'")] // a text key takes digits as text
    [InlineData("progress steeringmode two  words", "steeringmode='two  words'")]
    [InlineData("progress other 7", "other=7")] // a key the game does not know: a number when it reads as one
    [InlineData("progress other seven", "other='seven'")]
    [InlineData("progress cash lots", "error: 'cash' holds a whole number from -2147483648 to 2147483647, got 'lots'")]
    [InlineData("progress cash 2147483648", "error: 'cash' holds a whole number from -2147483648 to 2147483647, got '2147483648'")]
    [InlineData("progress cash 1.5", "error: 'cash' holds a whole number from -2147483648 to 2147483647, got '1.5'")]
    [InlineData("progress cash", "error: expected 'progress KEY VALUE'")]
    [InlineData("save now", "error: 'save' takes no arguments")]
    public void ProgressLinesTakeTheKindTheirKeyHolds(string line, string written)
    {
        var result = ScriptParser.Parse(line, headless: true, ProgressKinds);

        if (written.StartsWith("error: "))
        {
            // The range drops the 'error: ' marker from the expectation, and the quoted line is
            // put in front of the rest, so each case need not repeat its own line.
            Assert.Equal($"script line 1: {line}: {written["error: ".Length..]}", result.Error);
            return;
        }
        var command = Assert.Single(result.Commands);
        Assert.Equal(ScriptCommandKind.Progress, command.Kind);
        // Text decides which of the two values counts: when it is null the command writes the
        // number in Arg, otherwise the text. That is how 'steeringmode 42' (Text '42') is told
        // from 'other 7' (Arg 7). The text is the rest of the line as written, so the double space
        // in 'two  words' survives.
        Assert.Equal(written, command.Text is { } text ? $"{command.Name}='{text}'" : $"{command.Name}={command.Arg}");
    }
}
