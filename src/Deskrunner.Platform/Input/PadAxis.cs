namespace Deskrunner.Platform.Input;

/// <summary>
/// The gamepad's analogue inputs, each a way one can be pushed: a stick's direction (its half of an axis) or a
/// trigger, from 0 at rest to 1 all the way. Each is a control of its own that goes down past its dead zone and
/// comes up inside it, and says how far it is pushed (<see cref="InputState.Amount"/>) meanwhile.
/// </summary>
public enum PadAxis
{
    LeftStickLeft,
    LeftStickRight,
    LeftStickUp,
    LeftStickDown,
    LeftTrigger,
    RightTrigger,
}
