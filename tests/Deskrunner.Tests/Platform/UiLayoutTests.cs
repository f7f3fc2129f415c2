/*
 * Checks how anchors, pivot, offset and size turn into a rectangle on the canvas, for roots and
 * for nested rectangles. Tests set the layout through Place, Stretch, Fill or single properties
 * and read CanvasRect and Position straight away, with no frame stepped in between, so changes to
 * a parent or the canvas must show on the next read. The last two tests cover the limits of an
 * image's fill amount and the edge rule of UiRect.
 */
using System.Numerics;
using Deskrunner.Platform.Core;
using Deskrunner.Platform.Ui;
using Deskrunner.Tests.Support;
using Xunit;

namespace Deskrunner.Tests.Platform;

/// <summary>Rectangles laid out in canvas units (origin top-left, y down, 1920 x 1080) and fill amounts.</summary>
public class UiLayoutTests
{
    private static Scene NewScene() => new FrameStepper().WithScene("S", _ => { }).Load("S").Scene;

    /// <summary>
    /// Without a parent the object is a root and is laid out against the whole canvas, with no
    /// Canvas component needed.
    /// </summary>
    private static RectTransform Rect(Scene s, string name, GameObject? parent = null) =>
        s.CreateObject(name, parent).AddComponent<RectTransform>();

