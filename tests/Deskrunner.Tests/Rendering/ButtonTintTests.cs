using System.Numerics;
using Deskrunner.Platform;
using Deskrunner.Rendering;
using Xunit;

namespace Deskrunner.Tests.Rendering;

/// <summary>How a button's look follows the pointer and its interactable flag, and where the ad card's close button is.</summary>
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
    public void A_disabled_button_looks_disabled_whatever_the_pointer_does_and_a_press_outweighs_a_hover(
        bool interactable, bool hovered, bool pressed, string expected)
    {
        var button = new Button { Interactable = interactable, IsHovered = hovered, IsPressed = pressed };
        Assert.Equal(Enum.Parse<ButtonVisualState>(expected), ButtonTint.StateOf(button));
    }

    [Fact]
    public void Hover_brightens_press_darkens_and_disabled_greys_out_the_fill()
    {
        var luma = RenderColors.Luma(Green);
        Assert.Equal(Green, ButtonTint.Fill(Green, ButtonVisualState.Normal));
        Assert.True(RenderColors.Luma(ButtonTint.Fill(Green, ButtonVisualState.Hovered)) > luma + 0.05f);
        Assert.True(RenderColors.Luma(ButtonTint.Fill(Green, ButtonVisualState.Pressed)) < luma - 0.05f);

        var disabled = ButtonTint.Fill(Green, ButtonVisualState.Disabled);
        Assert.True(disabled.A < 0.7f);
        Assert.True(MathF.Abs(disabled.G - disabled.R) < MathF.Abs(Green.G - Green.R) / 2, "most of the colour is gone");
    }

    [Fact]
    public void Captions_change_only_when_their_button_is_disabled()
    {
        Assert.Equal(Color.White, ButtonTint.Content(Color.White, ButtonVisualState.Hovered));
        Assert.Equal(Color.White, ButtonTint.Content(Color.White, ButtonVisualState.Pressed));
        Assert.Equal(0.5f, ButtonTint.Content(Color.White, ButtonVisualState.Disabled).A);
    }

    [Theory]
    [InlineData(1920, 1780)]
    [InlineData(2560, 2420)]
    public void The_ad_cards_close_button_is_a_140_unit_square_in_the_top_right_corner(float canvasWidth, float left)
    {
        var rect = FrameRenderer.AdCardCloseButton(new Vector2(canvasWidth, 1080));
        Assert.Equal(new UiRect(new Vector2(left, 0), new Vector2(140, 140)), rect);
        Assert.True(rect.Contains(new Vector2(canvasWidth - 1, 1)));
    }

    [Theory]
    [InlineData(14.7f, 15)]
    [InlineData(40f, 40)]
    [InlineData(42.7f, 42)]
    [InlineData(93.3f, 92)]
    [InlineData(2f, 8)]
    public void Font_sizes_are_rounded_to_steps_that_grow_with_the_size(float pixels, int loaded)
    {
        Assert.Equal(loaded, FontLibrary.Quantize(pixels));
    }
}
