using System.Globalization;
using System.Numerics;
using Deskrunner.Game.Level;
using Deskrunner.Game.State;
using Deskrunner.Game.Town;
using Deskrunner.Platform.Core;
using Deskrunner.Platform.Pathing;

namespace Deskrunner.Monkey;

/// <summary>
/// That the town keeps moving while a level is played: no traffic car and no enemy stands still (within
/// <see cref="StillRadius"/> of one spot) for more than <see cref="MaxStillSeconds"/> of game time unless the player
/// holds it, the clock starting again whenever the player does. The player holds
/// <list type="bullet">
/// <item>a traffic car that waits for them (honked, or bumped) while the car or the robot on screen is within
/// <see cref="HoldReach"/> of it: it drives on two seconds after they leave, so a car still held with the player
/// gone is not held by them; a wreck, which goes within seconds;</item>
/// <item>a traffic car that waits in the queue behind a car the player holds, however long the line;</item>
/// <item>an enemy with no form on screen to walk after, or at its stopping distance along its way from the form on
/// screen (where it stands and shoots), or within <see cref="BlockedReach"/> of a traffic car or an enemy the
/// player holds, which it may be stuck behind.</item>
/// </list>
/// Before a level starts and once it is decided nothing is watched.
/// </summary>
internal sealed class StandstillWatch
{
    public const float MaxStillSeconds = 20f;

    /// <summary>Metres from where it stopped within which a car or an enemy still stands still.</summary>
    public const float StillRadius = 1f;

    /// <summary>
    /// Metres on the ground from a held car to the form on screen within which the form holds it: its honking
    /// trigger reaches 8.5 m ahead and the robot stands a few metres across.
    /// </summary>
    public const float HoldReach = 15f;

    /// <summary>Metres on the ground between an enemy and what it is stuck behind.</summary>
    public const float BlockedReach = 5f;

    // Slack on the enemy's stopping distance: it stops once within it, and the form it shoots at moves.
    private const float ShootingSlack = 1f;

    private enum Hold : byte
    {
        Unknown,
        Looking,
        Held,
        Free,
    }

    private readonly Dictionary<GameObject, (Vector3 At, double Since)> _still = new();
    private readonly List<NavMeshEnemyScript> _enemies = new();
    private Hold[] _cars = Array.Empty<Hold>();
    private bool[] _enemyHeld = Array.Empty<bool>();
    private Scene? _scene;
    private GamePlayScript? _level;
    private TrafficSpawner? _spawner;
    private TrafficQueue? _queue;

    /// <summary>What stood still too long after the frame just run, or null.</summary>
    public string? Check(Engine engine)
    {
        var scene = engine.ActiveScene;
        if (scene != _scene) Look(scene);
        if (_spawner == null || _level == null) return null;
        if (!InPlay)
        {
            _still.Clear();
            return null;
        }
        var now = engine.Time.GameTimeExact;
        var form = FormOnScreen(_level);
        var cars = _spawner.Cars;
        if (_cars.Length < cars.Count) _cars = new Hold[cars.Count];
        Array.Clear(_cars);
        for (var i = 0; i < cars.Count; i++)
        {
            var car = cars[i];
            if (car.IsDestroyed || !car.ActiveInHierarchy) continue;
            if (StoodTooLong(car, now, Holds(i, form)) is { } seconds)
                return $"traffic car {car.Name} stood still {Where(car)} for {seconds} s of game time, held by no player ({WhyStill(i, form)})";
        }
        HeldEnemies(form);
        for (var i = 0; i < _enemies.Count; i++)
        {
            var enemy = _enemies[i].GameObject;
            if (enemy.IsDestroyed || !enemy.ActiveInHierarchy) continue;
            if (StoodTooLong(enemy, now, _enemyHeld[i]) is { } seconds)
                return $"enemy {enemy.Name} stood still {Where(enemy)} for {seconds} s of game time, held by no player " +
                       $"({Along(_enemies[i], form)})";
        }
        return null;
    }

    private static bool InPlay => GameConstants.isGameStarted && !GameConstants.isGameOver && !GameConstants.levelComplete &&
                                  !GameConstants.crashed && !GameConstants.timeup;

    private void Look(Scene scene)
    {
        _scene = scene;
        _still.Clear();
        _enemies.Clear();
        _level = null;
        _spawner = null;
        _queue = null;
        scene.Walk(go =>
        {
            _level ??= go.GetComponent<GamePlayScript>();
            _spawner ??= go.GetComponent<TrafficSpawner>();
            _queue ??= go.GetComponent<TrafficQueue>();
            if (go.GetComponent<NavMeshEnemyScript>() is { } enemy) _enemies.Add(enemy);
        });
        _enemyHeld = new bool[_enemies.Count];
    }

