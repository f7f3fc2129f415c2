/*
 * Turns the argument list into a LaunchOptions record or one error line, which Launcher.Run prints
 * before it returns its bad-options code. Parse scans for a help switch, walks the list once, then
 * checks the options that depend on one another, so their order on the line does not matter.
 * Options with a value go through TryValue, or TryPath on top of it, and both move the caller's
 * index on to the value they take. The first fault found ends the parse, and no partly filled
 * options come back with it.
 */
using System.Globalization;

namespace Deskrunner.Cli;

/// <summary>
/// Reads the command line without touching anything: no file, folder or saved progress is looked at here, so a
/// wrong option can never cost a player their progress. Whether <c>--start</c> names a real scene is checked by
/// the launcher, which knows the scenes.
/// </summary>
internal static class OptionsParser
{
    /// <summary>
    /// Both ends are allowed values. PrepareFirstScene copies the level into the game's level
    /// number without a check of its own, and the level scene indexes its tables by it, so the
    /// range has to hold here.
    /// </summary>
    public const int FirstLevel = 1;
    public const int LastLevel = Game.State.LevelConstants.LevelCount;

    /// <summary>Longest span a monkey seed may be given, in simulated minutes: a week.</summary>
    public const double MaxMonkeyMinutes = 7 * 24 * 60;

