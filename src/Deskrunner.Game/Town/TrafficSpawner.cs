using System.Collections;
using System.Numerics;
using Deskrunner.Platform.Core;
using Deskrunner.Platform.Pathing;
using Deskrunner.Platform.Pooling;
using Deskrunner.Platform.Services;

namespace Deskrunner.Game.Town;

/// <summary>
/// Keeps the town's traffic coming: starts <see cref="Count"/> cars spread over the loops, and puts a car on a
/// loop, out of the player's way and clear of the other cars, for each wreck that goes, so that every level's hit
/// target can be reached. The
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

    /// <summary>
    /// A new car never appears nearer another car than this: not inside it, nor so close behind it that it must
    /// wait at once, nor so close in front that the one behind must.
    /// </summary>
    public float Clearance = 2 * TrafficQueue.Gap;

    public List<WaypointPath> Loops = new();

    /// <summary>Builds car number n (counting every car ever built) at a distance along a loop: the scene data's traffic car.</summary>
    public Func<WaypointPath, float, int, GameObject>? Factory;

    /// <summary>Where a car taken out of the pool is put: on the loop, that far along it, driving.</summary>
    public Action<GameObject, WaypointPath, float>? PutOnLoop;

    /// <summary>The explosions the cars' smashes take, when set.</summary>
    public ObjectPool? Explosions;

    /// <summary>Where the player is, so that new cars appear away from them.</summary>
    public Transform? Player;

    /// <summary>The player's other form, kept away from as well while it is shown.</summary>
    public Transform? Robot;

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
                // With no room found the wreck stays gone until the next try: the roads are busy, not empty.
                if (FindRoom(out var loop, out var distance)) Refill(i, Spawn(loop, distance));
                break;
            }
        }
    }

    // The pool hands out whichever wreck went last, which may be another gone car's: that car's place then takes
    // this one's wreck, so that no car is counted twice and every wreck comes back in its turn.
    private void Refill(int i, GameObject car)
    {
        var other = _cars.IndexOf(car);
        if (other >= 0 && other != i) _cars[other] = _cars[i];
        _cars[i] = car;
    }

    private const int Tries = 16;

    // A few tries at a random point of a random loop, away from the player and clear of every car.
    private bool FindRoom(out WaypointPath loop, out float distance)
    {
        for (var attempt = 0; attempt < Tries; attempt++)
        {
            loop = Loops[Engine.Random.Range(0, Loops.Count)];
            distance = Engine.Random.Value() * loop.Length;
            var point = loop.PointAt(distance);
            if (Near(Player, point, KeepAway) || Near(Robot, point, KeepAway)) continue;
            var clear = true;
            for (var i = 0; i < _cars.Count && clear; i++)
                clear = Gone(_cars[i]) || !Near(_cars[i].Transform, point, Clearance);
            if (clear) return true;
        }
        loop = Loops[0];
        distance = 0;
        return false;
    }

    // Near on the ground, for a form that is shown.
    private static bool Near(Transform? form, Vector3 point, float distance)
    {
        if (form == null || !form.GameObject.ActiveInHierarchy) return false;
        var d = form.Position - point;
        d.Y = 0;
        return d.LengthSquared() < distance * distance;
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
