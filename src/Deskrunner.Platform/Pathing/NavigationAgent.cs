using System.Numerics;

namespace Deskrunner.Platform;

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
    private double _requestedAt = double.NegativeInfinity;

    // Corners to walk through, the last the path's end; _tails[i] is the path's length from corner i to its end.
    private Vector3[] _corners = new Vector3[16];
    private float[] _tails = new float[16];
    private int _count;
    private int _next;

    private bool _walking;
    private bool _arrived;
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

    /// <summary>True from a search being asked for until it is answered.</summary>
    public bool PathPending => _grid != null && _grid.IsServing(this);

    /// <summary>True while the agent has a path found for its destination (or one it had before it moved).</summary>
    public bool HasPath => _count > 0;

    /// <summary>
    /// Metres along the path to the destination; infinite while no path is known yet or none was found (never 0 for a
    /// path not yet known). While a new search for a moved destination is pending this is the old path's rest plus
    /// the straight distance from its end to the destination.
    /// </summary>
    public float RemainingDistance
    {
        get
        {
            if (_count == 0) return float.PositiveInfinity;
            var pos = Transform.Position;
            var rest = PathRemaining(pos);
            return rest + DistanceXZ(_corners[_count - 1], _destination);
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
        pos = KeepApart(grid, pos, dt);
        _pathRemaining = HasPath ? PathRemaining(pos) : float.PositiveInfinity;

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

    private void KeepPathUpToDate(NavigationGrid grid)
    {
        if (!_hasDestination || grid.IsServing(this)) return;
        // While the path's end can slide to the destination in sight of the corner before it, the path holds; a
        // search is needed once that fails, or once the destination is far from the one searched for.
        var endOff = HasPath && DistanceXZ(_corners[_count - 1], _destination) > 1e-4f && !SlideEnd(grid);
        var moved = _planned ? DistanceXZ(_plannedFor, _destination) : float.PositiveInfinity;
        var search = moved > RepathDistance || endOff || (!HasPath && moved > 1e-4f);
        if (!search || Time.GameTimeExact - _requestedAt < RepathInterval) return;
        _requestedAt = Time.GameTimeExact;
        grid.Request(this);
    }

    private bool SlideEnd(NavigationGrid grid)
    {
        var end = new Vector3(_destination.X, grid.Center.Y, _destination.Z);
        if (!grid.IsWalkable(end)) return false;
        var from = _count - 1 > _next ? _corners[_count - 2] : Transform.Position;
        if (!grid.IsClear(from, end)) return false;
        _corners[_count - 1] = end;
        ComputeTails();
        return true;
    }

    private Vector3 Walk(NavigationGrid grid, Vector3 pos, float step, ref Vector3 heading)
    {
        var remaining = PathRemaining(pos);
        // A little slack once there keeps an agent nudged by a neighbour from stepping back and forth.
        var stop = StoppingDistance + (_arrived ? 0.05f : 0);
        _arrived = remaining <= stop || ArrivedInCrowd(grid, pos, remaining);
        if (_arrived)
        {
            if (_next < _count && remaining <= 1e-4f) _next = _count;
            return pos;
        }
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
    // and is barely further from it counts as there too, so the crowd settles instead of shoving.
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
            if (remaining <= other._pathRemaining + reach + 0.1f) return true;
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
            var share = _walking ? (other._walking ? 0.5f : 1f) : (other._walking ? 0f : 0.5f);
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

    /// <summary>Turns the grid's route (cells, start first) into a few corners by cutting every corner in sight.</summary>
    internal void TakeRoute(NavigationGrid grid, int[] route, int count)
    {
        _plannedFor = RequestedFor;
        _planned = true;
        _count = 0;
        _next = 0;
        _arrived = false;
        var ground = grid.Center.Y;
        var here = Transform.Position;
        var anchor = new Vector3(here.X, ground, here.Z);
        var wanted = new Vector3(RequestedFor.X, ground, RequestedFor.Z);
        // The route ends in the destination's own cell unless that one is blocked or off the grid.
        var end = grid.TryGetCell(wanted, out var ex, out var ez) && ez * grid.Width + ex == route[count - 1] ? wanted : grid.CellCentre(route[count - 1]);
        var lastSeen = -1;
        var i = count == 1 ? 0 : 1;
        if (!grid.IsClear(anchor, PointOf(grid, route, count, i, end)))
        {
            // The agent walked on while the search ran (or was pushed into a blocked cell): join the route further
            // on if it is in sight, else walk back to its first cell.
            var join = -1;
            for (var j = i + 1; j < count && j <= i + 32 && join < 0; j++)
                if (grid.IsClear(anchor, PointOf(grid, route, count, j, end))) join = j;
            if (join >= 0) i = join;
            else
            {
                anchor = grid.CellCentre(route[0]);
                AddCorner(anchor);
            }
        }
        while (i < count)
        {
            var p = PointOf(grid, route, count, i, end);
            if (grid.IsClear(anchor, p))
            {
                lastSeen = i++;
                continue;
            }
            if (lastSeen < 0)
            {
                // Nothing in sight (the agent stands in an obstacle): take the route's cells as they come.
                AddCorner(p);
                anchor = p;
                i++;
                continue;
            }
            anchor = PointOf(grid, route, count, lastSeen, end);
            AddCorner(anchor);
            lastSeen = -1;
        }
        if (_count == 0 || _corners[_count - 1] != end) AddCorner(end);
        ComputeTails();
    }

    private static Vector3 PointOf(NavigationGrid grid, int[] route, int count, int i, Vector3 end) =>
        i == count - 1 ? end : grid.CellCentre(route[i]);

    private void AddCorner(Vector3 corner)
    {
        if (_count == _corners.Length)
        {
            Array.Resize(ref _corners, _count * 2);
            Array.Resize(ref _tails, _count * 2);
        }
        _corners[_count++] = corner;
    }
}
