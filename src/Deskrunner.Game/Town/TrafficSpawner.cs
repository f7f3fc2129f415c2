using System.Collections;
using System.Numerics;
using Deskrunner.Platform.Core;
using Deskrunner.Platform.Pathing;
using Deskrunner.Platform.Pooling;
using Deskrunner.Platform.Services;

namespace Deskrunner.Game.Town;

/// <summary>
/// Keeps the town's traffic coming: starts <see cref="Count"/> cars spread over the loops, and puts a car on a
/// loop, out of the player's way, for each wreck that goes, so that every level's hit target can be reached. The
/// cars come from a pool of the spawner's: a wreck goes back into it and comes out again as the next car, so
/// that a smash makes nothing new.
/// </summary>
public sealed class TrafficSpawner : Component
{
    public int Count = 12;

    /// <summary>Seconds between a wreck's going and its replacement.</summary>
    public float RespawnSeconds = 3f;

    /// <summary>A new car never appears nearer the player than this.</summary>
    public float KeepAway = 45f;

    public List<WaypointPath> Loops = new();

    /// <summary>Builds car number n (counting every car ever built) at a distance along a loop: the scene data's traffic car.</summary>
    public Func<WaypointPath, float, int, GameObject>? Factory;

    /// <summary>Where a car taken out of the pool is put: on the loop, that far along it, driving.</summary>
    public Action<GameObject, WaypointPath, float>? PutOnLoop;

    /// <summary>The explosions the cars' smashes take, when set.</summary>
    public ObjectPool? Explosions;

    /// <summary>Where the player is, so that new cars appear away from them.</summary>
    public Transform? Player;

    private readonly List<GameObject> _cars = new();
    private int _built;
    private ObjectPool? _pool;

    /// <summary>The cars now on the roads, wrecks included until they go.</summary>
    public IReadOnlyList<GameObject> Cars => _cars;

    protected override void Start()
    {
        if (Loops.Count == 0 || Factory == null) return;
        _pool = GameObject.AddComponent<ObjectPool>();
        _pool.Template = _ => Factory!(Loops[0], 0, _built++);
        for (var i = 0; i < Count; i++)
        {
            var loop = Loops[i % Loops.Count];
            var share = (i / Loops.Count + 0.5f) / ((Count + Loops.Count - 1) / Loops.Count);
            _cars.Add(Spawn(loop, share * loop.Length));
        }
        StartRoutine(Replace());
    }

    private IEnumerator Replace()
    {
        while (true)
        {
            yield return Wait.Seconds(RespawnSeconds);
            for (var i = 0; i < _cars.Count; i++)
            {
                if (!Gone(_cars[i])) continue;
                var loop = Loops[Engine.Random.Range(0, Loops.Count)];
                _cars[i] = Spawn(loop, AwayFromPlayer(loop));
                break;
            }
        }
    }

    // A few tries at a random point of the loop far enough from the player; the last try stands.
    private float AwayFromPlayer(WaypointPath loop)
    {
        var distance = 0f;
        for (var attempt = 0; attempt < 8; attempt++)
        {
            distance = Engine.Random.Value() * loop.Length;
            if (Player == null || Vector3.Distance(loop.PointAt(distance), Player.Position) >= KeepAway) break;
        }
        return distance;
    }

    // A wreck that went back into the pool is hidden there until it is taken again.
    private static bool Gone(GameObject car) => car.IsDestroyed || !car.ActiveSelf;

    private GameObject Spawn(WaypointPath loop, float distance)
    {
        if (_pool == null || PutOnLoop == null) return Factory!(loop, distance, _built++);
        var car = _pool.Take(loop.PointAt(distance), MathUtil.LookRotation(loop.DirectionAt(distance), Vector3.UnitY));
        PutOnLoop(car, loop, distance);
        if (car.GetComponent<TrafficCar>() is { } traffic)
        {
            traffic.Pool = _pool;
            traffic.explosions = Explosions;
        }
        return car;
    }
}
