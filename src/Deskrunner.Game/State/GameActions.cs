using Deskrunner.Platform.Input;

namespace Deskrunner.Game.State;

/// <summary>
/// What a player can do, each with its default keys and gamepad buttons: the one place they are written. The scenes'
/// buttons name these actions; the window, the help and the controls table read them from here. A gamepad button
/// bound to exactly what a key is bound to plays as that key (see <see cref="ActionTable"/>).
/// </summary>
public static class GameActions
{
    /// <summary>
    /// Holding a seat button: the digit on the key is the number on the button. On a gamepad the seats lie as they do
    /// on screen, 1 2 3 along the top, 4 and 5 below, 6 at the bottom: the bumpers take the top corners and the D-pad
    /// the diamond of the rest.
    /// </summary>
    public static readonly IReadOnlyList<InputAction> Seats =
    [
        new("Seat 1", [Key.Digit1], [PadButton.LeftBumper]),
        new("Seat 2", [Key.Digit2], [PadButton.DpadUp]),
        new("Seat 3", [Key.Digit3], [PadButton.RightBumper]),
        new("Seat 4", [Key.Digit4], [PadButton.DpadLeft]),
        new("Seat 5", [Key.Digit5], [PadButton.DpadRight]),
        new("Seat 6", [Key.Digit6], [PadButton.DpadDown]),
    ];

    /// <summary>
    /// The topmost dialog's confirming button (OK, RESUME, GOT IT ...). The pad's A is the robot's jump as well, and
    /// so is Enter, so that A still plays as Enter: held together they are one press.
    /// </summary>
    public static readonly InputAction Confirm = new("Confirm", [Key.Space, Key.Enter], [PadButton.FaceSouth]);

    /// <summary>The device's back key: back a screen, out of a panel, no to a question; on the main menu, the exit dialog.</summary>
    public static readonly InputAction Back = new("Back", [Key.Escape], [PadButton.FaceEast, PadButton.Start]);

    /// <summary>Pauses a level while nothing covers its pause button; the back key's meaning in play.</summary>
    public static readonly InputAction Pause = new("Pause", [Key.Escape], [PadButton.FaceEast, PadButton.Start]);

    // The D-pad's left and right turn the level selection's pages and browse the cars besides being seats 4 and 5.
    // Bound to just what the keys 4 and 5 are, they play as those keys, which therefore turn the pages and browse too.
    public static readonly InputAction PreviousPage = new("Previous page", [Key.Left, Key.Digit4], [PadButton.DpadLeft]);
    public static readonly InputAction NextPage = new("Next page", [Key.Right, Key.Digit5], [PadButton.DpadRight]);

    public static readonly InputAction PreviousCar = new("Previous car", [Key.Left, Key.Digit4], [PadButton.DpadLeft]);
    public static readonly InputAction NextCar = new("Next car", [Key.Right, Key.Digit5], [PadButton.DpadRight]);

    // A pad drives by degrees: the triggers are the pedals and the left stick steers as far as it leans.
    public static readonly InputAction Gas = new("Gas", [Key.W, Key.Up], padAxes: [PadAxis.RightTrigger]);
    public static readonly InputAction Brake = new("Brake", [Key.S, Key.Down], padAxes: [PadAxis.LeftTrigger]);
    public static readonly InputAction SteerLeft = new("Steer left", [Key.A, Key.Left], padAxes: [PadAxis.LeftStickLeft]);
    public static readonly InputAction SteerRight = new("Steer right", [Key.D, Key.Right], padAxes: [PadAxis.LeftStickRight]);

    // X is the car's handbrake and the robot's blaster: never both on screen.
    public static readonly InputAction Handbrake = new("Handbrake", [Key.Space], [PadButton.FaceWest]);
    public static readonly InputAction Camera = new("Camera", [Key.C], [PadButton.Select]);

    /// <summary>The car into the robot and back.</summary>
    public static readonly InputAction Transform = new("Transform", [Key.T], [PadButton.FaceNorth]);

    // The robot's stick; the pad's left stick walks as far as it leans.
    public static readonly InputAction WalkForward = new("Walk forward", [Key.W, Key.Up], padAxes: [PadAxis.LeftStickUp]);
    public static readonly InputAction WalkBack = new("Walk back", [Key.S, Key.Down], padAxes: [PadAxis.LeftStickDown]);
    public static readonly InputAction WalkLeft = new("Walk left", [Key.A, Key.Left], padAxes: [PadAxis.LeftStickLeft]);
    public static readonly InputAction WalkRight = new("Walk right", [Key.D, Key.Right], padAxes: [PadAxis.LeftStickRight]);

    public static readonly InputAction Jump = new("Jump", [Key.J, Key.Enter], [PadButton.FaceSouth]);
    public static readonly InputAction Attack = new("Attack", [Key.K], [PadButton.FaceWest]);

    /// <summary>Every action, in the order the help and the README list them.</summary>
    public static readonly ActionTable Table = new(
    [
        .. Seats, Confirm, Back, Pause, PreviousPage, NextPage, PreviousCar, NextCar,
        Gas, Brake, SteerLeft, SteerRight, Handbrake, Camera, Transform,
        WalkForward, WalkBack, WalkLeft, WalkRight, Jump, Attack,
    ]);
}
