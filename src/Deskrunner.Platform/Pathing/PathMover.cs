using System.Numerics;
using Deskrunner.Platform.Core;

namespace Deskrunner.Platform.Pathing;

/// <summary>
/// Moves its object along a <see cref="WaypointPath"/> at <see cref="Speed"/> units per second of scaled game
/// time, turning it to face where it goes. It can be started, stopped, paused (for a time or until resumed),
/// resumed and reversed. <see cref="Reversed"/> is the direction flag: <see cref="Reverse"/> and a ping-pong turn
/// flip it together with the movement, a start runs backwards from the last waypoint while it is set, and setting
/// it directly changes only what the next start does. When code moves the object itself, the mover carries on from
/// the nearest point of the path.
/// </summary>
public sealed class PathMover : Component
{
    private float _distance;
    private bool _backwards;
    private Vector3 _placed;
    private bool _moving;
    private bool _paused;
    private double _pauseEndsAt = -1;

    public WaypointPath? Path { get; set; }

    /// <summary>Units per second along the path.</summary>
    public float Speed { get; set; } = 2f;

    /// <summary>Degrees per second the object turns towards its direction of travel; 0 turns at once.</summary>
    public float TurnSpeed { get; set; } = 540f;

    public bool FaceMovement { get; set; } = true;

    public PathEndMode EndMode { get; set; } = PathEndMode.Stop;

    /// <summary>Start moving along <see cref="Path"/> as soon as the object is created.</summary>
    public bool StartOnAwake { get; set; }

    /// <summary>
    /// Where along the path a start puts the object, in units from the first waypoint (from the last while
    /// <see cref="Reversed"/>): spreads several movers over one path.
    /// </summary>
    public float StartDistance { get; set; }

    /// <summary>The direction flag: set while the mover runs its path backwards.</summary>
    public bool Reversed { get; set; }

    /// <summary>True while started, not stopped and not paused.</summary>
    public bool IsMoving => _moving && !_paused;

    public bool IsPaused => _paused;

    /// <summary>Distance travelled along the path from its first waypoint.</summary>
    public float Distance => _distance;

    protected internal override void Awake()
    {
        if (StartOnAwake) StartMoving();
    }

    /// <summary>
    /// Puts the object on the path's first waypoint (or <see cref="StartDistance"/> along it) and moves it towards
    /// the last.
    /// </summary>
    public void StartMoving()
    {
        if (Path == null) return;
        _backwards = Reversed;
        var along = Math.Clamp(StartDistance, 0, Path.Length);
        _distance = _backwards ? Path.Length - along : along;
        _moving = true;
        _paused = false;
        Place(Path.PointAt(_distance));
    }

    /// <summary>Ends the movement where the object is.</summary>
    public void Stop()
    {
        _moving = false;
        _paused = false;
    }

    /// <summary>Pauses for <paramref name="seconds"/> of scaled game time, or until resumed when 0 or less.</summary>
    public void Pause(float seconds)
    {
        _paused = true;
        _pauseEndsAt = seconds > 0 ? Time.GameTimeExact + seconds : -1;
    }

    public void Resume() => _paused = false;

    /// <summary>Turns back where the object is and moves the other way; flips the direction flag.</summary>
    public void Reverse()
    {
        if (Path == null) return;
        Reversed = !Reversed;
        _backwards = !_backwards;
        _moving = true;
    }

    protected internal override void Update()
    {
        if (_paused && _pauseEndsAt >= 0 && Time.GameTimeExact + 1e-7 >= _pauseEndsAt) _paused = false;
        if (!_moving || _paused || Path == null) return;

        var step = Speed * Time.DeltaTime;
        if (step <= 0) return;
        if (Vector3.DistanceSquared(Transform.Position, _placed) > 1e-8f) _distance = Path.NearestDistance(Transform.Position);
        _distance += _backwards ? -step : step;
        if (_distance >= Path.Length || _distance <= 0) ReachEnd(Path);
        Place(Path.PointAt(_distance));
        if (FaceMovement && _moving) TurnTowards(Path.DirectionAt(_distance) * (_backwards ? -1 : 1));
    }

    private void Place(Vector3 position)
    {
        Transform.Position = position;
        _placed = Transform.Position;
    }

    private void ReachEnd(WaypointPath path)
    {
        var atLast = _distance >= path.Length;
        _distance = Math.Clamp(_distance, 0, path.Length);
        switch (EndMode)
        {
            case PathEndMode.Stop:
                _moving = false;
                break;
            case PathEndMode.PingPong:
                _backwards = atLast;
                Reversed = atLast;
                break;
            case PathEndMode.Loop:
                _distance = atLast ? 0 : path.Length;
                break;
        }
    }

    private void TurnTowards(Vector3 direction)
    {
        direction.Y = 0;
        if (direction.LengthSquared() < 1e-8f) return;
        var target = MathUtil.LookRotation(direction, Vector3.UnitY);
        if (TurnSpeed <= 0)
        {
            Transform.Rotation = target;
            return;
        }
        var current = Transform.Rotation;
        var angle = AngleBetween(current, target);
        if (angle < 1e-3f) return;
        var maxTurn = TurnSpeed * Time.DeltaTime;
        Transform.Rotation = angle <= maxTurn ? target : Quaternion.Slerp(current, target, maxTurn / angle);
    }

    private static float AngleBetween(Quaternion a, Quaternion b)
    {
        var dot = MathF.Min(MathF.Abs(Quaternion.Dot(a, b)), 1f);
        return 2f * MathF.Acos(dot) * MathUtil.Rad2Deg;
    }
}
