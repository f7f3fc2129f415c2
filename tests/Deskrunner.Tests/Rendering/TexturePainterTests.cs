/*
 * Paints small textures through TexturePainter and checks single pixels or pixel counts against
 * what each pattern should show. Paint sizes the buffer from SizeOf, so pixel (x, y) sits at index
 * y * w + x in the returned array, and Same compares such a pixel with a Color. Sample positions
 * are worked out from the painter's own constants, such as StripeCount and WindowColumns, so they
 * move with the layout when those change.
 */
using Deskrunner.Platform.Rendering;
using Deskrunner.Rendering;
using Xunit;

namespace Deskrunner.Tests.Rendering;

/// <summary>Texture patterns painted from their two colours into pixels (rows top to bottom).</summary>
public class TexturePainterTests
{
    private static readonly Color Red = Color.FromBytes(200, 40, 40);
    private static readonly Color Blue = Color.FromBytes(40, 60, 220);

    private static (RlColor[] Pixels, int W, int H) Paint(TexturePattern pattern, Color a, Color b)
    {
        var (w, h) = TexturePainter.SizeOf(pattern);
        var px = new RlColor[w * h];
        TexturePainter.Paint(new Texture("t", pattern, a, b), px, w, h);
        return (px, w, h);
    }

    /// <summary>
    /// Colours are compared as bytes through the ToByte conversion, because Color and RlColor store
    /// channels differently. Alpha is left out, so a test that cares about opacity must check A
    /// itself.
    /// </summary>
    private static bool Same(RlColor p, Color c) =>
        p.R == RenderColors.ToByte(c.R) && p.G == RenderColors.ToByte(c.G) && p.B == RenderColors.ToByte(c.B);

    [Fact]
    public void AGradientRunsFromThePrimaryColourAtTheTopToTheSecondaryAtTheBottom()
    {
        var (px, w, h) = Paint(TexturePattern.Gradient, Red, Blue);
        Assert.True(Same(px[0], Red));
        Assert.True(Same(px[(h - 1) * w], Blue));
        // First pixel of the middle row. Red's R is 200 and Blue's is 40, so halfway is about 120,
        // and the range leaves 10 either side for rounding and for an even row count.
        var mid = px[h / 2 * w];
        Assert.InRange(mid.R, 110, 130);
        Assert.All(px, p => Assert.Equal(255, p.A));
    }

    [Fact]
    public void StripesAlternateTheTwoColoursAndCheckerCellsAlternateBothWays()
    {
        var (s, sw, _) = Paint(TexturePattern.Stripes, Red, Blue);
        // Sampling half a stripe in keeps clear of the edges between stripes.
        var stripe = sw / TexturePainter.StripeCount;
        Assert.True(Same(s[stripe / 2], Red));
        Assert.True(Same(s[stripe + stripe / 2], Blue));
        Assert.True(Same(s[10 * sw + stripe / 2], Red), "stripes run top to bottom");

        var (c, cw, ch) = Paint(TexturePattern.Checker, Red, Blue);
        var cell = cw / TexturePainter.CheckerCells;
        Assert.True(Same(c[0], Red));
        Assert.True(Same(c[cell], Blue));
        Assert.True(Same(c[cell * cw], Blue));
        // One cell right and one cell down flips the colour twice, so the diagonal neighbour is
        // back to the primary.
        Assert.True(Same(c[cell * cw + cell], Red));
    }

    [Fact]
    public void AFacadeIsWallColouredWithAGridOfWindowsSomeLitInTheSecondaryColourAndSomeDark()
    {
        var wall = Color.FromBytes(40, 44, 64);
        var light = Color.FromBytes(255, 214, 110);
        var (px, w, h) = Paint(TexturePattern.Windows, wall, light);
        var cellW = w / TexturePainter.WindowColumns;
        var cellH = h / TexturePainter.WindowRows;
        int lit = 0, dark = 0;
        for (var row = 0; row < TexturePainter.WindowRows; row++)
            for (var col = 0; col < TexturePainter.WindowColumns; col++)
            {
                Assert.True(Same(px[row * cellH * w + col * cellW], wall), "cell corners are wall");
                // The cell's top-left corner plus half a cell each way, which must land inside the
                // window and not on the wall around it.
                var centre = px[(row * cellH + cellH / 2) * w + col * cellW + cellW / 2];
                if (TexturePainter.WindowLit(col, row))
                {
                    Assert.True(Same(centre, light));
                    lit++;
                }
                else
                {
                    // Blue is not limited here; the lit colour has R 255 and G 214, so these two
                    // channels are enough to tell the states apart.
                    Assert.True(centre.R < 100 && centre.G < 100, $"unlit window {col},{row} is dark: {centre.R},{centre.G},{centre.B}");
                    dark++;
                }
            }
        Assert.True(lit > 0 && dark > 0, $"{lit} lit and {dark} dark windows");
    }

    [Fact]
    public void StarsAreBrightDotsOnADarkSky()
    {
        var night = Color.FromBytes(10, 12, 34);
        var (px, _, _) = Paint(TexturePattern.Stars, night, Color.White);
        var bright = px.Count(p => p.R > 150);
        // Counts bright pixels, not stars, so the range is wide: from a quarter of StarCount to
        // twice it.
        Assert.InRange(bright, TexturePainter.StarCount / 4, TexturePainter.StarCount * 2);
        Assert.True(px.Count(p => p.R < 60) > px.Length * 0.95, "the sky stays dark");
    }

    [Fact]
    public void ASolidTextureIsOneColourAndAShortBufferIsRefused()
    {
        var (px, _, _) = Paint(TexturePattern.Solid, Blue, Red);
        Assert.All(px, p => Assert.True(Same(p, Blue)));
        // Ten pixels cannot hold 256 x 256 = 65536, and the painter must throw ArgumentException
        // for it.
        Assert.Throws<ArgumentException>(() =>
            TexturePainter.Paint(new Texture("t", TexturePattern.Windows, Red, Blue), new RlColor[10], 256, 256));
    }
}
