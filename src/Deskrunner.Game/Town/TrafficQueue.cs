using System.Numerics;
using Deskrunner.Platform.Core;
using Deskrunner.Platform.Pathing;

namespace Deskrunner.Game.Town;

/// <summary>
/// Keeps the town's cars from driving into each other: a car that comes up behind another in its lane waits a car's
/// length behind it and drives on when the gap opens, so that traffic stopped by the player queues up rather than
/// piling into one place. Each car looks only at the car next ahead of it along its loop, round the loop's end, so
/// that of two cars however close one is always in front and drives on. Where two loops drive one lane the cars of
/// both queue in it, and take turns where they merge; cars crossing each other's way at a crossing do not wait: the
/// loops would lock.
/// </summary>
public sealed class TrafficQueue : Component
{
    /// <summary>Metres along the lane from a car's centre to the centre of the car it waits behind.</summary>
    public const float Gap = 7.5f;

    /// <summary>How far from its loop's line a car may stand and still be in its lane.</summary>
    public const float LaneHalfWidth = 1.6f;

    public TrafficSpawner? Spawner;

    // How finely the loops are compared to find the stretches two of them share, and how near two lines must run to
    // be one lane: the loops are laid on the same lane lines, so only rounding parts them.
    private const float SampleStep = 0.5f;
    private const float SameLine = 0.1f;

    private TrafficLane[] _lanes = Array.Empty<TrafficLane>();
    private TrafficJoin[][] _joinsFrom = Array.Empty<TrafficJoin[]>();
    private float[] _lengths = Array.Empty<float>();

    // Each car as it stands this frame, by its number among the spawner's cars.
    private PathMover?[] _movers = Array.Empty<PathMover?>();
    private int[] _loopOf = Array.Empty<int>();
    private float[] _along = Array.Empty<float>();
    private int[] _waitsBehind = Array.Empty<int>();

    /// <summary>
    /// The number among the spawner's cars of the car that car number <paramref name="car"/> waited behind on the last
    /// frame, or -1 when it did not wait.
    /// </summary>
    public int WaitsBehind(int car) => car >= 0 && car < _waitsBehind.Length ? _waitsBehind[car] : -1;

    protected override void Update()
    {
        if (Spawner == null) return;
        var loops = Spawner.Loops;
        if (_lanes.Length != loops.Count) MakeLanes(loops);
        var cars = Spawner.Cars;
        var n = cars.Count;
        if (_movers.Length < n)
        {
            _movers = new PathMover?[n];
            _loopOf = new int[n];
            _along = new float[n];
            _waitsBehind = new int[n];
        }
        for (var lane = 0; lane < _lanes.Length; lane++) _lanes[lane].Begin(n);
        for (var i = 0; i < n; i++) Place(cars[i], i, loops);
        for (var i = 0; i < n; i++)
        {
            var loop = _loopOf[i];
            if (loop < 0) continue;
            var joins = _joinsFrom[loop];
            for (var k = 0; k < joins.Length; k++)
            {
                var join = joins[k];
                var past = Wrap(_along[i] - join.From, _lengths[loop]);
                if (past < join.Span) _lanes[join.Lane].Add(i, Wrap(join.Onto + past, _lengths[join.Lane]));
            }
        }
        for (var lane = 0; lane < _lanes.Length; lane++) _lanes[lane].Sort();
        for (var i = 0; i < n; i++)
        {
            _waitsBehind[i] = -1;
            var mover = _movers[i];
            if (mover == null) continue;
            var gap = float.PositiveInfinity;
            var ahead = _loopOf[i] < 0 ? -1 : _lanes[_loopOf[i]].Ahead(i, out gap);
            if (ahead >= 0 && gap < Gap) _waitsBehind[i] = ahead;
            mover.Speed = _waitsBehind[i] >= 0 ? 0f : TrafficCar.Speed;
        }
    }

    // Where car i stands along its loop, entered in the loop's lane; a car moved off its loop by code is in nobody's
    // lane, and drives as it likes.
    private void Place(GameObject car, int i, List<WaypointPath> loops)
    {
        _loopOf[i] = -1;
        _movers[i] = Drives(car, out var mover) ? mover : null;
        if (mover?.Path is not { } path) return;
        var loop = loops.IndexOf(path);
        if (loop < 0) return;
        var along = Wrap(mover.Distance, _lengths[loop]);
        var off = path.PointAt(along) - car.Transform.Position;
        off.Y = 0;
        if (off.LengthSquared() > LaneHalfWidth * LaneHalfWidth) return;
        _loopOf[i] = loop;
        _along[i] = along;
        _lanes[loop].Add(i, along);
    }

    private static bool Drives(GameObject car, out PathMover mover)
    {
        mover = null!;
        if (car.IsDestroyed || !car.ActiveInHierarchy) return false;
        if (car.GetComponent<TrafficCar>() is not { isDestory: false }) return false;
        if (car.GetComponent<PathMover>() is not { } m) return false;
        mover = m;
        return true;
    }

    private static float Wrap(float along, float length)
    {
        along %= length;
        return along < 0 ? along + length : along;
    }

    private void MakeLanes(List<WaypointPath> loops)
    {
        _lanes = new TrafficLane[loops.Count];
        _lengths = new float[loops.Count];
        var joins = new List<TrafficJoin>[loops.Count];
        for (var a = 0; a < loops.Count; a++)
        {
            _lengths[a] = loops[a].Length;
            _lanes[a] = new TrafficLane(loops[a].Length);
            joins[a] = new List<TrafficJoin>();
        }
        for (var a = 0; a < loops.Count; a++)
            for (var b = 0; b < loops.Count; b++)
                if (a != b) FindShared(loops, a, b, joins[b]);
        _joinsFrom = Array.ConvertAll(joins, j => j.ToArray());
    }

    // Each stretch of loop a that loop b drives too, the same way, as a join of b's cars into a's lane. It begins a
    // gap before the two merge, so that cars coming up to the merge from both sides take their turns.
    private static void FindShared(List<WaypointPath> loops, int a, int b, List<TrafficJoin> into)
    {
        WaypointPath one = loops[a], other = loops[b];
        var samples = Math.Max(1, (int)MathF.Ceiling(one.Length / SampleStep));
        var step = one.Length / samples;
        var shared = new bool[samples];
        var onOther = new float[samples];
        var any = false;
        for (var k = 0; k < samples; k++)
        {
            var s = (k + 0.5f) * step;
            var point = one.PointAt(s);
            var t = other.NearestDistance(point);
            var off = other.PointAt(t) - point;
            off.Y = 0;
            shared[k] = off.LengthSquared() < SameLine * SameLine && Vector3.Dot(one.DirectionAt(s), other.DirectionAt(t)) > 0.9f;
            onOther[k] = t;
            any |= shared[k];
        }
        if (!any) return;
        for (var k = 0; k < samples; k++)
        {
            // A stretch starts where the lines meet; one that is the whole loop has no start and is no join.
            if (!shared[k] || shared[(k + samples - 1) % samples]) continue;
            var run = 1;
            while (run < samples && shared[(k + run) % samples]) run++;
            var fromOther = Wrap(onOther[k] - step / 2 - Gap, other.Length);
            into.Add(new TrafficJoin(a, fromOther, run * step + Gap, Wrap(k * step - Gap, one.Length)));
        }
    }
}
