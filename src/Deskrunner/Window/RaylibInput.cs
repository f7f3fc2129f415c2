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
        >= HostKey.Digit0 and <= HostKey.Digit9 => Down(KeyboardKey.Zero + (key - HostKey.Digit0), KeyboardKey.Kp0 + (key - HostKey.Digit0)),
        HostKey.Escape => Raylib.IsKeyDown(KeyboardKey.Escape),
        HostKey.Space => Raylib.IsKeyDown(KeyboardKey.Space),
        HostKey.Enter => Down(KeyboardKey.Enter, KeyboardKey.KpEnter),
        _ => false,
    };

    private static bool Down(KeyboardKey main, KeyboardKey keypad) => Raylib.IsKeyDown(main) || Raylib.IsKeyDown(keypad);
}
