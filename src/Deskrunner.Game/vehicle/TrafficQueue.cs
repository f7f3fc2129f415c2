using System.Numerics;
using Deskrunner.Platform;

namespace Deskrunner.Game;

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

    protected override void Update()
    {
        if (Spawner == null) return;
        var cars = Spawner.Cars;
        for (var i = 0; i < cars.Count; i++)
        {
            var car = cars[i];
            if (!Drives(car, out var mover)) continue;
            mover.Speed = Blocked(cars, i) ? 0f : TrafficCarPrefab.Speed;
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
    private static bool Blocked(IReadOnlyList<GameObject> cars, int index)
    {
        var me = cars[index];
        var mover = me.GetComponent<PathMover>()!;
        if (mover.Path is not { } path || path.Length <= 0) return false;
        for (var ahead = 0f; ahead <= Gap + 0.01f; ahead += Step)
        {
            var along = (mover.Distance + ahead) % path.Length;
            var point = path.PointAt(along);
            var direction = path.DirectionAt(along);
            for (var j = 0; j < cars.Count; j++)
            {
                if (j == index || !Drives(cars[j], out _)) continue;
                var other = cars[j].Transform;
                if (Vector3.Dot(other.Forward, direction) < 0.5f) continue;
                var offset = other.Position - point;
                offset.Y = 0;
                if (offset.LengthSquared() > LaneHalfWidth * LaneHalfWidth) continue;
                // Two cars on the same spot: the later one waits for the other to pull away.
                if (ahead > 0 || j < index) return true;
            }
        }
        return false;
    }
}
