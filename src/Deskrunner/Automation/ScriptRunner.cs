using Deskrunner.Cli;
using Deskrunner.Platform.Core;
using Deskrunner.Platform.Input;
using Deskrunner.Platform.Persistence;
using Deskrunner.Platform.Ui;
using Deskrunner.Runtime;

namespace Deskrunner.Automation;

/// <summary>
/// Carries out parsed script commands on a started host. Buttons are found by the handler they call and pressed
/// through the engine's pointer, the same path a mouse takes, so a script can only click what a player could: a
/// button that is hidden, covered or off the screen stops the run with a message instead.
/// </summary>
internal sealed class ScriptRunner
{
    private readonly IHost _host;
    private readonly Engine _engine;
    private readonly IGame _game;
    private bool _quit;

    public ScriptRunner(IHost host, Engine engine, IGame game)
    {
        _host = host;
        _engine = engine;
        _game = game;
    }

    /// <summary>True once the program should end: a quit command, the game's own quit, or a closed window.</summary>
    public bool Ended => _quit || _engine.QuitRequested || _host.CloseRequested;

    /// <summary>The line at which the game or the window ended the run before the script did, if it did.</summary>
    public ScriptCommand? EndedEarlyAt { get; private set; }

    /// <summary>Runs the commands in order; returns null when they ran (or the program was ended), else the failure.</summary>
    public string? Run(IReadOnlyList<ScriptCommand> commands)
    {
        for (var i = 0; i < commands.Count; i++)
        {
            if (Ended)
            {
                if (!_quit) EndedEarlyAt = commands[i];
                return null;
            }
            var error = Execute(commands[i]);
            if (error != null) return $"{commands[i].Where}: {MessageText.Quote(error)}";
        }
        return null;
    }

    /// <summary>Carries out one command; returns null when it ran, else why a player could not do it now.</summary>
    internal string? Execute(ScriptCommand command)
    {
        switch (command.Kind)
        {
            case ScriptCommandKind.Frames:
                RunFrames(command.Frames);
                return null;
            case ScriptCommandKind.Click:
            case ScriptCommandKind.Press:
            case ScriptCommandKind.Release:
                {
                    var error = Locate(command, out var centre);
                    if (error != null) return error;
                    if (command.Kind != ScriptCommandKind.Release) _engine.Pointer.Press(centre);
                    if (command.Kind != ScriptCommandKind.Press) _engine.Pointer.Release(centre);
                    RunFrames(1);
                    return null;
                }
            case ScriptCommandKind.ReleaseHere:
                _engine.Pointer.Release(_engine.Pointer.Position);
                RunFrames(1);
                return null;
            case ScriptCommandKind.Key:
                _engine.Input.Down(KeyNames.Parse(command.Name));
                _engine.Input.Up(KeyNames.Parse(command.Name));
                RunFrames(1);
                return null;
            case ScriptCommandKind.KeyDown:
                _engine.Input.Down(KeyNames.Parse(command.Name));
                RunFrames(1);
                return null;
            case ScriptCommandKind.KeyUp:
                _engine.Input.Up(KeyNames.Parse(command.Name));
                RunFrames(1);
                return null;
            case ScriptCommandKind.Axis:
                _engine.Input.SetAxis(command.Name, command.Value);
                return null;
            case ScriptCommandKind.Focus:
                _engine.SetFocus(command.Value > 0);
                RunFrames(1);
                return null;
            case ScriptCommandKind.State:
                try
                {
                    StateDump.WriteFile(command.Name, _engine, _game);
                    return null;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
                {
                    return $"could not write the state to '{MessageText.Short(command.Name)}': {MessageText.Reason(e)}";
                }
            case ScriptCommandKind.Screenshot:
                if (!_host.CanScreenshot) return HeadlessHost.ScreenshotNeedsWindow;
                try
                {
                    _host.SaveScreenshot(command.Name);
                    return null;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
                {
                    return $"could not write the screenshot to '{MessageText.Short(command.Name)}': {MessageText.Reason(e)}";
                }
            case ScriptCommandKind.Progress:
                if (command.Text is { } text) _engine.Store.SetString(command.Name, text);
                else _engine.Store.SetInt(command.Name, command.Arg!.Value);
                return null;
            case ScriptCommandKind.Save:
                // The save the game makes before a scene change, and the run's end: the same file, the same way.
                _engine.Store.Save();
                return null;
            case ScriptCommandKind.Quit:
                _quit = true;
                return null;
            default:
                throw new ArgumentOutOfRangeException(nameof(command), command.Kind, null);
        }
    }

    private void RunFrames(int count)
    {
        for (var i = 0; i < count && !Ended; i++) _host.RunFrame();
    }

    /// <summary>The centre of the button the command means, or why a player could not press it now.</summary>
    private string? Locate(ScriptCommand command, out System.Numerics.Vector2 centre)
    {
        centre = default;
        var scene = _engine.ActiveScene;
        var button = scene.Ui.FindVisibleButton(command.Name, command.Arg);
        var why = button == null ? "no visible button is bound to it" : scene.Ui.WhyNotReachable(button);
        if (why != null) return $"{why}; visible: {Visible(scene)}";
        centre = button!.GameObject.GetComponent<RectTransform>()!.CanvasRect.Center;
        return null;
    }

    private static string Visible(Scene scene)
    {
        var handlers = StateDump.VisibleHandlers(scene);
        return handlers.Count == 0 ? "none" : string.Join(", ", handlers);
    }

}
