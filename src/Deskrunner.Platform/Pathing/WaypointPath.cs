using System.Numerics;

namespace Deskrunner.Platform.Pathing;

/// <summary>A polyline of world-space waypoints that a <see cref="PathMover"/> follows.</summary>
public sealed class WaypointPath
{
    private readonly Vector3[] _points;
    private readonly float[] _cumulative;

    public WaypointPath(string name, IReadOnlyList<Vector3> points)
    {
        if (points.Count < 2) throw new ArgumentException("A path needs at least two waypoints.", nameof(points));
        Name = name;
        _points = points.ToArray();
        _cumulative = new float[_points.Length];
        for (var i = 1; i < _points.Length; i++)
            _cumulative[i] = _cumulative[i - 1] + Vector3.Distance(_points[i - 1], _points[i]);
    }

    public string Name { get; }
    public IReadOnlyList<Vector3> Points => _points;

    /// <summary>Length of the whole path in world units.</summary>
    public float Length => _cumulative[^1];

    public Vector3 First => _points[0];
    public Vector3 Last => _points[^1];

    /// <summary>The point at <paramref name="distance"/> along the path (clamped to its ends).</summary>
    public Vector3 PointAt(float distance)
    {
        var (i, t) = Locate(distance);
        return Vector3.Lerp(_points[i], _points[i + 1], t);
    }

    /// <summary>Unit direction of the segment at <paramref name="distance"/>, running forwards.</summary>
    public Vector3 DirectionAt(float distance)
    {
        var (i, _) = Locate(distance);
        var d = _points[i + 1] - _points[i];
        return d.LengthSquared() < 1e-12f ? Vector3.Zero : Vector3.Normalize(d);
    }

    /// <summary>Distance along the path of the path's point nearest to <paramref name="point"/>.</summary>
    public float NearestDistance(Vector3 point)
    {
        var best = 0f;
        var bestSq = float.MaxValue;
        for (var i = 0; i < _points.Length - 1; i++)
        {
            var a = _points[i];
            var ab = _points[i + 1] - a;
            var lengthSq = ab.LengthSquared();
            var t = lengthSq <= 0 ? 0 : Math.Clamp(Vector3.Dot(point - a, ab) / lengthSq, 0, 1);
            var d = Vector3.DistanceSquared(point, a + ab * t);
            if (d >= bestSq) continue;
            bestSq = d;
            best = _cumulative[i] + t * (_cumulative[i + 1] - _cumulative[i]);
        }
        return best;
    }

    private (int Segment, float T) Locate(float distance)
    {
        distance = Math.Clamp(distance, 0, Length);
        var i = 0;
        while (i < _points.Length - 2 && _cumulative[i + 1] < distance) i++;
        var span = _cumulative[i + 1] - _cumulative[i];
        return (i, span <= 0 ? 0 : (distance - _cumulative[i]) / span);
    }

    public override string ToString() => Name;
}
