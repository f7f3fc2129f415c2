/*
 * Checks how a wanted pixel size maps to a font size that is loaded, for fixed labels and for
 * freely scaled text.
 */
using Deskrunner.Rendering;
using Xunit;

namespace Deskrunner.Tests.Rendering;

/// <summary>Which rasterised size a text is drawn from.</summary>
public class FontSizeTests
{
    [Theory]
    [InlineData(14.7f, 15)]
    [InlineData(40f, 40)]
    [InlineData(42.7f, 42)]
    [InlineData(93.3f, 92)]
    [InlineData(2f, 8)]
    public void LabelSizesAreRoundedToStepsThatGrowWithTheSize(float pixels, int loaded)
    {
        // Sizes below the smallest step are raised, so 2 loads 8.
        Assert.Equal(loaded, FontLibrary.Quantize(pixels));
    }

    [Theory]
    [InlineData(3f, 24)]
    [InlineData(24f, 24)]
    [InlineData(24.5f, 48)]
    [InlineData(70f, 48)]
    public void FreelyScalingTextIsDrawnFromTheNextBiggerOfAFewAtlases(float pixels, int bucket)
    {
        // Beyond the largest atlas there is nothing bigger to pick, so 70 stays at 48.
        Assert.Equal(bucket, FontLibrary.Bucket(pixels));
    }
}
