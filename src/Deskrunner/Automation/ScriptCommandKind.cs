namespace Deskrunner.Automation;

/// <summary>The commands an automation script can give.</summary>
internal enum ScriptCommandKind
{
    Frames,
    Click,
    Press,
    Release,
    ReleaseHere,
    Key,
    KeyDown,
    KeyUp,
    Axis,
    Focus,
    State,
    Screenshot,
    Progress,
    Save,
    Quit,
}
