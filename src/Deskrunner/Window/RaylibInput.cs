using System.Numerics;
using Deskrunner.Platform.Input;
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

    private static readonly KeyboardKey[][] Physical = Array.ConvertAll(Enum.GetValues<Key>(), PhysicalKeys);
    private static readonly GamepadButton[] PhysicalPad = Array.ConvertAll(Enum.GetValues<PadButton>(), PhysicalButton);

    public Vector2 MousePosition => Raylib.GetMousePosition();

    public bool MouseLeftDown => Raylib.IsMouseButtonDown(MouseButton.Left);

    public int TouchCount => Raylib.GetTouchPointCount();

    public Vector2 TouchPosition(int index) => Raylib.GetTouchPosition(index);

    public bool IsKeyDown(Key key)
    {
        if ((uint)key >= (uint)Physical.Length) return false;
        foreach (var physical in Physical[(int)key])
            if (Raylib.IsKeyDown(physical)) return true;
        return false;
    }

    public bool IsPadButtonDown(PadButton button)
    {
        if ((uint)button >= (uint)PhysicalPad.Length) return false;
        var physical = PhysicalPad[(int)button];
        for (var pad = 0; pad < Gamepads; pad++)
            if (Raylib.IsGamepadAvailable(pad) && Raylib.IsGamepadButtonDown(pad, physical)) return true;
        return false;
    }

    /// <summary>The physical keys that mean <paramref name="key"/>; none for a value that is no key of the game's.</summary>
    public static KeyboardKey[] PhysicalKeys(Key key) => key switch
    {
        >= Key.Digit0 and <= Key.Digit9 => [KeyboardKey.Zero + (key - Key.Digit0), KeyboardKey.Kp0 + (key - Key.Digit0)],
        Key.Escape => [KeyboardKey.Escape],
        Key.Space => [KeyboardKey.Space],
        Key.Enter => [KeyboardKey.Enter, KeyboardKey.KpEnter],
        Key.Left => [KeyboardKey.Left],
        Key.Right => [KeyboardKey.Right],
        Key.Up => [KeyboardKey.Up],
        Key.Down => [KeyboardKey.Down],
        Key.W => [KeyboardKey.W],
        Key.A => [KeyboardKey.A],
        Key.S => [KeyboardKey.S],
        Key.D => [KeyboardKey.D],
        Key.C => [KeyboardKey.C],
        Key.J => [KeyboardKey.J],
        Key.K => [KeyboardKey.K],
        Key.T => [KeyboardKey.T],
        _ => [],
    };

    /// <summary>The window library's button for <paramref name="button"/>; Unknown, never held, for a value that is none.</summary>
    public static GamepadButton PhysicalButton(PadButton button) => button switch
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
}
