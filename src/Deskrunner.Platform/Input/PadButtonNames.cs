namespace Deskrunner.Platform.Input;

/// <summary>How the help and the controls table show a gamepad button to a player.</summary>
public static class PadButtonNames
{
    public static string Of(PadButton button) => button switch
    {
        PadButton.FaceSouth => "A (bottom face button)",
        PadButton.FaceEast => "B (right face button)",
        PadButton.Start => "Start",
        PadButton.LeftBumper => "left bumper",
        PadButton.RightBumper => "right bumper",
        PadButton.DpadUp => "D-pad up",
        PadButton.DpadLeft => "D-pad left",
        PadButton.DpadRight => "D-pad right",
        PadButton.DpadDown => "D-pad down",
        _ => button.ToString(),
    };
}