    // The robot while it is shown, else the car while it is shown: what the enemies walk after.
    private static Transform? FormOnScreen(GamePlayScript level)
    {
        if (level.robot is { IsDestroyed: false, ActiveInHierarchy: true } robot) return robot.Transform;
        if (level.Car is { IsDestroyed: false, ActiveInHierarchy: true } car) return car.Transform;
        return null;
    }

    // The seconds it has stood still, once they are too many; the clock starts again wherever it is held or moves.
    private string? StoodTooLong(GameObject thing, double now, bool held)
    {
        var at = thing.Transform.Position;
        if (held || !_still.TryGetValue(thing, out var still) || Ground(at, still.At) > StillRadius)
        {
            _still[thing] = (at, now);
            return null;
        }
        var seconds = now - still.Since;
        return seconds > MaxStillSeconds ? seconds.ToString("0.0", CultureInfo.InvariantCulture) : null;
    }

    // Whether the player holds car i, directly or at the head of the line it waits in.
    private bool Holds(int i, Transform? form)
    {
        switch (_cars[i])
        {
            case Hold.Held: return true;
            case Hold.Free: return false;
            // A line that came round to itself: nothing holds it but itself.
            case Hold.Looking: return false;
        }
        _cars[i] = Hold.Looking;
        var car = _spawner!.Cars[i];
        var traffic = car.GetComponent<TrafficCar>();
        var held = traffic is { isDestory: true } || (traffic is { IsHeld: true } && Near(car.Transform, form, HoldReach));
        if (!held && _queue?.WaitsBehind(i) is >= 0 and var ahead && ahead < _spawner.Cars.Count) held = Holds(ahead, form);
        _cars[i] = held ? Hold.Held : Hold.Free;
        return held;
    }

    private string WhyStill(int i, Transform? form)
    {
        var car = _spawner!.Cars[i];
        if (_queue?.WaitsBehind(i) is >= 0 and var ahead) return "waiting behind " + _spawner.Cars[ahead].Name;
        if (car.GetComponent<TrafficCar>() is { IsHeld: true })
            return form == null ? "waiting for a player not on screen" : $"waiting for a player {Ground(form.Position, car.Transform.Position):0} m away";
        return car.GetComponent<PathMover>() is { IsMoving: true } ? "its mover runs" : "its mover stopped";
    }

    // Which enemies the player holds: standing at their stopping distance, or stuck behind something held, which
    // may be another enemy that is.
    private void HeldEnemies(Transform? form)
    {
        for (var i = 0; i < _enemies.Count; i++) _enemyHeld[i] = form == null || Shooting(_enemies[i]);
        for (var changed = true; changed;)
        {
            changed = false;
            for (var i = 0; i < _enemies.Count; i++)
            {
                if (_enemyHeld[i] || !BehindHeld(i)) continue;
                _enemyHeld[i] = true;
                changed = true;
            }
        }
    }

    private static bool Shooting(NavMeshEnemyScript enemy) =>
        enemy.GetComponent<NavigationAgent>() is { } agent && agent.RemainingDistance <= agent.StoppingDistance + ShootingSlack;

    private bool BehindHeld(int i)
    {
        var at = _enemies[i].Transform;
        var cars = _spawner!.Cars;
        for (var c = 0; c < cars.Count; c++)
            if (_cars[c] == Hold.Held && cars[c].ActiveInHierarchy && Near(cars[c].Transform, at, BlockedReach)) return true;
        for (var e = 0; e < _enemies.Count; e++)
            if (e != i && _enemyHeld[e] && !_enemies[e].GameObject.IsDestroyed && Near(_enemies[e].Transform, at, BlockedReach)) return true;
        return false;
    }

    private static string Along(NavMeshEnemyScript enemy, Transform? form)
    {
        if (enemy.GetComponent<NavigationAgent>() is not { } agent) return "it has no way to walk";
        var remaining = agent.RemainingDistance;
        var way = float.IsPositiveInfinity(remaining) ? "with no way found" : $"{remaining:0} m along its way";
        return form == null ? way : $"{way} to the form on screen, {Ground(enemy.Transform.Position, form.Position):0} m off";
    }

    private static bool Near(Transform a, Transform? b, float reach) => b != null && Ground(a.Position, b.Position) <= reach;

    private static float Ground(Vector3 a, Vector3 b)
    {
        var d = a - b;
        d.Y = 0;
        return d.Length();
    }

    private static string Where(GameObject thing)
    {
        var at = thing.Transform.Position;
        return $"at ({at.X.ToString("0.0", CultureInfo.InvariantCulture)}, {at.Z.ToString("0.0", CultureInfo.InvariantCulture)})";
    }
}
