using System.Numerics;
using Deskrunner.Platform.Core;

namespace Deskrunner.Platform.Pathing;

/// <summary>
/// Walks its object on the ground to <see cref="Destination"/> along paths of the scene's <see cref="NavigationGrid"/>,
/// turning to face where it goes and stopping within <see cref="StoppingDistance"/> of the path's end. The object is
/// moved through its transform (kinematic), at the grid's ground height. Agents keep apart by their
/// <see cref="Radius"/>; one that walks gives way to one that stands, and none is ever pushed into an obstacle.
/// <para>
/// A new destination is searched for at once; after that the path is searched again when the destination has moved
/// more than <see cref="RepathDistance"/> from the one it was made for, or out of sight of its last corner, at most
/// once every <see cref="RepathInterval"/>. Meanwhile the agent walks its old path. A destination in an obstacle or
/// off the grid is taken to the nearest walkable cell. A hidden or disabled agent does nothing.
/// </para>
/// </summary>
public sealed class NavigationAgent : Component
{
    /// <summary>How far the destination may move before the path is searched again.</summary>
    public const float RepathDistance = 1f;

    /// <summary>Least scaled time between two searches of one agent.</summary>
    public const float RepathInterval = 0.25f;

    // A second's wait between looks for a grid in a scene that has none.
    private const float GridLookInterval = 1f;

    private Vector3 _destination;
    private bool _hasDestination;
    private NavigationGrid? _grid;
    private double _gridLookedAt = double.NegativeInfinity;

    // The destination of the last search (found or not), and whether there was one.
    private Vector3 _plannedFor;
    private bool _planned;

    // The destination the path's end stands for: the one searched for, or where the end last slid to.
    private Vector3 _endFor;
    private double _requestedAt = double.NegativeInfinity;

    // Corners to walk through, the last the path's end; _tails[i] is the path's length from corner i to its end.
    private Vector3[] _corners = new Vector3[16];
    private float[] _tails = new float[16];
    private int _count;
    private int _next;

    private bool _walking;
    private bool _arrived;

    // Where the agent stood when it last made headway along its path, and since when: a body of its own can be held
    // against something the path's straight legs graze (a post at a building's corner), and then a new path from
    // where it stands leads round it.
    private Vector3 _progressFrom;
    private double _progressSince = double.NegativeInfinity;
    private float _pathRemaining = float.PositiveInfinity;

    /// <summary>Where to go; may be set at any time.</summary>
    public Vector3 Destination
    {
        get => _destination;
        set
        {
            _destination = value;
            _hasDestination = true;
        }
    }

    public bool HasDestination => _hasDestination;

    /// <summary>How close to the path's end (along it) the agent stops.</summary>
    public float StoppingDistance { get; set; } = 0.1f;

    /// <summary>Metres per second of scaled game time.</summary>
    public float Speed { get; set; } = 3.5f;

    /// <summary>Degrees per second the agent turns towards where it goes; 0 turns at once.</summary>
    public float AngularSpeed { get; set; } = 360f;

    /// <summary>How close other agents may come (the sum of both radii).</summary>
    public float Radius { get; set; } = 0.5f;

    /// <summary>The grid whose paths the agent walks; the scene's first one when not set.</summary>
    public NavigationGrid? Grid
    {
        get => _grid;
        set
        {
            if (_grid == value) return;
            _grid?.Forget(this);
            _grid = value;
            if (value != null && Awoken) value.Register(this);
        }
    }

    /// <summary>While set, the agent keeps its path but does not walk it.</summary>
    public bool IsStopped { get; private set; }

    /// <summary>True from a destination needing a search (a new one, or one moved far) until the search is answered.</summary>
    public bool PathPending => _hasDestination && ((_grid != null && _grid.IsServing(this)) || NeedsSearch);

    // Sliding the path's end along is left to the next frame: a property read changes nothing.
    private bool NeedsSearch
    {
        get
        {
            var moved = _planned ? DistanceXZ(_plannedFor, _destination) : float.PositiveInfinity;
            return moved > RepathDistance || (!HasPath && moved > 1e-4f);
        }
    }

