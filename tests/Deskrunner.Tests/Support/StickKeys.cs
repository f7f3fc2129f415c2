using Deskrunner.Platform.Input;
using Deskrunner.Platform.Ui;

namespace Deskrunner.Tests.Support;

internal static class StickKeys
{
    /// <summary>Pushes <paramref name="stick"/> with W and up, S and down, A and left, D and right, as the robot's is.</summary>
    public static TouchStick WithWalkingKeys(this TouchStick stick)
    {
        stick.UpAction = new InputAction("Up", [Key.W, Key.Up]);
        stick.DownAction = new InputAction("Down", [Key.S, Key.Down]);
        stick.LeftAction = new InputAction("Left", [Key.A, Key.Left]);
        stick.RightAction = new InputAction("Right", [Key.D, Key.Right]);
        return stick;
    }
}