    /// <summary>
    /// The result holds either options or an error. The help scan also looks at words that stand
    /// where a value would, so "--data-dir -h" shows the help instead of naming a folder "-h".
    /// </summary>
    public static OptionsParseResult Parse(IReadOnlyList<string> args)
    {
        // Asking for help is never an error, whatever else is on the line.
        foreach (var arg in args)
            if (arg is "--help" or "-h" or "-?")
                return OptionsParseResult.Ok(new LaunchOptions { Help = true });

        var options = new LaunchOptions();
        // Held back until the loop ends, as is keepScripts, because --minutes may stand before the
        // --monkey it belongs to and there is no MonkeyOptions to put it in yet.
        double? minutesGiven = null;
        var keepScripts = false;
        // Holds only words read in option position, since the helpers step over values:
        // "--data-dir x --state-out x" is no repeat. Ordinal comparison keeps case apart, so
        // "--Seed" is not a repeat of "--seed" but an unknown option.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            // A repeat is refused rather than letting the last one win, so "--seed 1 --seed 2"
            // fails at the second --seed. A word without "--" is left to the switch, which rejects
            // it with its own message.
            if (!seen.Add(arg) && arg.StartsWith("--", StringComparison.Ordinal))
                return OptionsParseResult.Fail($"{MessageText.Short(arg)} is given more than once");

            switch (arg)
            {
                case "--headless":
                    options = options with { Headless = true };
                    break;
                case "--fullscreen":
                    options = options with { Fullscreen = true };
                    break;
                case "--arena":
                    options = options with { Arena = true };
                    break;
                case "--no-ads":
                    options = options with { NoAds = true };
                    break;
                case "--verbose":
                    options = options with { Verbose = true };
                    break;
                case "--data-dir":
                    // The error variable declared here is in scope for the whole switch, so the
                    // cases below reuse it. It means something only when the helper returned
                    // false.
                    if (!TryPath(args, ref i, "a folder", out var dir, out var error)) return error;
                    options = options with { DataDir = dir };
                    break;
                case "--script":
                    if (!TryPath(args, ref i, "a script file", out var script, out error)) return error;
                    options = options with { ScriptPath = script };
                    break;
                case "--state-out":
                    if (!TryPath(args, ref i, "a file to write the state to", out var stateOut, out error)) return error;
                    options = options with { StateOut = stateOut };
                    break;
                case "--start":
                    if (!TryValue(args, ref i, "a scene name", out var scene, out error)) return error;
                    options = options with { StartScene = scene };
                    break;
                case "--seed":
                    if (!TryValue(args, ref i, "a whole number", out var seedText, out error)) return error;
                    // A sign is allowed, so "-5" is a seed, but spaces, separators and decimals
                    // are not. A number beyond the range of int, such as 3000000000, fails here
                    // too instead of wrapping round.
                    if (!int.TryParse(seedText, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed))
                        return OptionsParseResult.Fail($"--seed must be a whole number, got '{MessageText.Short(seedText)}'");
                    options = options with { Seed = seed };
                    break;
                case "--level":
                    if (!TryValue(args, ref i, $"a level number from {FirstLevel} to {LastLevel}", out var levelText, out error))
                        return error;
                    // No sign or space is accepted: "-3" gets past TryValue, which stops only a
                    // double dash, and is turned down here with the range in the message.
                    if (!int.TryParse(levelText, NumberStyles.None, CultureInfo.InvariantCulture, out var level) ||
                        level < FirstLevel || level > LastLevel)
                        return OptionsParseResult.Fail(
                            $"--level must be a whole number from {FirstLevel} to {LastLevel}, got '{MessageText.Short(levelText)}'");
                    options = options with { Level = level };
                    break;
                case "--monkey":
                    {
                        if (!TryValue(args, ref i, "a seed or a range of seeds, FIRST-LAST", out var seedsText, out error))
                            return error;
                        if (!TryParseSeeds(seedsText, out var first, out var last))
                            return OptionsParseResult.Fail(
                                $"--monkey must be a seed or a range of seeds FIRST-LAST (0 or more, FIRST not above LAST), got '{MessageText.Short(seedsText)}'");
                        // The minutes are the default for now; a --minutes anywhere on the line
                        // replaces them after the loop.
                        options = options with { Monkey = new MonkeyOptions(first, last, options.Monkey?.Minutes ?? MonkeyOptions.DefaultMinutes) };
                        break;
                    }
                case "--minutes":
                    {
                        if (!TryValue(args, ref i, "simulated minutes per monkey seed", out var minutesText, out error)) return error;
                        // "0.5" passes, while a sign or an exponent does not. The range test is
                        // written as a negated "inside" because NaN fails both comparisons and is
                        // therefore refused; "minutes <= 0 || minutes > max" would let it through.
                        if (!double.TryParse(minutesText, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var minutes) ||
                            !(minutes > 0 && minutes <= MaxMonkeyMinutes))
                            return OptionsParseResult.Fail(
                                $"--minutes must be a number of minutes above 0 and at most {MaxMonkeyMinutes}, got '{MessageText.Short(minutesText)}'");
                        minutesGiven = minutes;
                        break;
                    }
                case "--keep-scripts":
                    keepScripts = true;
                    break;
                default:
                    // A single leading dash is enough to be called an option here, so "-x" is an
                    // unknown option and "x" an unexpected argument.
                    return OptionsParseResult.Fail(arg.StartsWith('-')
                        ? $"unknown option '{MessageText.Short(arg)}' (see --help)"
                        : $"unexpected argument '{MessageText.Short(arg)}' (see --help)");
            }
        }
        // From here on the checks need the whole line read. Zero was refused earlier, so null can
        // only mean that --minutes was not given.
        if (minutesGiven is { } m)
        {
            if (options.Monkey is not { } monkey) return OptionsParseResult.Fail("--minutes goes with --monkey");
            options = options with { Monkey = monkey with { Minutes = m } };
        }
        if (keepScripts)
        {
            if (options.Monkey is not { } monkey) return OptionsParseResult.Fail("--keep-scripts goes with --monkey");
            options = options with { Monkey = monkey with { KeepScripts = true } };
        }
        // The name must match exactly, and a missing --start fails as well: --arena does not
        // choose the scene by itself.
        if (options.Arena && options.StartScene != Game.State.SceneNames.GamePlay)
            return OptionsParseResult.Fail("--arena goes with --start GamePlay");
        if (options.Monkey != null && options.ScriptPath != null)
            return OptionsParseResult.Fail("--monkey plays by itself; it does not take a --script");
        return OptionsParseResult.Ok(options);
    }

    /// <summary>
    /// Splits at the first dash; without one the text serves as both ends. "5" gives 5 to 5 and
    /// "3-7" gives 3 to 7. "-5" leaves an empty first part, "3-" an empty last part and "3-7-9" a
    /// last part of "7-9", all of which fail to parse, as "7-3" fails the order test.
    /// </summary>
    private static bool TryParseSeeds(string text, out int first, out int last)
    {
        var dash = text.IndexOf('-');
        var firstText = dash < 0 ? text : text[..dash];
        var lastText = dash < 0 ? text : text[(dash + 1)..];
        // The second TryParse is skipped when the first fails, so last needs a value beforehand.
        last = 0;
        return int.TryParse(firstText, NumberStyles.None, CultureInfo.InvariantCulture, out first) &&
               int.TryParse(lastText, NumberStyles.None, CultureInfo.InvariantCulture, out last) && first <= last;
    }

    /// <summary>
    /// Adds the path rules to TryValue's. It looks at the text only, never at the disk, so a path
    /// that passes may still not exist or not open.
    /// </summary>
    private static bool TryPath(IReadOnlyList<string> args, ref int i, string what, out string value,
        out OptionsParseResult error)
    {
        if (!TryValue(args, ref i, what, out value, out error)) return false;
        if (MessageText.WhyNotAPath(value) is not { } why) return true;
        // Found now rather than when the file is opened, which for --state-out is after the whole run.
        error = OptionsParseResult.Fail($"{args[i - 1]} {why}, got '{MessageText.Short(value)}'");
        return false;
    }

    /// <summary>
    /// Takes the word after args[i] as that option's value. On success i stands on the value, so
    /// the loop's own step reaches the next option; error is then null and must not be read. On
    /// failure error is set and the caller returns it at once.
    /// </summary>
    private static bool TryValue(IReadOnlyList<string> args, ref int i, string what, out string value,
        out OptionsParseResult error)
    {
        var option = args[i];
        // "--data-dir --headless" is a forgotten value, not a folder named "--headless".
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal) || args[i + 1].Length == 0)
        {
            value = "";
            error = OptionsParseResult.Fail($"{option} needs a value ({what})");
            return false;
        }
        // The index moves before the control character check, so the option's name is taken from
        // the copy made above.
        value = args[++i];
        // Number parsing would take "5\0" for 5, and a file name would keep the character.
        if (MessageText.HasControlCharacter(value))
        {
            error = OptionsParseResult.Fail($"{option} must not hold control characters, got '{MessageText.Short(value)}'");
            return false;
        }
        error = null!;
        return true;
    }
}
