using System.Numerics;
using Deskrunner.Platform.Physics;

namespace Deskrunner.Platform.Pathing;

/// <summary>
/// Marks the cells a still collider keeps a walker out of: its footprint on the ground, grown by the walker's
/// radius. Only what stands in the band between a step's height and head height counts, so the ground itself,
/// kerbs and speed bumps stay walkable and a beam overhead is walked under.
/// </summary>
internal static class ObstacleRasterizer
{
    /// <summary>Blocks the cells of <paramref name="grid"/> within <paramref name="inflate"/> of the collider's footprint.</summary>
    public static void Rasterize(NavigationGrid grid, Collider collider, float bandLow, float bandHigh, float inflate)
    {
        if (!ColliderGeometry.ComputeDims(collider, out var dims)) return;
        var t = collider.Transform;
        var centre = Vector3.Transform(collider.Center, t.LocalToWorld);
        var turn = t.Rotation;
        switch (collider)
        {
            case BoxCollider:
                RasterizeBox(grid, centre, turn, dims * 0.5f, bandLow, bandHigh, inflate);
                break;
            case SphereCollider:
                if (centre.Y + dims.X <= bandLow || centre.Y - dims.X >= bandHigh) return;
                RasterizeCapsule(grid, new Vector2(centre.X, centre.Z), new Vector2(centre.X, centre.Z), dims.X, inflate);
                break;
            case CapsuleCollider:
                var axis = Vector3.Transform(Vector3.UnitY, turn) * (dims.Y * 0.5f - dims.X);
                var reach = MathF.Abs(axis.Y) + dims.X;
                if (centre.Y + reach <= bandLow || centre.Y - reach >= bandHigh) return;
                var a = centre - axis;
                var b = centre + axis;
                RasterizeCapsule(grid, new Vector2(a.X, a.Z), new Vector2(b.X, b.Z), dims.X, inflate);
                break;
        }
    }

    private static void RasterizeBox(NavigationGrid grid, Vector3 centre, Quaternion turn, Vector3 half, float bandLow,
        float bandHigh, float inflate)
    {
        var ax = Vector3.Transform(Vector3.UnitX, turn) * half.X;
        var ay = Vector3.Transform(Vector3.UnitY, turn) * half.Y;
        var az = Vector3.Transform(Vector3.UnitZ, turn) * half.Z;
        var reachY = MathF.Abs(ax.Y) + MathF.Abs(ay.Y) + MathF.Abs(az.Y);
        if (centre.Y + reachY <= bandLow || centre.Y - reachY >= bandHigh) return;

        // A tilted box's shadow on the ground is the hull of its eight corners seen from above.
        Span<Vector2> corners = stackalloc Vector2[8];
        var c = new Vector2(centre.X, centre.Z);
        var gx = new Vector2(ax.X, ax.Z);
        var gy = new Vector2(ay.X, ay.Z);
        var gz = new Vector2(az.X, az.Z);
        for (var i = 0; i < 8; i++)
            corners[i] = c + ((i & 1) != 0 ? gx : -gx) + ((i & 2) != 0 ? gy : -gy) + ((i & 4) != 0 ? gz : -gz);
        Span<Vector2> hull = stackalloc Vector2[16];
        var n = ConvexHull(corners, hull);
        hull = hull[..n];

        var min = hull[0];
        var max = hull[0];
        for (var i = 1; i < n; i++)
        {
            min = Vector2.Min(min, hull[i]);
            max = Vector2.Max(max, hull[i]);
        }
        if (!grid.CellRange(min - new Vector2(inflate), max + new Vector2(inflate), out var x0, out var z0, out var x1, out var z1)) return;
        for (var z = z0; z <= z1; z++)
            for (var x = x0; x <= x1; x++)
            {
                var p = grid.CellCentre2(x, z);
                if (DistanceToPolygon(p, hull) < inflate) grid.Block(x, z);
            }
    }

    private static void RasterizeCapsule(NavigationGrid grid, Vector2 a, Vector2 b, float radius, float inflate)
    {
        var reach = radius + inflate;
        var min = Vector2.Min(a, b) - new Vector2(reach);
        var max = Vector2.Max(a, b) + new Vector2(reach);
        if (!grid.CellRange(min, max, out var x0, out var z0, out var x1, out var z1)) return;
        for (var z = z0; z <= z1; z++)
            for (var x = x0; x <= x1; x++)
                if (DistanceToSegment(grid.CellCentre2(x, z), a, b) < reach) grid.Block(x, z);
    }

    /// <summary>Andrew's monotone chain; the hull comes out anticlockwise without repeated or collinear points.</summary>
    internal static int ConvexHull(Span<Vector2> points, Span<Vector2> hull)
    {
        // Insertion sort: there are eight points.
        for (var i = 1; i < points.Length; i++)
        {
            var p = points[i];
            var j = i - 1;
            while (j >= 0 && (points[j].X > p.X || (points[j].X == p.X && points[j].Y > p.Y)))
            {
                points[j + 1] = points[j];
                j--;
            }
            points[j + 1] = p;
        }
        var k = 0;
        for (var i = 0; i < points.Length; i++)
        {
            while (k >= 2 && Cross(hull[k - 2], hull[k - 1], points[i]) <= 1e-9f) k--;
            hull[k++] = points[i];
        }
        for (int i = points.Length - 2, lower = k + 1; i >= 0; i--)
        {
            while (k >= lower && Cross(hull[k - 2], hull[k - 1], points[i]) <= 1e-9f) k--;
            hull[k++] = points[i];
        }
        return Math.Max(1, k - 1);
    }

    private static float Cross(Vector2 o, Vector2 a, Vector2 b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);

    /// <summary>0 inside the anticlockwise polygon, else the distance to its nearest edge.</summary>
    internal static float DistanceToPolygon(Vector2 p, ReadOnlySpan<Vector2> polygon)
    {
        var n = polygon.Length;
        if (n == 1) return Vector2.Distance(p, polygon[0]);
        if (n == 2) return DistanceToSegment(p, polygon[0], polygon[1]);
        var inside = true;
        var best = float.MaxValue;
        for (var i = 0; i < n; i++)
        {
            var a = polygon[i];
            var b = polygon[(i + 1) % n];
            if (Cross(a, b, p) < 0)
            {
                inside = false;
                best = MathF.Min(best, DistanceToSegment(p, a, b));
            }
        }
        return inside ? 0 : best;
    }

    internal static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var len2 = ab.LengthSquared();
        var t = len2 > 1e-12f ? Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
        return Vector2.Distance(p, a + ab * t);
    }
}