    private static void Near(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    [Fact]
    public void ADefaultRectangleIs100UnitsSquareCentredOnTheCanvas()
    {
        var r = Rect(NewScene(), "r");
        // The middle of the canvas is (960, 540), and half of 100 taken off both ways gives the
        // corner (910, 490). Position is the pivot's place, which for a default rectangle is its
        // centre.
        Assert.Equal(new UiRect(new Vector2(910, 490), new Vector2(100, 100)), r.CanvasRect);
        Near(new Vector2(960, 540), r.Position);
    }

    /// <summary>
    /// The corner is anchor x canvas + offset - pivot x size. In the third row X is 960 + 0 - 0.5 x
    /// 400 = 760. The fourth row ends at Y = -30: a rectangle may stick out of the canvas and is
    /// not pushed back in.
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2> PlaceTable => new()
    {
        // anchor, pivot, anchored position, size -> expected top-left corner
        { new(0, 0), new(0, 0), new(100, 50), new(200, 100), new(100, 50) },
        { new(1, 1), new(1, 1), new(-10, -20), new(200, 100), new(1920 - 10 - 200, 1080 - 20 - 100) },
        { new(0.5f, 0), new(0.5f, 0), new(0, 30), new(400, 80), new(760, 30) },
        { new(1, 0), new(0.5f, 0.5f), Vector2.Zero, new(100, 60), new(1870, -30) },
        { new(0, 1), new(0, 1), Vector2.Zero, new(300, 150), new(0, 930) },
    };

    [Theory]
    [MemberData(nameof(PlaceTable))]
    public void APointAnchorPlacesThePivotAtTheAnchorPlusTheOffset(Vector2 anchor, Vector2 pivot,
        Vector2 offset, Vector2 size, Vector2 corner)
    {
        var r = Rect(NewScene(), "r").Place(anchor, offset, size, pivot);
        Near(corner, r.CanvasRect.Min);
        Near(size, r.CanvasRect.Size);
        // Position depends on anchor and offset alone; pivot and size only decide how the
        // rectangle lies around that point.
        Near(anchor * new Vector2(1920, 1080) + offset, r.Position);
    }

    [Fact]
    public void StretchedAnchorsFollowTheParentAndSizeDeltaAddsToTheirExtent()
    {
        var s = NewScene();
        var full = Rect(s, "full").Fill();
        Assert.Equal(new UiRect(Vector2.Zero, new Vector2(1920, 1080)), full.CanvasRect);

        // The last argument is a margin taken from all four sides, so width and height shrink by
        // 40.
        var inset = Rect(s, "inset").Stretch(Vector2.Zero, Vector2.One, 20);
        Assert.Equal(new UiRect(new Vector2(20, 20), new Vector2(1880, 1040)), inset.CanvasRect);

        // The bottom fifth of the screen, 10 units taller than its anchors.
        var strip = Rect(s, "strip");
        strip.AnchorMin = new Vector2(0, 0.8f);
        strip.AnchorMax = new Vector2(1, 1);
        // With the pivot on the lower edge the 10 extra units grow upwards: the anchors span 864
        // to 1080 and the strip 854 to 1080.
        strip.Pivot = new Vector2(0.5f, 1);
        strip.SizeDelta = new Vector2(0, 10);
        Near(new Vector2(0, 1080 * 0.8f - 10), strip.CanvasRect.Min);
        Near(new Vector2(1920, 1080 * 0.2f + 10), strip.CanvasRect.Size);

        // A wider window widens the canvas; the stretched rectangle follows it.
        s.Ui.CanvasSize = new Vector2(2520, 1080);
        Assert.Equal(new UiRect(new Vector2(20, 20), new Vector2(2480, 1040)), inset.CanvasRect);
    }

    [Fact]
    public void AChildLaysOutInsideItsParentsRectangle()
    {
        var s = NewScene();
        var panel = Rect(s, "panel").Place(Vector2.Zero, new Vector2(100, 100), new Vector2(400, 200), Vector2.Zero);
        // The anchor is the panel's far corner, (100 + 400, 100 + 200) = (500, 300). The pivot is
        // the child's own far corner, so its 50 x 50 comes off again and leaves (450, 250).
        var corner = Rect(s, "corner", panel.GameObject).Place(Vector2.One, Vector2.Zero, new Vector2(50, 50), Vector2.One);
        Assert.Equal(new UiRect(new Vector2(450, 250), new Vector2(50, 50)), corner.CanvasRect);
        var centre = Rect(s, "centre", panel.GameObject);
        Near(new Vector2(300, 200), centre.Position);
        var fill = Rect(s, "fill", panel.GameObject).Stretch(Vector2.Zero, Vector2.One, 10);
        Assert.Equal(new UiRect(new Vector2(110, 110), new Vector2(380, 180)), fill.CanvasRect);

        // A child under a plain object (no rectangle) lays out in the canvas.
        var plain = s.CreateObject("plain");
        var loose = Rect(s, "loose", plain).Fill();
        Assert.Equal(new UiRect(Vector2.Zero, new Vector2(1920, 1080)), loose.CanvasRect);

        // Moving the parent moves the child with it.
        panel.AnchoredPosition = new Vector2(0, 0);
        Assert.Equal(new UiRect(new Vector2(350, 150), new Vector2(50, 50)), corner.CanvasRect);
    }

    [Fact]
    public void SettingThePositionMovesThePivotThereInsideAParent()
    {
        var s = NewScene();
        var panel = Rect(s, "panel").Place(new Vector2(0.25f, 0.25f), new Vector2(17, -3), new Vector2(500, 300));
        var child = Rect(s, "child", panel.GameObject).Place(new Vector2(1, 0), new Vector2(-5, 5), new Vector2(40, 20),
            new Vector2(0.2f, 0.7f));
        // The setter has to find the offset that brings the pivot to this point, given a panel
        // that is itself offset. Uneven anchors and pivots make a forgotten term show; the corner
        // ends at (592, 386).
        child.Position = new Vector2(600, 400);
        Near(new Vector2(600, 400), child.Position);
        Near(new Vector2(600 - 0.2f * 40, 400 - 0.7f * 20), child.CanvasRect.Min);
        Near(new Vector2(40, 20), child.CanvasRect.Size);
        // Only the offset changed.
        Assert.Equal(new Vector2(1, 0), child.AnchorMin);
        Assert.Equal(new Vector2(40, 20), child.SizeDelta);
    }

    /// <summary>
    /// Values outside the range go to the nearer end, infinities included. NaN has no nearer end
    /// and must become 0; Math.Clamp alone would hand it back as NaN.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 0.3f)]
    [InlineData(0f, 0f)]
    [InlineData(1f, 1f)]
    [InlineData(-0.5f, 0f)]
    [InlineData(1.5f, 1f)]
    [InlineData(float.PositiveInfinity, 1f)]
    [InlineData(float.NegativeInfinity, 0f)]
    [InlineData(float.NaN, 0f)]
    public void FillAmountIsKeptWithinZeroAndOne(float set, float expected)
    {
        var img = NewScene().CreateObject("i").AddComponent<Image>();
        // A new image starts completely filled.
        Assert.Equal(1f, img.FillAmount);
        img.FillAmount = set;
        Assert.Equal(expected, img.FillAmount);
    }

    /// <summary>
    /// The rectangle runs from (10, 20) to (40, 60), and both corners belong to it, so two
    /// rectangles that touch share their common edge. A hundredth of a unit beyond is outside.
    /// </summary>
    [Fact]
    public void UiRectanglesContainTheirEdges()
    {
        var r = new UiRect(new Vector2(10, 20), new Vector2(30, 40));
        Assert.True(r.Contains(new Vector2(10, 20)));
        Assert.True(r.Contains(new Vector2(40, 60)));
        Assert.False(r.Contains(new Vector2(40.01f, 30)));
        Assert.False(r.Contains(new Vector2(9.99f, 30)));
        Assert.Equal(new Vector2(25, 40), r.Center);
        Assert.Equal(new Vector2(40, 60), r.Max);
    }
}
