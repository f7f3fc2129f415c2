/*
 * Follows a button's look in two steps: StateOf turns its three flags into one ButtonVisualState,
 * and Fill and Content turn that state into colours. Fill is checked mostly by comparing
 * brightness, so its exact shades may change within the margins, while caption colours are pinned
 * exactly.
 */
using Deskrunner.Platform.Ui;
using Deskrunner.Rendering;
using Xunit;

namespace Deskrunner.Tests.Rendering;

/// <summary>How a button's look follows the pointer and its interactable flag.</summary>
public class ButtonTintTests
{
    private static readonly Color Green = Color.FromBytes(64, 178, 96);

    public static TheoryData<bool, bool, bool, string> StateTable => new()
    {
        // interactable, hovered, pressed -> state
        { true, false, false, nameof(ButtonVisualState.Normal) },
        { true, true, false, nameof(ButtonVisualState.Hovered) },
        { true, true, true, nameof(ButtonVisualState.Pressed) },
        { true, false, true, nameof(ButtonVisualState.Pressed) },
        { false, true, true, nameof(ButtonVisualState.Disabled) },
    };

    [Theory]
    [MemberData(nameof(StateTable))]
    public void ADisabledButtonLooksDisabledWhateverThePointerDoesAndAPressOutweighsAHover(
        bool interactable, bool hovered, bool pressed, string expected)
    {
        // Both pointer flags are set in the disabled row, so the interactable flag has to be
        // looked at before either of them.
        var button = new Button { Interactable = interactable, IsHovered = hovered, IsPressed = pressed };
        Assert.Equal(Enum.Parse<ButtonVisualState>(expected), ButtonTint.StateOf(button));
    }

    [Fact]
    public void HoverBrightensPressDarkensAndDisabledGreysOutTheFill()
    {
        var luma = RenderColors.Luma(Green);
        Assert.Equal(Green, ButtonTint.Fill(Green, ButtonVisualState.Normal));
        // The 0.05 margin makes the change visible rather than a matter of rounding; the pressed
        // state needs the same margin downwards.
        Assert.True(RenderColors.Luma(ButtonTint.Fill(Green, ButtonVisualState.Hovered)) > luma + 0.05f);
        Assert.True(RenderColors.Luma(ButtonTint.Fill(Green, ButtonVisualState.Pressed)) < luma - 0.05f);

        var disabled = ButtonTint.Fill(Green, ButtonVisualState.Disabled);
        Assert.True(disabled.A < 0.7f);
        // The gap between green and red measures how much colour is left; it must shrink to less
        // than half of what Green has.
        Assert.True(MathF.Abs(disabled.G - disabled.R) < MathF.Abs(Green.G - Green.R) / 2, "most of the colour is gone");
    }

    [Fact]
    public void CaptionsChangeOnlyWhenTheirButtonIsDisabled()
    {
        Assert.Equal(Color.White, ButtonTint.Content(Color.White, ButtonVisualState.Hovered));
        Assert.Equal(Color.White, ButtonTint.Content(Color.White, ButtonVisualState.Pressed));
        // Disabling halves the alpha of an opaque caption, while hovering and pressing leave it
        // untouched.
        Assert.Equal(0.5f, ButtonTint.Content(Color.White, ButtonVisualState.Disabled).A);
    }
}
