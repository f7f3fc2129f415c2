using System.Globalization;
using Deskrunner.Cli;
using Deskrunner.Platform.Core;
using Deskrunner.Platform.Input;
using Deskrunner.Platform.Persistence;
using Deskrunner.Runtime;

namespace Deskrunner.Automation;

/// <summary>
/// Turns a script's text into commands. The whole text is checked before anything runs, so a typo on the last line
/// fails the run before the first frame instead of after minutes of play.
/// </summary>
internal static class ScriptParser
{
    private const double FramesPerSecond = GameTime.FramesPerSecond;

    // The longest wait whose frames still fit the frame count.
    private static readonly long MaxWaitSeconds = (long)(int.MaxValue / FramesPerSecond);

    private static readonly char[] Blanks = [' ', '\t', '\r'];

    public static string Where(int lineNumber, string line) => $"script line {lineNumber}: {MessageText.Short(line)}";

    /// <summary>
    /// Parses <paramref name="text"/>. <paramref name="progressKinds"/> gives the kind each saved-progress key holds
    /// (null, or null for a key: an integer when the value reads as one, else a text), so that a <c>progress</c> line
    /// of the wrong kind fails here rather than when it runs.
    /// </summary>
    public static ScriptParseResult Parse(string text, bool headless,
        Func<string, StoreValueKind?>? progressKinds = null)
    {
        var commands = new List<ScriptCommand>();
        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var line = StripComment(lines[i]).Trim();
            if (line.Length == 0) continue;
            var words = line.Split(Blanks, StringSplitOptions.RemoveEmptyEntries);
            // Number parsing would take "5\0" for 5, and a file name would keep the character: a script is text.
            ScriptCommand? command = null;
            var error = HoldsControlCharacter(line) ?? TryParseLine(words, line, i + 1, headless, progressKinds, out command);
            if (error != null) return new ScriptParseResult([], $"{Where(i + 1, line)}: {MessageText.Quote(error)}");
            commands.Add(command!);
        }
        return new ScriptParseResult(commands, null);
    }

    private static string? HoldsControlCharacter(string line)
    {
        foreach (var c in line)
            if (char.IsControl(c) && c is not ('\t' or '\r'))
                return $"the line holds a control character ({MessageText.Quote(c.ToString())})";
        return null;
    }

    private static string StripComment(string line)
    {
        // The first '#' ends the line wherever it stands, even inside a file name: "state
        // a#b.json" is read as "state a".
        var hash = line.IndexOf('#');
        return hash < 0 ? line : line[..hash];
    }

    // Every command: its name, the shapes of its lines (what a malformed one is told it expected), how many words
    // may follow the name, and how its words become a command.
    private static readonly ScriptVerb[] Verbs =
    [
        new("frames", ["frames N"], 1, 1, ParseFrames),
        new("wait", ["wait S"], 1, 1, ParseWait),
        new("click", ["click HANDLER [ARG]"], 1, 2, l => ParseButton(l, ScriptCommandKind.Click)),
        new("press", ["press HANDLER [ARG]"], 1, 2, l => ParseButton(l, ScriptCommandKind.Press)),
        // Alone, it lets go of the pointer wherever it is.
        new("release", ["release HANDLER [ARG]"], 0, 2,
            l => l.Args == 0 ? l.Parsed(ScriptCommandKind.ReleaseHere) : ParseButton(l, ScriptCommandKind.Release)),
        new("key", ["key NAME"], 1, 1, l => ParseKey(l, ScriptCommandKind.Key)),
        new("keydown", ["keydown NAME"], 1, 1, l => ParseKey(l, ScriptCommandKind.KeyDown)),
        new("keyup", ["keyup NAME"], 1, 1, l => ParseKey(l, ScriptCommandKind.KeyUp)),
        new("axis", ["axis Horizontal V", "axis Vertical V"], 2, 2, ParseAxis),
        new("focus", ["focus lost", "focus gained"], 1, 1, ParseFocus),
        new("state", ["state FILE"], 1, int.MaxValue, l => ParseFile(l, ScriptCommandKind.State)),
        new("screenshot", ["screenshot FILE"], 1, int.MaxValue,
            l => l.Headless ? ScriptLine.Failed(HeadlessHost.ScreenshotNeedsWindow) : ParseFile(l, ScriptCommandKind.Screenshot)),
        new("progress", ["progress KEY VALUE"], 2, int.MaxValue, ParseProgress),
        new("save", ["save"], 0, 0, l => l.Parsed(ScriptCommandKind.Save)),
        new("quit", ["quit"], 0, 0, l => l.Parsed(ScriptCommandKind.Quit)),
    ];

    private static string? TryParseLine(string[] words, string line, int number, bool headless,
        Func<string, StoreValueKind?>? progressKinds, out ScriptCommand? command)
    {
        command = null;
        var verb = Array.Find(Verbs, v => v.Name == words[0]);
        if (verb == null)
            return $"unknown command '{MessageText.Short(words[0])}' (known: {string.Join(", ", Array.ConvertAll(Verbs, v => v.Name))})";
        var parsing = new ScriptLine(words, line, number, headless, progressKinds);
        if (parsing.Args < verb.MinArgs || parsing.Args > verb.MaxArgs) return verb.Expected;
        (command, var error) = verb.Parse(parsing);
        return error;
    }

    private static (ScriptCommand?, string?) ParseFrames(ScriptLine l)
    {
        if (!int.TryParse(l.Words[1], NumberStyles.None, CultureInfo.InvariantCulture, out var n))
            return ScriptLine.Failed($"N must be a whole number of frames from 0 to {int.MaxValue}, got '{MessageText.Short(l.Words[1])}'");
        return (l.Command(ScriptCommandKind.Frames) with { Frames = n }, null);
    }

    private static (ScriptCommand?, string?) ParseWait(ScriptLine l)
    {
        if (!double.TryParse(l.Words[1], NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var s) ||
            !double.IsFinite(s) || s * FramesPerSecond > int.MaxValue)
            return ScriptLine.Failed($"S must be a number of seconds from 0 to {MaxWaitSeconds}, got '{MessageText.Short(l.Words[1])}'");
        var frames = (int)Math.Round(s * FramesPerSecond, MidpointRounding.AwayFromZero);
        return (l.Command(ScriptCommandKind.Frames) with { Frames = frames }, null);
    }

    private static (ScriptCommand?, string?) ParseButton(ScriptLine l, ScriptCommandKind kind)
    {
        int? arg = null;
        if (l.Args == 2)
        {
            if (!int.TryParse(l.Words[2], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var a))
                return ScriptLine.Failed($"ARG must be a whole number, got '{MessageText.Short(l.Words[2])}'");
            arg = a;
        }
        return (l.Command(kind) with { Name = l.Words[1], Arg = arg }, null);
    }

    private static (ScriptCommand?, string?) ParseKey(ScriptLine l, ScriptCommandKind kind)
    {
        var name = l.Words[1].ToLowerInvariant();
        if (!KeyNames.TryParse(name, out _))
            return ScriptLine.Failed($"unknown key '{MessageText.Short(l.Words[1])}' (known: {string.Join(", ", KeyNames.All)})");
        return (l.Command(kind) with { Name = name }, null);
    }

    private static (ScriptCommand?, string?) ParseAxis(ScriptLine l)
    {
        if (l.Words[1] is not ("Horizontal" or "Vertical"))
            return ScriptLine.Failed($"the axis must be Horizontal or Vertical, got '{MessageText.Short(l.Words[1])}'");
        if (!float.TryParse(l.Words[2], NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint,
                CultureInfo.InvariantCulture, out var v) || !(v >= -1f && v <= 1f))
            return ScriptLine.Failed($"V must be a number from -1 to 1, got '{MessageText.Short(l.Words[2])}'");
        return (l.Command(ScriptCommandKind.Axis) with { Name = l.Words[1], Value = v }, null);
    }

    private static (ScriptCommand?, string?) ParseFocus(ScriptLine l) => l.Words[1] switch
    {
        "lost" => (l.Command(ScriptCommandKind.Focus) with { Value = 0 }, null),
        "gained" => (l.Command(ScriptCommandKind.Focus) with { Value = 1 }, null),
        _ => ScriptLine.Failed("expected 'focus lost' or 'focus gained'"),
    };

    private static (ScriptCommand?, string?) ParseFile(ScriptLine l, ScriptCommandKind kind)
    {
        // A file name may hold spaces: it is the rest of the line.
        var file = l.Text[l.Words[0].Length..].Trim();
        if (MessageText.WhyNotAPath(file) is { } why) return ScriptLine.Failed("FILE " + why);
        return (l.Command(kind) with { Name = file }, null);
    }

    private static (ScriptCommand?, string?) ParseProgress(ScriptLine l)
    {
        var key = l.Words[1];
        // A text value is the rest of the line, spaces and all.
        var rest = l.Text[(l.Text.IndexOf(key, l.Words[0].Length, StringComparison.Ordinal) + key.Length)..].Trim();
        var kind = l.ProgressKinds?.Invoke(key);
        var isInt = int.TryParse(rest, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n);
        if (kind == StoreValueKind.Integer && !isInt)
            return ScriptLine.Failed($"'{MessageText.Short(key)}' holds a whole number from {int.MinValue} to {int.MaxValue}, " +
                                     $"got '{MessageText.Short(rest)}'");
        var command = l.Command(ScriptCommandKind.Progress) with { Name = key };
        return (kind == StoreValueKind.Text || !isInt ? command with { Text = rest } : command with { Arg = n }, null);
    }
}
