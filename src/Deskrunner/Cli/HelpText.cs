/*
 * Builds the text that answers a request for help, once, when the class is first used, and keeps
 * it in a static string. Most of it is a fixed layout holding two markers; the key list and the
 * table of actions that replace them are generated from KeyNames and GameActions, so they follow
 * those tables without an edit here. Everything else in the layout, such as option names, defaults
 * and exit codes, is typed by hand and has to be changed together with the code it describes.
 */
using System.Text;
using Deskrunner.Game.State;
using Deskrunner.Platform.Input;

namespace Deskrunner.Cli;

/// <summary>What <c>--help</c> prints: the options, the script commands, the controls and the exit codes.</summary>
internal static class HelpText
{
    /// <summary>
    /// The longest line Wrap produces, in characters and with the indent counted. It governs only
    /// the key list: the layout's own lines and the lines of the controls table are not measured
    /// against it.
    /// </summary>
    private const int Width = 118;
    // Where a note under the script commands starts; the placeholder stands where the layout's lines start.
    private const string CommandNotes = "                           ";

    /// <summary>
    /// Replace leaves the text alone when it finds no match, so a marker spelled differently here
    /// and in the layout would be printed as it stands instead of failing. KeyList and Controls run
    /// during the type's initialization, so an exception in either reaches the caller as a
    /// TypeInitializationException.
    /// </summary>
    public static readonly string Text = Layout.Replace("{{Keys}}", KeyList()).Replace("{{Controls}}", Controls());

    /// <summary>
    /// The string is raw but not interpolated, so the double braces are ordinary characters for
    /// Replace to find. The indentation of the closing quotes is cut from every line, which puts
    /// both markers at the left margin; the text that replaces them must therefore bring its own
    /// indent.
    /// </summary>
    private const string Layout = """
        Usage: deskrunner [options]

        Options (they can be combined):
          --headless          no window and no sound; the same game loop, each frame 1/60 s, run as fast as possible
          --data-dir DIR      folder of the saved progress (progress.json) and the settings (settings.json);
                              created if missing (default: the user's local data folder, Deskrunner)
          --script FILE       run the commands in FILE, then end the program (see below); a plain text file,
                              UTF-8 unless a byte order mark says otherwise, of at most 4 MiB
          --state-out FILE    when the program ends, write the state dump (JSON) to FILE (its folder is made if missing);
                              '-' is standard output, a device or a named pipe is written into, a folder is refused
          --seed N            seed the game's random source, so that a headless run repeats exactly
          --start SCENE       begin in that scene (MainMenu, CarSelection, GamePlay) instead of the splash
          --level N           set the current level (1 to 10) before the first scene
          --arena             with --start GamePlay: play the level in the vehicle mode's town instead of the classroom
          --fullscreen        open the window full screen (this run only: the saved settings stay)
          --no-ads            no interstitials and no banner (this run only: the saved settings stay)
          --verbose           also show the game's debug log on standard error (it always goes to
                              deskrunner.log in the data folder; the previous run's is kept as deskrunner.log.1)
          --monkey FIRST[-LAST]
                              instead of a player, the seeded monkey plays headless, one seed after another, each
                              from a fresh install in a temporary data folder of its own, checking after every frame
                              that nothing broke and that what it saved reads back, and that a game it leaves frozen
                              can go on; a fault stops it and prints its seed and the script that replays it
                              (monkey-SEED.script)
          --minutes M         simulated minutes per monkey seed (default 3)
          --keep-scripts      with --monkey: write every seed's script (monkey-SEED.script), not only a faulting
                              one's, to replay or to keep as an end-to-end script
          --help              show this text

        Script commands, one a line; '#' starts a comment and blank lines are skipped:
          frames N                 run N frames (1/60 s each)
          wait S                   run round(S x 60) frames
          click HANDLER [ARG]      press and release the pointer at the centre of the visible button bound to
                                   HANDLER (with that whole-number ARG), then run one frame
          press HANDLER [ARG]      only the press, then one frame
          release HANDLER [ARG]    only the release (at that button's centre), then one frame
          release                  let go of the pointer where it is, then one frame
          key NAME                 press and release a key, then one frame ('escape' is the back key)
          keydown NAME             a key going down and staying held, then one frame
          keyup NAME               a held key coming up, then one frame
        {{Keys}}
          axis Horizontal V        hold an on-screen axis at V (-1 to 1) until changed
          axis Vertical V
          focus lost               the window loses the player's attention (a level in play pauses), then one frame
          focus gained             the window has it back, then one frame
          state FILE               write the state dump to FILE now (FILE as for --state-out)
          screenshot FILE          write a PNG of the window (not available with --headless)
          progress KEY VALUE       write VALUE (a whole number, or a text for a text key) into the saved progress;
                                   it reaches the file at the next save
          save                     save the progress now, as the game does before it changes scene
          quit                     end the program as closing the window would
        HANDLER is the name of the operation the button calls (PlayButton_OnClick, OnPointerDown 3, ...).
        Relative file names are taken from the current folder. The whole script is checked before it runs.
        When the script ends, or the game or a quit command ends it, progress is saved and the program exits.

        Controls: the mouse or a touch presses the buttons on screen; a key's tap quicker than a frame still presses,
        and so does a click or a touchpad's tap on Windows. Each action of the game with its keys and gamepad controls follows; a key, a gamepad
        button, a stick's direction or a trigger presses the topmost button on screen whose actions take it. A stick
        or trigger counts past its dead zone (a quarter of the way for a stick, an eighth for a trigger) and then
        steers, walks or presses a pedal as far as it is pushed:
        {{Controls}}

        Exit codes:
          0  ended normally (progress saved)
          1  an unexpected failure
          2  a wrong option or an unreadable --script file; nothing ran and the saved progress was not touched
          3  a script line is malformed (or not text) or could not be carried out; the run ended without its closing save,
             keeping what the game saved as it played
             (the --state-out dump is still written when the failure came after the first frame)
          4  the monkey found a fault
        """;

