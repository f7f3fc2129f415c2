using System.Numerics;
using Deskrunner.Platform.Input;
using Raylib_cs;

namespace Deskrunner.Window;

/// <summary>
/// The window library's input reads. The keypad's digits and Enter count as the main ones; a gamepad button, stick or
/// trigger counts on whichever of the first few gamepads pushes it. Keys pressed since the last frame come from the
/// library's queue of key presses, so a tap that is over before the frame looks still counts; the mouse's presses do
/// on Windows, where the window's messages are counted, and elsewhere only as far as the library shows the button
/// changing between frames.
/// </summary>
internal sealed class RaylibInput : IRawInput
{
    /// <summary>How many gamepads are read; a second pad in a second hand plays as well as the first.</summary>
    public const int Gamepads = 4;

    private static readonly KeyboardKey[][] Physical = Array.ConvertAll(Enum.GetValues<Key>(), PhysicalKeys);
    private static readonly GamepadButton[] PhysicalPad = Array.ConvertAll(Enum.GetValues<PadButton>(), PhysicalButton);

    // The game's key for each physical key code, or -1.
    private static readonly int[] GameKeyOf = BuildGameKeys();

    private readonly int[] _keyPresses = new int[Physical.Length];
    private bool _countsPresses;

    public void BeginFrame()
    {
        Array.Clear(_keyPresses);
        // The library keeps the frame's key presses in order, taps over before now included.
        for (var code = (int)Raylib.GetKeyPressed(); code != 0; code = (int)Raylib.GetKeyPressed())
            if ((uint)code < (uint)GameKeyOf.Length && GameKeyOf[code] >= 0) _keyPresses[GameKeyOf[code]]++;
        // The library's own press is only the button's change since the last frame; where the window's messages
        // can be counted, a tap that came and went meanwhile counts too.
        _countsPresses = _countsPresses || (OperatingSystem.IsWindows() && WindowsMousePresses.Install(WindowHandle()));
        MouseLeftPresses = _countsPresses
            ? WindowsMousePresses.Take()
            : Raylib.IsMouseButtonPressed(MouseButton.Left) ? 1 : 0;
    }

    private static unsafe nint WindowHandle() => (nint)Raylib.GetWindowHandle();

    public Vector2 MousePosition => Raylib.GetMousePosition();

    public bool MouseLeftDown => Raylib.IsMouseButtonDown(MouseButton.Left);

    public int MouseLeftPresses { get; private set; }

    public int TouchCount => Raylib.GetTouchPointCount();

    public Vector2 TouchPosition(int index) => Raylib.GetTouchPosition(index);

    public bool IsKeyDown(Key key)
    {
        if ((uint)key >= (uint)Physical.Length) return false;
        foreach (var physical in Physical[(int)key])
            if (Raylib.IsKeyDown(physical)) return true;
        return false;
    }

    public int KeyPresses(Key key) => (uint)key < (uint)_keyPresses.Length ? _keyPresses[(int)key] : 0;

    public bool IsPadButtonDown(PadButton button)
    {
        if ((uint)button >= (uint)PhysicalPad.Length) return false;
        var physical = PhysicalPad[(int)button];
        for (var pad = 0; pad < Gamepads; pad++)
            if (Raylib.IsGamepadAvailable(pad) && Raylib.IsGamepadButtonDown(pad, physical)) return true;
        return false;
    }

    public float PadAxisTravel(PadAxis axis)
    {
        var travel = 0f;
        for (var pad = 0; pad < Gamepads; pad++)
            if (Raylib.IsGamepadAvailable(pad)) travel = MathF.Max(travel, Travel(pad, axis));
        return Math.Clamp(travel, 0f, 1f);
    }

    // The library's sticks run -1 to 1 with y growing downwards; its triggers run from -1 at rest to 1 pulled.
    private static float Travel(int pad, PadAxis axis) => axis switch
    {
        PadAxis.LeftStickLeft => -Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX),
        PadAxis.LeftStickRight => Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX),
        PadAxis.LeftStickUp => -Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY),
        PadAxis.LeftStickDown => Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY),
        PadAxis.LeftTrigger => (Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftTrigger) + 1) / 2,
        PadAxis.RightTrigger => (Raylib.GetGamepadAxisMovement(pad, GamepadAxis.RightTrigger) + 1) / 2,
        _ => 0,
    };

    private static int[] BuildGameKeys()
    {
        var codes = new int[512];
        Array.Fill(codes, -1);
        for (var key = 0; key < Physical.Length; key++)
            foreach (var physical in Physical[key])
                codes[(int)physical] = key;
        return codes;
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
        PadButton.FaceWest => GamepadButton.RightFaceLeft,
        PadButton.FaceNorth => GamepadButton.RightFaceUp,
        PadButton.Select => GamepadButton.MiddleLeft,
        _ => GamepadButton.Unknown,
    };
}
