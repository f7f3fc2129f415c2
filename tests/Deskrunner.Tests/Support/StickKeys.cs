using Deskrunner.Platform.Input;
using Deskrunner.Platform.Ui;

namespace Deskrunner.Tests.Support;

internal static class StickKeys
{
    /// <summary>
    /// Pushes <paramref name="stick"/> with W and up, S and down, A and left, D and right, and a pad's left stick, as
    /// the robot's is.
    /// </summary>
    public static TouchStick WithWalkingKeys(this TouchStick stick)
    {
        stick.UpAction = new InputAction("Up", [Key.W, Key.Up], padAxes: [PadAxis.LeftStickUp]);
        stick.DownAction = new InputAction("Down", [Key.S, Key.Down], padAxes: [PadAxis.LeftStickDown]);
        stick.LeftAction = new InputAction("Left", [Key.A, Key.Left], padAxes: [PadAxis.LeftStickLeft]);
        stick.RightAction = new InputAction("Right", [Key.D, Key.Right], padAxes: [PadAxis.LeftStickRight]);
        return stick;
    }
}
