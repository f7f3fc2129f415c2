/*
 * Checks the two ways FillGeometry cuts an image. Linear returns a smaller rectangle together with
 * the matching texture coordinates, and Radial writes the outline of a pie slice into a buffer and
 * returns how many points it used. The radial outline starts at the centre, goes to the middle of
 * the top edge and then follows the border clockwise.
 */
using System.Numerics;
using Deskrunner.Platform.Ui;
using Deskrunner.Rendering;
using Xunit;

namespace Deskrunner.Tests.Rendering;

/// <summary>The part of an image that a horizontal, vertical or radial fill leaves visible.</summary>
public class FillGeometryTests
{
    /// <summary>
    /// Spans x 100 to 300 and y 50 to 250, so its centre is (200, 150).
    /// </summary>
    private static readonly UiRect Square = new(new Vector2(100, 50), new Vector2(200, 200));

    /// <summary>
    /// A vertical fill of 0.25 keeps 200 * 0.25 = 50 units at the bottom, so its top is 250 - 50 =
    /// 200 and its texture starts at 0.75. Amounts outside 0 to 1 are clamped: 1.5 shows the whole
    /// image, and -1 leaves a strip of no height at the bottom edge. Without a fill kind the amount
    /// is ignored.
    /// </summary>
    public static TheoryData<ImageFill, float, UiRect, UiRect> LinearTable => new()
    {
        // fill, amount -> visible rectangle, texture coordinates
        { ImageFill.Horizontal, 0.25f, new(new(100, 50), new(50, 200)), new(Vector2.Zero, new(0.25f, 1)) },
        { ImageFill.Vertical, 0.25f, new(new(100, 200), new(200, 50)), new(new(0, 0.75f), new(1, 0.25f)) },
        { ImageFill.Horizontal, 1.5f, Square, new(Vector2.Zero, Vector2.One) },
        { ImageFill.Vertical, -1f, new(new(100, 250), new(200, 0)), new(new(0, 1), new(1, 0)) },
        { ImageFill.None, 0.1f, Square, new(Vector2.Zero, Vector2.One) },
    };

    [Theory]
    [MemberData(nameof(LinearTable))]
    public void HorizontalFillsKeepTheLeftPartAndVerticalFillsTheBottomPart(ImageFill fill, float amount, UiRect rect, UiRect uv)
    {
        var (visible, coords) = FillGeometry.Linear(Square, fill, amount);
        Assert.Equal(rect, visible);
        Assert.Equal(uv, coords);
    }

    private static Vector2[] Radial(UiRect rect, float amount)
    {
        var points = new Vector2[FillGeometry.MaxRadialPoints];
        var n = FillGeometry.Radial(rect, amount, points);
        // Only the first n entries were written; the rest of the buffer is not part of the
        // outline.
        return points[..n];
    }

    /// <summary>
    /// The points come from floating-point geometry, so they are compared by distance rather than
    /// for equality.
    /// </summary>
    private static void Near(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    [Fact]
    public void AnEmptyRadialFillHasNoOutline()
    {
        Assert.Empty(Radial(Square, 0));
        Assert.Empty(Radial(new UiRect(Vector2.Zero, Vector2.Zero), 0.5f));
    }

    [Fact]
    public void AQuarterRadialFillRunsClockwiseFromTheTopToTheRightEdge()
    {
        var p = Radial(Square, 0.25f);
        Assert.Equal(4, p.Length);
        Near(new Vector2(200, 150), p[0]);
        Near(new Vector2(200, 50), p[1]);
        Near(new Vector2(300, 50), p[2]);
        Near(new Vector2(300, 150), p[3]);
    }

    [Fact]
    public void AFullRadialFillPassesEveryCornerInClockwiseOrderAndClosesAtTheTop()
    {
        var p = Radial(Square, 1);
        // The centre, the top middle, four corners and the top middle again make seven points,
        // which is the longest outline.
        Assert.Equal(FillGeometry.MaxRadialPoints, p.Length);
        Near(new Vector2(300, 50), p[2]);
        Near(new Vector2(300, 250), p[3]);
        Near(new Vector2(100, 250), p[4]);
        Near(new Vector2(100, 50), p[5]);
        Near(new Vector2(200, 50), p[6]);
    }

    [Fact]
    public void OnAWideRectangleTheFillEdgeMeetsTheBorderWhereItsRayLeavesTheRectangle()
    {
        var wide = new UiRect(Vector2.Zero, new Vector2(200, 100));
        // 54 degrees clockwise from up: still on the top edge of a 2:1 rectangle (its corner is at 63.4 degrees).
        var p = Radial(wide, 0.15f);
        Assert.Equal(3, p.Length);
        // The ray rises 50 units from the centre (100, 50) to the top edge and so moves 50 *
        // tan(54°), about 68.8, to the right, meeting the edge near x = 168.8.
        Near(new Vector2(100 + 50 * MathF.Tan(0.15f * MathF.Tau), 0), p[2]);
        // Half way: straight down to the middle of the bottom edge, past both right-hand corners.
        p = Radial(wide, 0.5f);
        Assert.Equal(5, p.Length);
        Near(new Vector2(200, 0), p[2]);
        Near(new Vector2(200, 100), p[3]);
        Near(new Vector2(100, 100), p[4]);
    }
}
