namespace Deskrunner.Platform.Input;

/// <summary>
/// The gamepad buttons the game knows, named by where they sit on a common pad; each stands for that button on any
/// connected gamepad. The face buttons are named by position (South is A on most pads, Cross on others).
/// </summary>
public enum PadButton
{
    FaceSouth,
    FaceEast,
    Start,
    LeftBumper,
    RightBumper,
    DpadUp,
    DpadLeft,
    DpadRight,
    DpadDown,
    FaceWest,
    FaceNorth,
    Select,
}
