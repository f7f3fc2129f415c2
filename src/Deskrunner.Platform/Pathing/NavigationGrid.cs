using System.Diagnostics;
using System.Numerics;
using Deskrunner.Platform.Core;
using Deskrunner.Platform.Physics;

namespace Deskrunner.Platform.Pathing;

/// <summary>
/// Where walkers can go: a ground-plane grid of square cells over <see cref="Center"/> and <see cref="Size"/>,
/// baked from the scene's still solid colliders (not triggers, not under a <see cref="Rigidbody"/>, shown and
/// enabled), each grown by <see cref="AgentRadius"/>. Only what stands between <see cref="StepHeight"/> and
/// <see cref="ClearanceHeight"/> above the ground (<see cref="Center"/>'s height) blocks. The grid bakes on its first
/// frame, or on first use if that comes sooner; later changes of its settings re-bake on the next use, moved
/// colliders only on <see cref="Bake"/>.
/// <para>
/// It also serves the paths of the <see cref="NavigationAgent"/>s of its scene: requests wait in a queue and each
/// frame searches at most <see cref="ExpansionsPerFrame"/> cells between them, so many agents asking at once cost a
/// frame no more than one.
/// </para>
/// </summary>
public sealed class NavigationGrid : Component
{
    private Vector3 _center;
    private Vector2 _size = new(100, 100);
    private float _cellSize = 1f;
    private float _agentRadius = 0.5f;
    private float _stepHeight = 0.35f;
    private float _clearanceHeight = 2f;
    private bool _baked;

    private bool[] _walkable = Array.Empty<bool>();
    // Cells joined by walkable sides share a number; a path between two numbers does not exist, so it is never searched.
    private int[] _region = Array.Empty<int>();
    private int[] _route = Array.Empty<int>();
    private GridSearch? _search;
    private Vector2 _origin;

    private readonly List<NavigationAgent> _agents = new(32);
    private readonly List<NavigationAgent> _queue = new(32);
    private NavigationAgent? _searchingFor;

    /// <summary>Centre of the grid's area; its height is the ground's.</summary>
    public Vector3 Center
    {
        get => _center;
        set => Change(ref _center, value);
    }

    /// <summary>Full extents of the area along X and Z.</summary>
    public Vector2 Size
    {
        get => _size;
        set => Change(ref _size, Vector2.Max(value, Vector2.Zero));
    }

    /// <summary>Edge of a cell in metres.</summary>
    public float CellSize
    {
        get => _cellSize;
        set => Change(ref _cellSize, MathF.Max(value, 0.05f));
    }

    /// <summary>How far obstacles are grown: the walkers' radius. Never less than half a cell, so no wall slips between cell centres.</summary>
    public float AgentRadius
    {
        get => _agentRadius;
        set => Change(ref _agentRadius, MathF.Max(value, 0));
    }

    /// <summary>Anything no higher than this above the ground (kerbs, bumps, the ground itself) is walked over.</summary>
    public float StepHeight
    {
        get => _stepHeight;
        set => Change(ref _stepHeight, value);
    }

    /// <summary>Anything wholly higher than this above the ground (beams, roofs) is walked under.</summary>
    public float ClearanceHeight
    {
        get => _clearanceHeight;
        set => Change(ref _clearanceHeight, value);
    }

    /// <summary>Cells a frame's path searches may expand, between all agents.</summary>
    public int ExpansionsPerFrame { get; set; } = 2000;

    public bool IsBaked => _baked;

    /// <summary>Cells along X.</summary>
    public int Width { get; private set; }

    /// <summary>Cells along Z.</summary>
    public int Depth { get; private set; }

    /// <summary>How long the last bake took, in milliseconds.</summary>
    public double BakeMilliseconds { get; private set; }

    /// <summary>Cells the last frame's searches expanded (diagnostics and tests).</summary>
    internal int ExpansionsLastFrame { get; private set; }

    /// <summary>Searches begun since the scene loaded (diagnostics and tests).</summary>
    internal int SearchesStarted { get; private set; }

    internal int QueuedRequests => _queue.Count + (_searchingFor != null ? 1 : 0);

