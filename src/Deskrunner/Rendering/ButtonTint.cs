using Deskrunner.Platform.Ui;

namespace Deskrunner.Rendering;

/// <summary>The colour changes that tell a player a button noticed the pointer.</summary>
internal static class ButtonTint
{
    /// <summary>How much a pressed button shrinks about its centre.</summary>
    public const float PressedScale = 0.95f;

    public static ButtonVisualState StateOf(Button button)
    {
        if (!button.Interactable) return ButtonVisualState.Disabled;
        if (button.IsPressed) return ButtonVisualState.Pressed;
        return button.IsHovered ? ButtonVisualState.Hovered : ButtonVisualState.Normal;
    }

    /// <summary>The fill of a button's own image in <paramref name="state"/>.</summary>
    public static Color Fill(Color color, ButtonVisualState state) => state switch
    {
        ButtonVisualState.Hovered => RenderColors.Lerp(color, Color.White.WithAlpha(color.A), 0.18f),
        ButtonVisualState.Pressed => RenderColors.Shade(color, 0.78f),
        ButtonVisualState.Disabled => Greyed(color),
        _ => color,
    };

    /// <summary>Captions and icons on a button change only when it is disabled; hover and press show in the fill.</summary>
    public static Color Content(Color color, ButtonVisualState state) =>
        state == ButtonVisualState.Disabled ? color.WithAlpha(color.A * 0.5f) : color;

    private static Color Greyed(Color color)
    {
        var grey = RenderColors.Luma(color);
        var mixed = RenderColors.Lerp(color, new Color(grey, grey, grey, color.A), 0.7f);
        return mixed.WithAlpha(color.A * 0.55f);
    }
}
