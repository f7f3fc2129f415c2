
namespace Deskrunner.Window;

/// <summary>
/// The gamepad buttons the window reads, named by where they sit on a common pad; each stands for that button on
/// any connected gamepad. The face buttons are named by position (South is A on most pads, Cross on others).
/// </summary>
internal enum PadButton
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
}
