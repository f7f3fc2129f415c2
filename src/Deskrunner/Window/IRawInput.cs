using System.Numerics;
using Deskrunner.Platform.Input;

namespace Deskrunner.Window;

/// <summary>
/// The raw reads the window's input comes from: what is down now, and what went down since the last frame however
/// briefly, since a click or a key's tap quicker than a frame is over before the frame looks. The window library
/// sits behind it in the game and a fake in tests, so the mapping onto the game is tested without a window.
/// </summary>
internal interface IRawInput
{
    /// <summary>Takes in what happened since the last frame; the reads then tell this frame's. Called first each frame.</summary>
    void BeginFrame();

    /// <summary>The mouse in window pixels.</summary>
    Vector2 MousePosition { get; }

    bool MouseLeftDown { get; }

    /// <summary>
    /// How often the left button (or a touchpad's tap, or a touch the system passes on as the mouse) went down since
    /// the last frame, whether or not it is still down.
    /// </summary>
    int MouseLeftPresses { get; }

    int TouchCount { get; }

    /// <summary>A touch point in window pixels.</summary>
    Vector2 TouchPosition(int index);

    /// <summary>Whether any physical key meaning <paramref name="key"/> is down; false for a value that is no key.</summary>
    bool IsKeyDown(Key key);

    /// <summary>How often a physical key meaning <paramref name="key"/> went down since the last frame, held or not.</summary>
    int KeyPresses(Key key);

    /// <summary>Whether any connected gamepad holds <paramref name="button"/> down.</summary>
    bool IsPadButtonDown(PadButton button);

    /// <summary>
    /// How far a stick leans in <paramref name="axis"/>'s direction or a trigger is pulled, 0 at rest to 1, on
    /// whichever connected gamepad pushes it furthest; raw, dead zone and all.
    /// </summary>
    float PadAxisTravel(PadAxis axis);
}
