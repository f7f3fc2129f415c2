namespace Deskrunner.Rendering;

/// <summary>How a button looks at the moment, from the pointer and its interactable flag.</summary>
internal enum ButtonVisualState
{
    Normal,
    Hovered,
    Pressed,
    Disabled,
}