    /// <summary>Every script key name, as the note under the key commands lists them.</summary>
    private static string KeyList() =>
        Wrap($"(keys: {string.Join(", ", KeyNames.All)}; which button each presses is under Controls below)", CommandNotes);

    /// <summary>One line an action: its name, its keys and its gamepad buttons.</summary>
    private static string Controls()
    {
        var lines = new StringBuilder();
        // The table's order is the order on screen.
        foreach (var action in GameActions.Table.Actions)
        {
            var keys = string.Join(", ", action.Keys.Select(KeyNames.Of));
            // Names are padded to 15 characters and keys to 14, so with the two leading spaces and
            // the one between, the gamepad part starts after 32 characters. An action without keys
            // still fills its column with blanks; a longer name or key list is not cut but pushes
            // the rest of its line to the right.
            var line = $"  {action.Name,-15} {keys,-14}";
            // Buttons come before axes. The list is built once because it is both counted and
            // joined below.
            var pad = action.PadButtons.Select(PadButtonNames.Of).Concat(action.PadAxes.Select(PadButtonNames.Of)).ToList();
            if (pad.Count > 0) line += " gamepad: " + string.Join(", ", pad);
            // Without a gamepad part the line would end in the padding of the keys column, which
            // the trim removes.
            lines.AppendLine(line.TrimEnd());
        }
        // The marker's line in the layout already has its own line end, so keeping the last one
        // here would add a second blank line before the exit codes.
        return lines.ToString().TrimEnd('\n', '\r');
    }

    /// <summary>
    /// Fills lines greedily, breaking only at spaces, so a key name keeps the comma that follows
    /// it. Every line, the first included, starts with the indent.
    /// </summary>
    private static string Wrap(string text, string indent)
    {
        var lines = new StringBuilder();
        var line = new StringBuilder(indent);
        foreach (var word in text.Split(' '))
        {
            // A line longer than its indent already holds a word; without that test, a word too
            // long for any line would first push out a line of bare indent. The 1 is the joining
            // space: at 110 characters a word of 7 makes exactly 118 and stays, while one of 8
            // makes 119 and moves down.
            if (line.Length > indent.Length && line.Length + 1 + word.Length > Width)
            {
                lines.AppendLine(line.ToString());
                line.Clear().Append(indent);
            }
            if (line.Length > indent.Length) line.Append(' ');
            line.Append(word);
        }
        // The last line is still pending when the words run out, and is added without a line end
        // because the layout supplies it.
        return lines.Append(line).ToString();
    }
}