    /// <summary>True while the agent has a path found for its destination (or one it had before it moved).</summary>
    public bool HasPath => _count > 0;

    /// <summary>
    /// Metres along the path to its end; infinite while no path is known yet or none was found (never 0 for a path
    /// not yet known). The end of a destination in an obstacle is the nearest walkable cell. While a new search for a
    /// moved destination is pending, the straight distance it moved is added.
    /// </summary>
    public float RemainingDistance
    {
        get
        {
            if (_count == 0) return float.PositiveInfinity;
            var remaining = PathRemaining(Transform.Position) + DistanceXZ(_endFor, _destination);
            // Stopped short by rounding a hair beyond its stopping distance, an arrived agent still reads as arrived
            // to anyone testing remaining <= stopping; paths lie on the ground, so a destination moved only up or
            // down is still the one arrived at.
            return _arrived && DistanceXZ(_endFor, _destination) <= 1e-4f ? MathF.Min(remaining, StoppingDistance) : remaining;
        }
    }

    /// <summary>The ground velocity of the last frame, separation included.</summary>
    public Vector3 Velocity { get; private set; }

    /// <summary>The corners still to walk through; the last is the path's end.</summary>
    public ReadOnlySpan<Vector3> Corners => _corners.AsSpan(_next, _count - _next);

    public void Stop() => IsStopped = true;

    public void Resume() => IsStopped = false;

    /// <summary>Forgets the destination and the path; the agent stands where it is.</summary>
    public void ResetPath()
    {
        _hasDestination = false;
        _planned = false;
        _count = 0;
        _next = 0;
        _arrived = false;
        _grid?.Withdraw(this);
    }

    /// <summary>Set by the grid while this agent waits in its queue.</summary>
    internal bool Queued;

    /// <summary>The destination the grid's current search for this agent was asked with.</summary>
    internal Vector3 RequestedFor { get; private set; }

    protected internal override void Awake()
    {
        _grid?.Register(this);
    }

    protected internal override void Start() => FindGrid();

    protected internal override void OnDestroy()
    {
        _grid?.Forget(this);
    }

    protected internal override void Update()
    {
        var grid = FindGrid();
        if (grid == null)
        {
            Velocity = Vector3.Zero;
            return;
        }
        var dt = Time.DeltaTime;
        var start = Transform.Position;
        var pos = new Vector3(start.X, grid.Center.Y, start.Z);
        KeepPathUpToDate(grid);

        var heading = Vector3.Zero;
        _walking = false;
        if (HasPath && !IsStopped) pos = Walk(grid, pos, Speed * dt, ref heading);
        else _arrived = false;
        _pathRemaining = HasPath ? PathRemaining(pos) : float.PositiveInfinity;
        pos = KeepApart(grid, pos, dt);
        if (HasPath) _pathRemaining = PathRemaining(pos);

        var moved = pos - start;
        if (moved.X != 0 || moved.Z != 0)
        {
            Transform.Position = pos;
            Velocity = dt > 0 ? new Vector3(moved.X, 0, moved.Z) / dt : Vector3.Zero;
        }
        else Velocity = Vector3.Zero;
        if (_walking) TurnTowards(heading, dt);
    }

