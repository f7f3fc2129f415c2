/*
 * Answers each input question by asking the window library at that moment, and keeps no state of
 * its own. InputMapper calls these reads once a frame and works out presses and releases by
 * comparing frames, so what is reported here is only whether something is held now. Keys and pad
 * buttons are translated by switches, and a value without an arm reads as not down or as the
 * unknown button.
 */
using System.Numerics;
using Raylib_cs;

namespace Deskrunner.Window;

/// <summary>
/// The window library's input reads. The keypad's digits and Enter count as the main ones; a gamepad button counts
/// on whichever of the first few gamepads holds it.
/// </summary>
internal sealed class RaylibInput : IRawInput
{
    /// <summary>How many gamepads are read; a second pad in a second hand plays as well as the first.</summary>
    public const int Gamepads = 4;

    public Vector2 MousePosition => Raylib.GetMousePosition();

    public bool MouseLeftDown => Raylib.IsMouseButtonDown(MouseButton.Left);

    public int TouchCount => Raylib.GetTouchPointCount();

    public Vector2 TouchPosition(int index) => Raylib.GetTouchPosition(index);

    /// <summary>
    /// Digits are found by offset, which needs the digits to be consecutive in HostKey and in both
    /// library ranges: Digit7 is 7 past Digit0, so it reads Zero + 7 and Kp0 + 7.
    /// </summary>
    public bool IsKeyDown(HostKey key) => key switch
    {
        >= HostKey.Digit0 and <= HostKey.Digit9 => Down(KeyboardKey.Zero + (key - HostKey.Digit0), KeyboardKey.Kp0 + (key - HostKey.Digit0)),
        HostKey.Escape => Raylib.IsKeyDown(KeyboardKey.Escape),
        HostKey.Space => Raylib.IsKeyDown(KeyboardKey.Space),
        HostKey.Enter => Down(KeyboardKey.Enter, KeyboardKey.KpEnter),
        HostKey.Left => Raylib.IsKeyDown(KeyboardKey.Left),
        HostKey.Right => Raylib.IsKeyDown(KeyboardKey.Right),
        HostKey.Up => Raylib.IsKeyDown(KeyboardKey.Up),
        HostKey.Down => Raylib.IsKeyDown(KeyboardKey.Down),
        HostKey.W => Raylib.IsKeyDown(KeyboardKey.W),
        HostKey.A => Raylib.IsKeyDown(KeyboardKey.A),
        HostKey.S => Raylib.IsKeyDown(KeyboardKey.S),
        HostKey.D => Raylib.IsKeyDown(KeyboardKey.D),
        HostKey.C => Raylib.IsKeyDown(KeyboardKey.C),
        HostKey.J => Raylib.IsKeyDown(KeyboardKey.J),
        HostKey.K => Raylib.IsKeyDown(KeyboardKey.K),
        HostKey.T => Raylib.IsKeyDown(KeyboardKey.T),
        _ => false,
    };

    public bool IsPadButtonDown(PadButton button)
    {
        // The library calls the bumpers LeftTrigger1 and RightTrigger1; the triggers below them
        // are numbered 2.
        var physical = button switch
        {
            PadButton.FaceSouth => GamepadButton.RightFaceDown,
            PadButton.FaceEast => GamepadButton.RightFaceRight,
            PadButton.Start => GamepadButton.MiddleRight,
            PadButton.LeftBumper => GamepadButton.LeftTrigger1,
            PadButton.RightBumper => GamepadButton.RightTrigger1,
            PadButton.DpadUp => GamepadButton.LeftFaceUp,
            PadButton.DpadLeft => GamepadButton.LeftFaceLeft,
            PadButton.DpadRight => GamepadButton.LeftFaceRight,
            PadButton.DpadDown => GamepadButton.LeftFaceDown,
            _ => GamepadButton.Unknown,
        };
        // Empty slots are skipped, and the first pad holding the button settles the answer.
        for (var pad = 0; pad < Gamepads; pad++)
            if (Raylib.IsGamepadAvailable(pad) && Raylib.IsGamepadButtonDown(pad, physical)) return true;
        return false;
    }

    private static bool Down(KeyboardKey main, KeyboardKey keypad) => Raylib.IsKeyDown(main) || Raylib.IsKeyDown(keypad);
}
