namespace Deskrunner.Platform.Input;

/// <summary>A key or a gamepad button going down or coming up.</summary>
public readonly record struct ControlEvent(Control Control, bool Down);
