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
        var hash = line.IndexOf('#');
        return hash < 0 ? line : line[..hash];
    }

    private static string? TryParseLine(string[] words, string line, int number, bool headless,
        Func<string, StoreValueKind?>? progressKinds, out ScriptCommand? command)
    {
        command = null;
        var verb = words[0];
        var args = words.Length - 1;
        switch (verb)
        {
            case "frames":
            {
                if (args != 1) return "expected 'frames N'";
                if (!int.TryParse(words[1], NumberStyles.None, CultureInfo.InvariantCulture, out var n))
                    return $"N must be a whole number of frames from 0 to {int.MaxValue}, got '{MessageText.Short(words[1])}'";
                command = new ScriptCommand(ScriptCommandKind.Frames, number, line) { Frames = n };
                return null;
            }
            case "wait":
            {
                if (args != 1) return "expected 'wait S'";
                if (!double.TryParse(words[1], NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var s) ||
                    !double.IsFinite(s) || s * FramesPerSecond > int.MaxValue)
                    return $"S must be a number of seconds from 0 to {MaxWaitSeconds}, got '{MessageText.Short(words[1])}'";
                var frames = (int)Math.Round(s * FramesPerSecond, MidpointRounding.AwayFromZero);
                command = new ScriptCommand(ScriptCommandKind.Frames, number, line) { Frames = frames };
                return null;
            }
            case "release" when args == 0:
                command = new ScriptCommand(ScriptCommandKind.ReleaseHere, number, line);
                return null;
            case "click":
            case "press":
            case "release":
            {
                if (args is < 1 or > 2) return $"expected '{verb} HANDLER [ARG]'";
                int? arg = null;
                if (args == 2)
                {
                    if (!int.TryParse(words[2], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var a))
                        return $"ARG must be a whole number, got '{MessageText.Short(words[2])}'";
                    arg = a;
                }
                var kind = verb switch
                {
                    "click" => ScriptCommandKind.Click,
                    "press" => ScriptCommandKind.Press,
                    _ => ScriptCommandKind.Release,
                };
                command = new ScriptCommand(kind, number, line) { Name = words[1], Arg = arg };
                return null;
            }
            case "key":
            case "keydown":
            case "keyup":
            {
                if (args != 1) return $"expected '{verb} NAME'";
                var name = words[1].ToLowerInvariant();
                if (!KeyNames.TryParse(name, out _))
                    return $"unknown key '{MessageText.Short(words[1])}' (known: {string.Join(", ", KeyNames.All)})";
                var kind = verb switch
                {
                    "key" => ScriptCommandKind.Key,
                    "keydown" => ScriptCommandKind.KeyDown,
                    _ => ScriptCommandKind.KeyUp,
                };
                command = new ScriptCommand(kind, number, line) { Name = name };
                return null;
            }
            case "axis":
            {
                if (args != 2) return "expected 'axis Horizontal V' or 'axis Vertical V'";
                if (words[1] is not ("Horizontal" or "Vertical"))
                    return $"the axis must be Horizontal or Vertical, got '{MessageText.Short(words[1])}'";
                if (!float.TryParse(words[2], NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint,
                        CultureInfo.InvariantCulture, out var v) || !(v >= -1f && v <= 1f))
                    return $"V must be a number from -1 to 1, got '{MessageText.Short(words[2])}'";
                command = new ScriptCommand(ScriptCommandKind.Axis, number, line) { Name = words[1], Value = v };
                return null;
            }
            case "focus":
            {
                if (args != 1 || words[1] is not ("lost" or "gained")) return "expected 'focus lost' or 'focus gained'";
                command = new ScriptCommand(ScriptCommandKind.Focus, number, line) { Value = words[1] == "gained" ? 1 : 0 };
                return null;
            }
            case "state":
            case "screenshot":
            {
                if (args < 1) return $"expected '{verb} FILE'";
                if (verb == "screenshot" && headless) return HeadlessHost.ScreenshotNeedsWindow;
                // A file name may hold spaces: it is the rest of the line.
                var file = line[verb.Length..].Trim();
                if (MessageText.WhyNotAPath(file) is { } why) return "FILE " + why;
                var kind = verb == "state" ? ScriptCommandKind.State : ScriptCommandKind.Screenshot;
                command = new ScriptCommand(kind, number, line) { Name = file };
                return null;
            }
            case "progress":
            {
                if (args < 2) return "expected 'progress KEY VALUE'";
                var key = words[1];
                // A text value is the rest of the line, spaces and all.
                var rest = line[(line.IndexOf(key, verb.Length, StringComparison.Ordinal) + key.Length)..].Trim();
                var kind = progressKinds?.Invoke(key);
                var isInt = int.TryParse(rest, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n);
                if (kind == StoreValueKind.Integer && !isInt)
                    return $"'{MessageText.Short(key)}' holds a whole number from {int.MinValue} to {int.MaxValue}, " +
                           $"got '{MessageText.Short(rest)}'";
                command = kind == StoreValueKind.Text || !isInt
                    ? new ScriptCommand(ScriptCommandKind.Progress, number, line) { Name = key, Text = rest }
                    : new ScriptCommand(ScriptCommandKind.Progress, number, line) { Name = key, Arg = n };
                return null;
            }
            case "save":
                if (args != 0) return "'save' takes no arguments";
                command = new ScriptCommand(ScriptCommandKind.Save, number, line);
                return null;
            case "quit":
                if (args != 0) return "'quit' takes no arguments";
                command = new ScriptCommand(ScriptCommandKind.Quit, number, line);
                return null;
            default:
                return $"unknown command '{MessageText.Short(verb)}' (known: frames, wait, click, press, release, key, keydown, keyup, " +
                       "axis, focus, state, screenshot, progress, save, quit)";
        }
    }
}
