using Deskrunner.Platform.Core;
using Deskrunner.Platform.Input;

namespace Deskrunner.Platform.Ui;

/// <summary>
/// A pressable rectangle. A press calls <see cref="OnPress"/>; the release of that press calls
/// <see cref="OnRelease"/> wherever the pointer is, and <see cref="OnClick"/> when it is still over the button.
/// </summary>
public sealed class Button : Component
{
    public ButtonBinding? OnClick { get; set; }
    public ButtonBinding? OnPress { get; set; }
    public ButtonBinding? OnRelease { get; set; }

    /// <summary>A button that is not interactable is drawn dimmed and takes no presses.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>
    /// The player's actions that press this button: a key or gamepad button that one of them binds presses it while
    /// it is the topmost reachable button taking that control, going down presses it and coming up releases it.
    /// </summary>
    public IReadOnlyList<InputAction> Actions { get; set; } = [];

    /// <summary>Whether one of the button's actions binds <paramref name="control"/>.</summary>
    public bool Binds(Control control)
    {
        var actions = Actions;
        for (var i = 0; i < actions.Count; i++)
            if (actions[i].Binds(control)) return true;
        return false;
    }

    /// <summary>
    /// A button held by its keys, gamepad buttons, sticks and triggers alongside whatever else is held (a car's pedals
    /// and steering), rather than instead of it, and held until all of them and the pointer let go; the pointer still
    /// holds one button at a time.
    /// </summary>
    public bool HeldAlongside { get; set; }

    public bool IsHovered { get; internal set; }
    public bool IsPressed { get; internal set; }

    /// <summary>
    /// How far the button is pressed, 0 to 1: all the way by the pointer, a key or a gamepad button, as far as its
    /// stick or trigger is pushed when only that holds it; 0 while it is up.
    /// </summary>
    public float Amount { get; internal set; }

    /// <summary>
    /// Told <see cref="Amount"/> whenever it changes while the button is held, first right after
    /// <see cref="OnPress"/>: a pedal held by a trigger follows the trigger. Not told the 0 of the release.
    /// </summary>
    public ButtonAmountBinding? OnAmount { get; set; }

    /// <summary>The binding that names the button: its click, else its press, else its release.</summary>
    public ButtonBinding? Primary => OnClick ?? OnPress ?? OnRelease;

    public bool IsBoundTo(string handler, int? arg) =>
        (OnClick?.Matches(handler, arg) ?? false) ||
        (OnPress?.Matches(handler, arg) ?? false) ||
        (OnRelease?.Matches(handler, arg) ?? false);
}
