using System.Numerics;
using Deskrunner.Platform.Core;
using Deskrunner.Platform.Pathing;

namespace Deskrunner.Game.Town;

/// <summary>
/// Keeps the town's cars from driving into each other: a car that comes up behind another going its way waits a
/// car's length behind it and drives on when the gap opens, so that traffic stopped by the player queues up rather
/// than piling into one place. Cars crossing each other's way at a crossing do not wait: the loops would lock.
/// </summary>
public sealed class TrafficQueue : Component
{
    /// <summary>Metres from a car's centre to the centre of the car it waits behind.</summary>
    public const float Gap = 7.5f;

    /// <summary>How far to one side another car may be and still count as in the same lane.</summary>
    public const float LaneHalfWidth = 1.6f;

    public TrafficSpawner? Spawner;

    // Each car as it stands this frame, read once: every car looks at every other several times over, and only
    // speeds change while it does.
    private bool[] _drives = Array.Empty<bool>();
    private PathMover?[] _movers = Array.Empty<PathMover?>();
    private Vector3[] _positions = Array.Empty<Vector3>();
    private Vector3[] _forwards = Array.Empty<Vector3>();
    private int[] _near = Array.Empty<int>();

    protected override void Update()
    {
        if (Spawner == null) return;
        var cars = Spawner.Cars;
        Snapshot(cars);
        for (var i = 0; i < cars.Count; i++)
        {
            if (!_drives[i]) continue;
            _movers[i]!.Speed = Blocked(cars.Count, i) ? 0f : TrafficCar.Speed;
        }
    }

    private void Snapshot(IReadOnlyList<GameObject> cars)
    {
        var n = cars.Count;
        if (_drives.Length < n)
        {
            _drives = new bool[n];
            _movers = new PathMover?[n];
            _positions = new Vector3[n];
            _forwards = new Vector3[n];
            _near = new int[n];
        }
        for (var i = 0; i < n; i++)
        {
            _drives[i] = Drives(cars[i], out var mover);
            _movers[i] = mover;
            if (!_drives[i]) continue;
            var t = cars[i].Transform;
            _positions[i] = t.Position;
            _forwards[i] = t.Forward;
        }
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

    /// <summary>Metres between the points of a car's own way ahead that it checks for a car in front.</summary>
    private const float Step = 1.5f;

    // Looks along the car's own path, not straight ahead, so that a car turning into a lane sees who is already in
    // it. Only a car going the way the path goes there counts: one crossing it passes in a moment.
    private bool Blocked(int count, int index)
    {
        var mover = _movers[index]!;
        if (mover.Path is not { } path || path.Length <= 0) return false;
        // The points looked at lie within the gap of where the car is along its way (a way is never shorter than
        // the straight line), so a car further than that and a lane's width away can never be in one of them.
        var here = path.PointAt(mover.Distance % path.Length);
        const float reach = Gap + 0.01f + LaneHalfWidth + 0.5f;
        var near = 0;
        for (var j = 0; j < count; j++)
        {
            if (j == index || !_drives[j]) continue;
            var d = _positions[j] - here;
            d.Y = 0;
            if (d.LengthSquared() <= reach * reach) _near[near++] = j;
        }
        if (near == 0) return false;
        for (var ahead = 0f; ahead <= Gap + 0.01f; ahead += Step)
        {
            var along = (mover.Distance + ahead) % path.Length;
            var point = path.PointAt(along);
            var direction = path.DirectionAt(along);
            for (var k = 0; k < near; k++)
            {
                var j = _near[k];
                if (Vector3.Dot(_forwards[j], direction) < 0.5f) continue;
                var offset = _positions[j] - point;
                offset.Y = 0;
                if (offset.LengthSquared() > LaneHalfWidth * LaneHalfWidth) continue;
                // Two cars on the same spot: the later one waits for the other to pull away.
                if (ahead > 0 || j < index) return true;
            }
        }
        return false;
    }
}
