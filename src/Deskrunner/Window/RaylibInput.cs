using System.Numerics;
using Raylib_cs;

namespace Deskrunner.Window;

/// <summary>The window library's input reads. The keypad's digits and Enter count as the main ones.</summary>
internal sealed class RaylibInput : IRawInput
{
    public Vector2 MousePosition => Raylib.GetMousePosition();

    public bool MouseLeftDown => Raylib.IsMouseButtonDown(MouseButton.Left);

    public int TouchCount => Raylib.GetTouchPointCount();

    public Vector2 TouchPosition(int index) => Raylib.GetTouchPosition(index);

    public bool IsKeyDown(HostKey key) => key switch
    {
        HostKey.Digit1 => Down(KeyboardKey.One, KeyboardKey.Kp1),
        HostKey.Digit2 => Down(KeyboardKey.Two, KeyboardKey.Kp2),
        HostKey.Digit3 => Down(KeyboardKey.Three, KeyboardKey.Kp3),
        HostKey.Digit4 => Down(KeyboardKey.Four, KeyboardKey.Kp4),
        HostKey.Digit5 => Down(KeyboardKey.Five, KeyboardKey.Kp5),
        HostKey.Digit6 => Down(KeyboardKey.Six, KeyboardKey.Kp6),
        HostKey.Escape => Raylib.IsKeyDown(KeyboardKey.Escape),
        HostKey.Space => Raylib.IsKeyDown(KeyboardKey.Space),
        HostKey.Enter => Down(KeyboardKey.Enter, KeyboardKey.KpEnter),
        _ => false,
    };

    private static bool Down(KeyboardKey main, KeyboardKey keypad) => Raylib.IsKeyDown(main) || Raylib.IsKeyDown(keypad);
}
