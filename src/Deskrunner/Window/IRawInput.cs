using System.Numerics;
using Deskrunner.Platform.Input;

namespace Deskrunner.Window;

/// <summary>
/// The raw reads the window's input comes from, as they stand this frame. The window library sits behind it in
/// the game and a fake in tests, so the mapping onto the game is tested without a window.
/// </summary>
internal interface IRawInput
{
    /// <summary>The mouse in window pixels.</summary>
    Vector2 MousePosition { get; }

    bool MouseLeftDown { get; }

    int TouchCount { get; }

    /// <summary>A touch point in window pixels.</summary>
    Vector2 TouchPosition(int index);

    /// <summary>Whether any physical key meaning <paramref name="key"/> is down; false for a value that is no key.</summary>
    bool IsKeyDown(Key key);

    /// <summary>Whether any connected gamepad holds <paramref name="button"/> down.</summary>
    bool IsPadButtonDown(PadButton button);
}
