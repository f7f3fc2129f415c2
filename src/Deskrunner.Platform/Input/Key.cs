namespace Deskrunner.Platform.Input;

/// <summary>
/// Every key the game knows, each standing for every physical key that means it (a digit on the top row or the
/// keypad). The window maps physical keys onto these, scripts name them (<see cref="KeyNames"/>), and the game's
/// actions bind them. Scripts and the help list them in this order.
/// </summary>
public enum Key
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
