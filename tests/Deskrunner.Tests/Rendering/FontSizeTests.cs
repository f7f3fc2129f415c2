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
    public void Label_sizes_are_rounded_to_steps_that_grow_with_the_size(float pixels, int loaded)
    {
        Assert.Equal(loaded, FontLibrary.Quantize(pixels));
    }

    [Theory]
    [InlineData(3f, 16)]
    [InlineData(16f, 16)]
    [InlineData(16.5f, 24)]
    [InlineData(70f, 96)]
    [InlineData(400f, 128)]
    public void Freely_scaling_text_is_drawn_from_the_next_bigger_of_a_few_atlases(float pixels, int bucket)
    {
        Assert.Equal(bucket, FontLibrary.Bucket(pixels));
    }
}