    internal List<NavigationAgent> Agents => _agents;

    private void Change<T>(ref T field, T value) where T : IEquatable<T>
    {
        if (field.Equals(value)) return;
        field = value;
        _baked = false;
    }

    protected internal override void Start() => EnsureBaked();

    protected internal override void Update()
    {
        EnsureBaked();
        ServeRequests();
    }

    protected internal override void OnDestroy()
    {
        _search?.Cancel();
        _searchingFor = null;
        // Its agents may find another grid, which must take their requests afresh.
        for (var i = 0; i < _queue.Count; i++) _queue[i].Queued = false;
        _queue.Clear();
    }

    public void EnsureBaked()
    {
        if (!_baked) Bake();
    }

    /// <summary>Rasterises the scene's still colliders afresh; agents' paths made before are kept.</summary>
    public void Bake()
    {
        var started = Stopwatch.GetTimestamp();
        var width = Math.Max(1, (int)MathF.Ceiling(_size.X / _cellSize - 1e-4f));
        var depth = Math.Max(1, (int)MathF.Ceiling(_size.Y / _cellSize - 1e-4f));
        _origin = new Vector2(_center.X - width * _cellSize / 2, _center.Z - depth * _cellSize / 2);
        if (width != Width || depth != Depth || _search == null)
        {
            Width = width;
            Depth = depth;
            var n = width * depth;
            _walkable = new bool[n];
            _region = new int[n];
            _route = new int[n];
            // A search half done on the old cells means nothing on the new ones.
            if (_searchingFor != null) Requeue();
            _search = new GridSearch(_walkable, width, depth);
        }
        else if (_searchingFor != null) Requeue();
        Array.Fill(_walkable, true);

        var inflate = MathF.Max(_agentRadius, _cellSize / 2);
        var low = _center.Y + _stepHeight;
        var high = _center.Y + _clearanceHeight;
        var components = GameObject.Scene.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Collider collider || collider.IsTrigger || !collider.IsActiveAndEnabled) continue;
            // A body's colliders move with it (traffic, the player's car): only the still ones are the level's shape.
            if (collider.AttachedRigidbody != null) continue;
            ObstacleRasterizer.Rasterize(this, collider, low, high, inflate);
        }
        LabelRegions();
        _baked = true;
        BakeMilliseconds = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
    }

    private void Requeue()
    {
        _search?.Cancel();
        var agent = _searchingFor!;
        _searchingFor = null;
        agent.Queued = true;
        _queue.Insert(0, agent);
    }

    private void LabelRegions()
    {
        Array.Clear(_region);
        // The route buffer doubles as the flood's queue: no path is being built during a bake.
        var queue = _route;
        var next = 0;
        for (var seed = 0; seed < _walkable.Length; seed++)
        {
            if (!_walkable[seed] || _region[seed] != 0) continue;
            next++;
            int head = 0, tail = 0;
            queue[tail++] = seed;
            _region[seed] = next;
            while (head < tail)
            {
                var c = queue[head++];
                var x = c % Width;
                if (x > 0) Flood(c - 1, next, queue, ref tail);
                if (x < Width - 1) Flood(c + 1, next, queue, ref tail);
                if (c >= Width) Flood(c - Width, next, queue, ref tail);
                if (c + Width < _walkable.Length) Flood(c + Width, next, queue, ref tail);
            }
        }
    }

    private void Flood(int c, int region, int[] queue, ref int tail)
    {
        if (!_walkable[c] || _region[c] != 0) return;
        _region[c] = region;
        queue[tail++] = c;
    }

    // ---- Cells ----

    /// <summary>The cell holding a world point; false when the point is off the grid.</summary>
    public bool TryGetCell(Vector3 world, out int x, out int z)
    {
        EnsureBaked();
        x = (int)MathF.Floor((world.X - _origin.X) / _cellSize);
        z = (int)MathF.Floor((world.Z - _origin.Y) / _cellSize);
        return x >= 0 && z >= 0 && x < Width && z < Depth;
    }

    public bool IsWalkableCell(int x, int z)
    {
        EnsureBaked();
        return x >= 0 && z >= 0 && x < Width && z < Depth && _walkable[z * Width + x];
    }

    /// <summary>True when the point is on the grid in a walkable cell.</summary>
    public bool IsWalkable(Vector3 world) => TryGetCell(world, out var x, out var z) && _walkable[z * Width + x];

    /// <summary>The centre of a cell, on the ground.</summary>
    public Vector3 CellCentre(int x, int z)
    {
        EnsureBaked();
        var c = CellCentre2(x, z);
        return new Vector3(c.X, _center.Y, c.Y);
    }

    internal Vector2 CellCentre2(int x, int z) => _origin + new Vector2((x + 0.5f) * _cellSize, (z + 0.5f) * _cellSize);

    internal Vector3 CellCentre(int cell) => CellCentre(cell % Width, cell / Width);

    internal void Block(int x, int z) => _walkable[z * Width + x] = false;

    /// <summary>The cells whose centres may lie in a ground rectangle, clipped to the grid; false when none.</summary>
    internal bool CellRange(Vector2 min, Vector2 max, out int x0, out int z0, out int x1, out int z1)
    {
        x0 = Math.Max(0, (int)MathF.Floor((min.X - _origin.X) / _cellSize));
        z0 = Math.Max(0, (int)MathF.Floor((min.Y - _origin.Y) / _cellSize));
        x1 = Math.Min(Width - 1, (int)MathF.Floor((max.X - _origin.X) / _cellSize));
        z1 = Math.Min(Depth - 1, (int)MathF.Floor((max.Y - _origin.Y) / _cellSize));
        return x0 <= x1 && z0 <= z1;
    }

    /// <summary>
    /// The centre of the walkable cell nearest to a point (a point off the grid is first brought to its edge); the
    /// point's own cell when that is walkable. False only when no cell is walkable.
    /// </summary>
    public bool TryFindNearestWalkable(Vector3 world, out Vector3 nearest)
    {
        if (!TryNearestCell(world, out var cell))
        {
            nearest = default;
            return false;
        }
        nearest = CellCentre(cell);
        return true;
    }

    internal bool TryNearestCell(Vector3 world, out int cell)
    {
        EnsureBaked();
        var p = Vector2.Clamp(new Vector2(world.X, world.Z), _origin, _origin + new Vector2(Width, Depth) * _cellSize);
        var cx = Math.Clamp((int)MathF.Floor((p.X - _origin.X) / _cellSize), 0, Width - 1);
        var cz = Math.Clamp((int)MathF.Floor((p.Y - _origin.Y) / _cellSize), 0, Depth - 1);
        cell = cz * Width + cx;
        if (_walkable[cell]) return true;
        cell = -1;
        var best = float.MaxValue;
        var rings = Math.Max(Math.Max(cx, Width - 1 - cx), Math.Max(cz, Depth - 1 - cz));
        for (var k = 1; k <= rings; k++)
        {
            // Every cell of ring k is at least k - 1/2 cells from the point.
            var floor = (k - 0.5f) * _cellSize;
            if (cell >= 0 && floor * floor > best) break;
            for (var i = -k; i <= k; i++)
            {
                Consider(cx + i, cz - k, p, ref cell, ref best);
                Consider(cx + i, cz + k, p, ref cell, ref best);
            }
            for (var j = -k + 1; j <= k - 1; j++)
            {
                Consider(cx - k, cz + j, p, ref cell, ref best);
                Consider(cx + k, cz + j, p, ref cell, ref best);
            }
        }
        return cell >= 0;
    }

    private void Consider(int x, int z, Vector2 p, ref int cell, ref float best)
    {
        if (x < 0 || z < 0 || x >= Width || z >= Depth || !_walkable[z * Width + x]) return;
        var d = Vector2.DistanceSquared(CellCentre2(x, z), p);
        if (d >= best) return;
        best = d;
        cell = z * Width + x;
    }

    internal bool Connected(int a, int b) => _region[a] != 0 && _region[a] == _region[b];

    /// <summary>
    /// True when the straight ground line between two points crosses only walkable cells; through a cell corner
    /// both cells beside it must be walkable, as for a diagonal step.
    /// </summary>
    public bool IsClear(Vector3 from, Vector3 to)
    {
        EnsureBaked();
        var ax = (from.X - _origin.X) / _cellSize;
        var az = (from.Z - _origin.Y) / _cellSize;
        var bx = (to.X - _origin.X) / _cellSize;
        var bz = (to.Z - _origin.Y) / _cellSize;
        var x = (int)MathF.Floor(ax);
        var z = (int)MathF.Floor(az);
        var endX = (int)MathF.Floor(bx);
        var endZ = (int)MathF.Floor(bz);
        if (!IsWalkableCell(x, z) || !IsWalkableCell(endX, endZ)) return false;
        var dx = bx - ax;
        var dz = bz - az;
        var stepX = Math.Sign(dx);
        var stepZ = Math.Sign(dz);
        var deltaX = dx != 0 ? MathF.Abs(1 / dx) : float.PositiveInfinity;
        var deltaZ = dz != 0 ? MathF.Abs(1 / dz) : float.PositiveInfinity;
        var nextX = dx > 0 ? (x + 1 - ax) * deltaX : dx < 0 ? (ax - x) * deltaX : float.PositiveInfinity;
        var nextZ = dz > 0 ? (z + 1 - az) * deltaZ : dz < 0 ? (az - z) * deltaZ : float.PositiveInfinity;
        var steps = Math.Abs(endX - x) + Math.Abs(endZ - z);
        while (steps > 0 && (x != endX || z != endZ))
        {
            if (MathF.Abs(nextX - nextZ) < 1e-5f && x != endX && z != endZ)
            {
                if (!IsWalkableCell(x + stepX, z) || !IsWalkableCell(x, z + stepZ)) return false;
                x += stepX;
                z += stepZ;
                nextX += deltaX;
                nextZ += deltaZ;
                steps -= 2;
            }
            else if ((nextX < nextZ && x != endX) || z == endZ)
            {
                x += stepX;
                nextX += deltaX;
                steps--;
            }
            else
            {
                z += stepZ;
                nextZ += deltaZ;
                steps--;
            }
            if (!IsWalkableCell(x, z)) return false;
        }
        return true;
    }

    // ---- Path requests ----

    internal void Register(NavigationAgent agent)
    {
        if (!_agents.Contains(agent)) _agents.Add(agent);
    }

    internal void Forget(NavigationAgent agent)
    {
        _agents.Remove(agent);
        Withdraw(agent);
    }

    /// <summary>Drops the agent's waiting request or running search, if any.</summary>
    internal void Withdraw(NavigationAgent agent)
    {
        if (agent.Queued) _queue.Remove(agent);
        agent.Queued = false;
        if (_searchingFor != agent) return;
        _search!.Cancel();
        _searchingFor = null;
    }

    internal void Request(NavigationAgent agent)
    {
        if (agent.Queued || _searchingFor == agent) return;
        agent.Queued = true;
        _queue.Add(agent);
    }

    internal bool IsServing(NavigationAgent agent) => agent.Queued || _searchingFor == agent;

    // Looking up the ends and smoothing a route cost a little too: each request takes at least this much budget.
    private const int RequestCost = 16;

    private void ServeRequests()
    {
        var budget = Math.Max(1, ExpansionsPerFrame);
        var before = budget;
        while (budget > 0)
        {
            if (_searchingFor == null && !BeginNext(ref budget)) break;
            if (_searchingFor == null) continue;
            var outcome = _search!.Run(ref budget);
            if (outcome == GridSearch.Outcome.Running) break;
            var agent = _searchingFor;
            _searchingFor = null;
            if (outcome == GridSearch.Outcome.Found)
            {
                var count = _search.CopyRoute(_route);
                budget -= count;
                agent.TakeRoute(this, count);
            }
            else agent.NoRoute();
        }
        ExpansionsLastFrame = before - Math.Max(budget, 0);
    }

    // Takes the next request off the queue: settles it at once when it needs no search, or starts its search.
    private bool BeginNext(ref int budget)
    {
        if (_queue.Count == 0) return false;
        var agent = _queue[0];
        _queue.RemoveAt(0);
        agent.Queued = false;
        budget -= RequestCost;
        // A hidden agent asks again once shown.
        if (!agent.IsActiveAndEnabled) return true;
        agent.BeginRequest();
        if (!TryNearestCell(agent.Transform.Position, out var start) || !TryNearestCell(agent.RequestedFor, out var goal) ||
            !Connected(start, goal))
        {
            agent.NoRoute();
            return true;
        }
        SearchesStarted++;
        _searchingFor = agent;
        _search!.Begin(start, goal);
        return true;
    }

    /// <summary>
    /// Searches a path at once, whatever the frame's budget, and writes its corners (the last one the path's end)
    /// into <paramref name="corners"/>. False, with no corners, when the destination's nearest walkable cell cannot
    /// be reached. For the odd question (can a spawn point reach the player?): agents ask through the queue.
    /// </summary>
    public bool FindPath(Vector3 from, Vector3 to, List<Vector3> corners)
    {
        corners.Clear();
        EnsureBaked();
        if (!TryNearestCell(from, out var start) || !TryNearestCell(to, out var goal) || !Connected(start, goal)) return false;
        // The agent whose search this takes over starts again later.
        if (_searchingFor != null) Requeue();
        _search!.Begin(start, goal);
        var unlimited = int.MaxValue;
        if (_search.Run(ref unlimited) != GridSearch.Outcome.Found) return false;
        var count = PullString(from, to, _search.CopyRoute(_route), ref _scratchCorners);
        for (var i = 0; i < count; i++) corners.Add(_scratchCorners[i]);
        return true;
    }

    private Vector3[] _scratchCorners = new Vector3[16];

    /// <summary>
    /// Turns the found route (in the route buffer, start first) into a few corners from <paramref name="from"/> by
    /// cutting every corner in sight; returns how many. The buffer grows when a path needs more.
    /// </summary>
    internal int PullString(Vector3 from, Vector3 wanted, int length, ref Vector3[] corners)
    {
        var count = 0;
        var anchor = new Vector3(from.X, _center.Y, from.Z);
        wanted = new Vector3(wanted.X, _center.Y, wanted.Z);
        // The route ends in the destination's own cell unless that one is blocked or off the grid.
        var end = TryGetCell(wanted, out var ex, out var ez) && ez * Width + ex == _route[length - 1] ? wanted : CellCentre(_route[length - 1]);
        var lastSeen = -1;
        var i = length == 1 ? 0 : 1;
        if (!IsClear(anchor, RoutePoint(i, length, end)))
        {
            // The agent walked on while the search ran (or was pushed into a blocked cell): join the route further
            // on if it is in sight, else go back to its first cell.
            var join = -1;
            for (var j = i + 1; j < length && j <= i + 32 && join < 0; j++)
                if (IsClear(anchor, RoutePoint(j, length, end))) join = j;
            if (join >= 0) i = join;
            else
            {
                anchor = CellCentre(_route[0]);
                Add(ref corners, ref count, anchor);
            }
        }
        while (i < length)
        {
            var p = RoutePoint(i, length, end);
            if (IsClear(anchor, p))
            {
                lastSeen = i++;
                continue;
            }
            if (lastSeen < 0)
            {
                // Nothing in sight (standing in an obstacle): take the route's cells as they come.
                Add(ref corners, ref count, p);
                anchor = p;
                i++;
                continue;
            }
            anchor = RoutePoint(lastSeen, length, end);
            Add(ref corners, ref count, anchor);
            lastSeen = -1;
        }
        if (count == 0 || corners[count - 1] != end) Add(ref corners, ref count, end);
        return count;
    }

    private Vector3 RoutePoint(int i, int length, Vector3 end) => i == length - 1 ? end : CellCentre(_route[i]);

    private static void Add(ref Vector3[] corners, ref int count, Vector3 corner)
    {
        if (count == corners.Length) Array.Resize(ref corners, Math.Max(16, count * 2));
        corners[count++] = corner;
    }
}