    private NavigationGrid? FindGrid()
    {
        if (_grid != null && !_grid.Destroyed) return _grid;
        _grid = null;
        var now = Time.GameTimeExact;
        if (now - _gridLookedAt < GridLookInterval) return null;
        _gridLookedAt = now;
        var components = GameObject.Scene.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not NavigationGrid grid || grid.Destroyed) continue;
            _grid = grid;
            grid.Register(this);
            return grid;
        }
        return null;
    }

    /// <summary>Seconds an agent walking its path may make no headway before it looks for another way.</summary>
    public const float StuckSeconds = 1.5f;

    private void KeepPathUpToDate(NavigationGrid grid)
    {
        if (!_hasDestination || grid.IsServing(this)) return;
        if (Stuck() && Time.GameTimeExact - _requestedAt >= RepathInterval)
        {
            _requestedAt = Time.GameTimeExact;
            _progressSince = Time.GameTimeExact;
            grid.Request(this);
            return;
        }
        // While the path's end can slide to the destination in sight of the corner before it, the path holds; a
        // search is needed once that fails, or once the destination is far from the one searched for.
        var endOff = HasPath && DistanceXZ(_endFor, _destination) > 1e-4f && !SlideEnd(grid);
        if (!(endOff || NeedsSearch) || Time.GameTimeExact - _requestedAt < RepathInterval) return;
        _requestedAt = Time.GameTimeExact;
        grid.Request(this);
    }

    // Walking, not there, and no nearer than a quarter of its pace would have taken it since it last got on.
    private bool Stuck()
    {
        var now = Time.GameTimeExact;
        var at = Transform.Position;
        if (!HasPath || IsStopped || _arrived || !_walking || DistanceXZ(at, _progressFrom) > MathF.Max(Speed, 0.5f) * 0.25f * StuckSeconds)
        {
            _progressFrom = at;
            _progressSince = now;
            return false;
        }
        return now - _progressSince >= StuckSeconds;
    }

    private bool SlideEnd(NavigationGrid grid)
    {
        var end = new Vector3(_destination.X, grid.Center.Y, _destination.Z);
        if (!grid.IsWalkable(end)) return false;
        var from = _count - 1 > _next ? _corners[_count - 2] : Transform.Position;
        if (!grid.IsClear(from, end)) return false;
        _corners[_count - 1] = end;
        _endFor = _destination;
        // Already at the old end: walk on to the new one.
        if (_next >= _count) _next = _count - 1;
        ComputeTails();
        return true;
    }

    private Vector3 Walk(NavigationGrid grid, Vector3 pos, float step, ref Vector3 heading)
    {
        var remaining = PathRemaining(pos);
        // A walk ends at the stopping distance up to rounding; a little more slack once there keeps an agent
        // nudged by a neighbour from stepping back and forth.
        var stop = StoppingDistance + (_arrived ? 0.05f : 1e-3f);
        _arrived = remaining <= stop || ArrivedInCrowd(grid, pos, remaining);
        if (_arrived) return pos;
        var allowed = MathF.Min(step, remaining - StoppingDistance);
        while (allowed > 1e-6f && _next < _count)
        {
            var target = _corners[_next];
            var to = new Vector3(target.X - pos.X, 0, target.Z - pos.Z);
            var d = to.Length();
            if (d > 1e-6f) heading = to / d;
            if (d <= allowed)
            {
                pos = new Vector3(target.X, pos.Y, target.Z);
                allowed -= d;
                _next++;
            }
            else
            {
                pos += heading * allowed;
                allowed = 0;
            }
        }
        _walking = heading != Vector3.Zero;
        return pos;
    }

    // Many agents sent to one point cannot all stand on it: one that touches a neighbour standing at the same end
    // and is barely further from it counts as there too, so the crowd settles instead of shoving. Only a neighbour
    // nearer the end lends its arrival (a tie goes to the older agent): two that lent it to each other would stand
    // for ever once their end moved away.
    private bool ArrivedInCrowd(NavigationGrid grid, Vector3 pos, float remaining)
    {
        var end = _corners[_count - 1];
        var agents = grid.Agents;
        for (var i = 0; i < agents.Count; i++)
        {
            var other = agents[i];
            if (other == this || !other._arrived || other._count == 0 || !other.IsActiveAndEnabled) continue;
            var reach = Radius + other.Radius;
            if (DistanceXZ(pos, other.Transform.Position) > reach + 0.05f) continue;
            if (DistanceXZ(end, other._corners[other._count - 1]) > reach) continue;
            var nearer = other._pathRemaining < remaining || (other._pathRemaining == remaining && other.Sequence < Sequence);
            if (nearer && remaining <= other._pathRemaining + reach + 0.1f) return true;
        }
        return false;
    }

    private Vector3 KeepApart(NavigationGrid grid, Vector3 pos, float dt)
    {
        var push = Vector2.Zero;
        var agents = grid.Agents;
        for (var i = 0; i < agents.Count; i++)
        {
            var other = agents[i];
            if (other == this || !other.IsActiveAndEnabled) continue;
            var o = other.Transform.Position;
            var d = new Vector2(pos.X - o.X, pos.Z - o.Z);
            var reach = Radius + other.Radius;
            var dist2 = d.LengthSquared();
            if (dist2 >= reach * reach) continue;
            var dist = MathF.Sqrt(dist2);
            // Two on the very same spot part along X, the older one going east.
            var away = dist > 1e-4f ? d / dist : new Vector2(Sequence < other.Sequence ? 1 : -1, 0);
            var share = _walking ? (other._walking ? WalkersShare(other) : 1f) : (other._walking ? 0f : 0.5f);
            push += away * ((reach - dist) * share);
        }
        var length = push.Length();
        if (length < 1e-5f) return pos;
        var most = MathF.Max(Speed, 2f) * 1.5f * dt;
        if (length > most) push *= most / length;
        var moved = pos + new Vector3(push.X, 0, push.Y);
        if (CanStand(grid, pos, moved)) return moved;
        moved = pos + new Vector3(push.X, 0, 0);
        if (CanStand(grid, pos, moved)) return moved;
        moved = pos + new Vector3(0, 0, push.Y);
        return CanStand(grid, pos, moved) ? moved : pos;
    }

    // Of two walkers the one nearer its end gives way less, so one about to arrive is not held off by one behind.
    private float WalkersShare(NavigationAgent other)
    {
        var sum = _pathRemaining + other._pathRemaining;
        return sum > 1e-3f && !float.IsInfinity(sum) ? _pathRemaining / sum : 0.5f;
    }

    // A push may not put the agent in an obstacle, nor out of sight of the corner it walks to.
    private bool CanStand(NavigationGrid grid, Vector3 from, Vector3 to)
    {
        if (!grid.IsClear(from, to)) return false;
        return _next >= _count || grid.IsClear(to, _corners[_next]);
    }

    private void TurnTowards(Vector3 direction, float dt)
    {
        var target = MathUtil.LookRotation(direction, Vector3.UnitY);
        var current = Transform.Rotation;
        var dot = MathF.Min(MathF.Abs(Quaternion.Dot(current, target)), 1f);
        var angle = 2f * MathF.Acos(dot) * MathUtil.Rad2Deg;
        if (angle < 1e-3f) return;
        var maxTurn = AngularSpeed * dt;
        Transform.Rotation = AngularSpeed <= 0 || angle <= maxTurn ? target : Quaternion.Slerp(current, target, maxTurn / angle);
    }

    private float PathRemaining(Vector3 pos)
    {
        if (_count == 0) return float.PositiveInfinity;
        if (_next >= _count) return DistanceXZ(pos, _corners[_count - 1]);
        return DistanceXZ(pos, _corners[_next]) + _tails[_next];
    }

    private void ComputeTails()
    {
        _tails[_count - 1] = 0;
        for (var i = _count - 2; i >= 0; i--) _tails[i] = _tails[i + 1] + DistanceXZ(_corners[i], _corners[i + 1]);
    }

    private static float DistanceXZ(Vector3 a, Vector3 b)
    {
        var dx = a.X - b.X;
        var dz = a.Z - b.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    // ---- Answers from the grid ----

    internal void BeginRequest() => RequestedFor = _destination;

    internal void NoRoute()
    {
        _plannedFor = RequestedFor;
        _planned = true;
        _count = 0;
        _next = 0;
        _arrived = false;
    }

    internal void TakeRoute(NavigationGrid grid, int routeLength)
    {
        _plannedFor = RequestedFor;
        _endFor = RequestedFor;
        _planned = true;
        _next = 0;
        _arrived = false;
        _count = grid.PullString(Transform.Position, RequestedFor, routeLength, ref _corners);
        if (_tails.Length < _corners.Length) Array.Resize(ref _tails, _corners.Length);
        ComputeTails();
    }
}
