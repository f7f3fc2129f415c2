using System.Numerics;
using Deskrunner.Platform.Ui;

namespace Deskrunner.Rendering;

/// <summary>Which part of an image its fill amount leaves visible.</summary>
internal static class FillGeometry
{
    /// <summary>Most outline points a radial fill needs: the top, four corners, the end, and the centre.</summary>
    public const int MaxRadialPoints = 7;

    /// <summary>
    /// The visible rectangle of a horizontal (left part) or vertical (bottom part) fill, and the matching share of
    /// the picture as texture coordinates (0..1, v down). Other fills show the whole rectangle.
    /// </summary>
    public static (UiRect Rect, UiRect Uv) Linear(UiRect rect, ImageFill fill, float amount)
    {
        amount = Math.Clamp(amount, 0f, 1f);
        switch (fill)
        {
            case ImageFill.Horizontal:
                return (new UiRect(rect.Min, new Vector2(rect.Size.X * amount, rect.Size.Y)),
                    new UiRect(Vector2.Zero, new Vector2(amount, 1)));
            case ImageFill.Vertical:
                var h = rect.Size.Y * amount;
                return (new UiRect(new Vector2(rect.Min.X, rect.Max.Y - h), new Vector2(rect.Size.X, h)),
                    new UiRect(new Vector2(0, 1 - amount), new Vector2(1, amount)));
            default:
                return (rect, new UiRect(Vector2.Zero, Vector2.One));
        }
    }

    /// <summary>
    /// The outline of a radial fill: a pie from the top centre, clockwise on screen, cut off by the rectangle.
    /// <paramref name="points"/>[0] is the centre; the rest run clockwise. Returns how many points were written
    /// (0 for an empty fill).
    /// </summary>
    public static int Radial(UiRect rect, float amount, Span<Vector2> points)
    {
        amount = Math.Clamp(amount, 0f, 1f);
        if (amount <= 0 || rect.Size.X <= 0 || rect.Size.Y <= 0) return 0;
        var centre = rect.Center;
        var half = rect.Size / 2;
        var end = amount * MathF.Tau;
        var corner = MathF.Atan2(half.X, half.Y);
        var count = 0;
        points[count++] = centre;
        points[count++] = new Vector2(centre.X, rect.Min.Y);
        // Corners in clockwise order, each at its angle from the top.
        Span<float> cornerAngles = stackalloc float[] { corner, MathF.PI - corner, MathF.PI + corner, MathF.Tau - corner };
        Span<Vector2> corners = stackalloc Vector2[]
        {
            new(rect.Max.X, rect.Min.Y), new(rect.Max.X, rect.Max.Y), new(rect.Min.X, rect.Max.Y), new(rect.Min.X, rect.Min.Y),
        };
        for (var i = 0; i < 4; i++)
            if (cornerAngles[i] < end) points[count++] = corners[i];
        points[count++] = EdgePoint(centre, half, end);
        return count;
    }

    /// <summary>Where a ray from the centre at <paramref name="angle"/> (clockwise from up) leaves the rectangle.</summary>
    private static Vector2 EdgePoint(Vector2 centre, Vector2 half, float angle)
    {
        var dir = new Vector2(MathF.Sin(angle), -MathF.Cos(angle));
        var tx = MathF.Abs(dir.X) < 1e-6f ? float.MaxValue : half.X / MathF.Abs(dir.X);
        var ty = MathF.Abs(dir.Y) < 1e-6f ? float.MaxValue : half.Y / MathF.Abs(dir.Y);
        return centre + dir * MathF.Min(tx, ty);
    }
}
