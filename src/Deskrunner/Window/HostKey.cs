
namespace Deskrunner.Window;

/// <summary>The keys the window reads; each stands for every physical key that means it (a digit on the top row or the keypad).</summary>
internal enum HostKey
{
    Digit0,
    Digit1,
    Digit2,
    Digit3,
    Digit4,
    Digit5,
    Digit6,
    Digit7,
    Digit8,
    Digit9,
    Escape,
    Space,
    Enter,
    Left,
    Right,
    Up,
    Down,
    W,
    A,
    S,
    D,
    C,
    J,
    K,
    T,
}
