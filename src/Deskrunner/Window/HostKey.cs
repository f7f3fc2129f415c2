namespace Deskrunner.Window;

/// <summary>The keys the window maps onto the game; each stands for every physical key that means it.</summary>
internal enum HostKey
{
    Digit1,
    Digit2,
    Digit3,
    Digit4,
    Digit5,
    Digit6,
    Escape,
    Space,
    Enter,
}
