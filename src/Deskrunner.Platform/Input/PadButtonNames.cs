/*
 * Two stateless lookups turn a gamepad button or axis into wording for the player. The wording is
 * longer than that of ControlCaptions, and it keeps the four stick directions apart where that
 * class calls them all "left stick". A value without an arm of its own falls back to its enum
 * name, so a new member shows its raw identifier until it gets one.
 */
namespace Deskrunner.Platform.Input;

/// <summary>How the help and the controls table show a gamepad button to a player.</summary>
public static class PadButtonNames
{
    /// <summary>
    /// Face buttons give letter and position together, since the letter printed there differs
    /// between pads.
    /// </summary>
    public static string Of(PadButton button) => button switch
    {
        PadButton.FaceSouth => "A (bottom face button)",
        PadButton.FaceEast => "B (right face button)",
        PadButton.FaceWest => "X (left face button)",
        PadButton.FaceNorth => "Y (top face button)",
        PadButton.Start => "Start",
        PadButton.Select => "Select (Back, View)",
        PadButton.LeftBumper => "left bumper",
        PadButton.RightBumper => "right bumper",
        PadButton.DpadUp => "D-pad up",
        PadButton.DpadLeft => "D-pad left",
        PadButton.DpadRight => "D-pad right",
        PadButton.DpadDown => "D-pad down",
        _ => button.ToString(),
    };

    /// <summary>A stick's direction or a trigger, e.g. "left stick left".</summary>
    public static string Of(PadAxis axis) => axis switch
    {
        PadAxis.LeftStickLeft => "left stick left",
        PadAxis.LeftStickRight => "left stick right",
        PadAxis.LeftStickUp => "left stick up",
        PadAxis.LeftStickDown => "left stick down",
        PadAxis.LeftTrigger => "left trigger",
        PadAxis.RightTrigger => "right trigger",
        _ => axis.ToString(),
    };
}
