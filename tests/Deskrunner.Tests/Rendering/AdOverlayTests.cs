/*
 * Pins both rectangles on canvases 1080 units high, where y runs down from the top edge.
 */
using System.Numerics;
using Deskrunner.Platform.Ui;
using Deskrunner.Rendering;
using Xunit;

namespace Deskrunner.Tests.Rendering;

/// <summary>Where the offline ad provider's banner and card close button sit on the canvas.</summary>
public class AdOverlayTests
{
    [Theory]
    [InlineData(1920, 1780)]
    [InlineData(2560, 2420)]
    public void TheAdCardsCloseButtonIsA140UnitSquareInTheTopRightCorner(float canvasWidth, float left)
    {
        var rect = FrameRenderer.AdCardCloseButton(new Vector2(canvasWidth, 1080));
        // Left is the canvas width less the button's 140 units: 1920 - 140 = 1780 and 2560 - 140 =
        // 2420.
        Assert.Equal(new UiRect(new Vector2(left, 0), new Vector2(140, 140)), rect);
        Assert.True(rect.Contains(new Vector2(canvasWidth - 1, 1)));
    }

    [Fact]
    public void TheBannerIsA90UnitStripAlongTheBottomOfTheCanvas()
    {
        // The top edge is 1080 - 90 = 990, and the strip takes the full canvas width.
        Assert.Equal(new UiRect(new Vector2(0, 990), new Vector2(2400, 90)), AdOverlay.Banner(new Vector2(2400, 1080)));
    }
}
