using System.Globalization;
using System.Numerics;
using Deskrunner.Game.Scenes.Town;

namespace Deskrunner.Monkey;

/// <summary>
/// Drives the town's car as a player hunting traffic does: along the roads to the nearest whole traffic car, in the
/// lane its traffic comes along (clear of the barriers, which stand only in lanes no traffic drives), slowing for
/// turns and keeping under the speed bumps' crash speed, straight at the car once it is close ahead, and backing
/// off whatever it got stuck on. It sees only what the level report shows a player and acts only through the keys,
/// so what it did replays from a script.
/// </summary>
internal sealed class TownHunter
{
    private const float NodeReach = 7f;
    private const float LookAhead = 9f;
    private const float CruiseKmh = 42f;
    private const float TurnKmh = 20f;
    private const float AttackKmh = 32f;
    private const float AttackRange = 32f;
    private const int ReplanFrames = 30;
    private const int StuckFrames = 45;
    private const int ReverseFrames = 70;

    // Roads are the grid's lines: node (i, j) stands where road x = R(i) crosses road z = R(j).
    private static int N => ArenaLayout.Roads;

    private readonly HashSet<string> _held = new(StringComparer.Ordinal);
    private (int I, int J) _from = (-1, -1);
    private (int I, int J) _to = (-1, -1);
    private (int I, int J)? _after;
    private long _plannedAt = long.MinValue;
    private Vector2 _target;
    private bool _hasTarget;
    private long _slowSince = -1;
    private long _reverseUntil = -1;
    private float _reverseSteer;

    /// <summary>True while some driving key is held down by the hunter.</summary>
    public bool HoldsKeys => _held.Count > 0;

    /// <summary>Lets go of a held key, one a call, once the hunt is over; null when nothing is held.</summary>
    public string? LetGo()
    {
        foreach (var key in _held)
        {
            _held.Remove(key);
            return "keyup " + key;
        }
        return null;
    }

    /// <summary>The next script line while the car can be driven: a key going down or up, or a few frames.</summary>
    public string Next(IReadOnlyDictionary<string, object?> report, long frame)
    {
        if (!TryRead(report, out var at, out var heading, out var speedKmh, out var traffic)) return "frames 2";
        if (_from.I < 0) Locate(at, heading);
        AdvanceAlongRoute(at, frame, traffic);

        var aim = AimPoint(at, out var turning, out var attacking);
        var wanted = attacking ? AttackKmh : turning ? TurnKmh : CruiseKmh;
        var steer = SignedAngle(heading, aim - at);

        bool gas, brake;
        float steerWanted;
        if (frame < _reverseUntil)
        {
            gas = false;
            brake = true;
            steerWanted = _reverseSteer;
        }
        else
        {
            gas = speedKmh < wanted - 2;
            brake = speedKmh > wanted + 8;
            steerWanted = MathF.Abs(steer) < 0.06f ? 0 : MathF.Sign(steer);
            // Pressing on and not moving: something is in the way, so back off turning the other way.
            if (gas && speedKmh < 2) { if (_slowSince < 0) _slowSince = frame; }
            else _slowSince = -1;
            if (_slowSince >= 0 && frame - _slowSince > StuckFrames)
            {
                _slowSince = -1;
                _reverseUntil = frame + ReverseFrames;
                // Backing out turned swings the tail round: by the perimeter wall that is a knock, so back out straight.
                _reverseSteer = NearTheWall(at) ? 0 : steerWanted == 0 ? 1 : -steerWanted;
            }
        }

        return Want("w", gas) ?? Want("s", brake) ?? Want("a", steerWanted < 0) ?? Want("d", steerWanted > 0) ?? "frames 2";
    }

    private static bool NearTheWall(Vector2 at) =>
        MathF.Max(MathF.Abs(at.X), MathF.Abs(at.Y)) > ArenaLayout.RoadCentre(N - 1) - 1f;

    private string? Want(string key, bool down)
    {
        if (down == _held.Contains(key)) return null;
        if (down) _held.Add(key);
        else _held.Remove(key);
        return (down ? "keydown " : "keyup ") + key;
    }

    private static bool TryRead(IReadOnlyDictionary<string, object?> report, out Vector2 at, out Vector2 heading,
        out float speedKmh, out List<float[]> traffic)
    {
        at = heading = default;
        speedKmh = 0;
        traffic = null!;
        if (!report.TryGetValue("carPosition", out var p) || p is not float[] { Length: 3 } position) return false;
        if (!report.TryGetValue("carHeading", out var h) || h is not float[] { Length: 2 } facing) return false;
        at = new Vector2(position[0], position[2]);
        heading = Vector2.Normalize(new Vector2(facing[0], facing[1]));
        speedKmh = report.TryGetValue("carSpeedKmh", out var s) && s is float kmh ? kmh : 0;
        traffic = report.TryGetValue("traffic", out var t) && t is List<float[]> cars ? cars : new List<float[]>();
        return true;
    }

    private static Vector2 NodeAt((int I, int J) n) => new(ArenaLayout.RoadCentre(n.I), ArenaLayout.RoadCentre(n.J));

    private static bool Inside((int I, int J) n) => n.I >= 0 && n.J >= 0 && n.I < N && n.J < N;

    // The crossing the car is driving towards on the road it is on, and the one behind it.
    private void Locate(Vector2 at, Vector2 heading)
    {
        var nearest = Nearest(at);
        var along = MathF.Abs(heading.X) > MathF.Abs(heading.Y)
            ? ((int)MathF.Sign(heading.X), 0)
            : (0, (int)MathF.Sign(heading.Y));
        var ahead = (nearest.I + along.Item1, nearest.J + along.Item2);
        var toNearest = Vector2.Dot(NodeAt(nearest) - at, new Vector2(along.Item1, along.Item2));
        if (toNearest > 0 || !Inside(ahead))
        {
            _to = nearest;
            _from = (nearest.I - along.Item1, nearest.J - along.Item2);
        }
        else
        {
            _from = nearest;
            _to = ahead;
        }
    }

    private static (int I, int J) Nearest(Vector2 at)
    {
        (int, int) best = (0, 0);
        var bestDistance = float.MaxValue;
        for (var i = 0; i < N; i++)
            for (var j = 0; j < N; j++)
            {
                var d = Vector2.DistanceSquared(at, NodeAt((i, j)));
                if (d < bestDistance) (best, bestDistance) = ((i, j), d);
            }
        return best;
    }

    private void AdvanceAlongRoute(Vector2 at, long frame, List<float[]> traffic)
    {
        if (frame - _plannedAt >= ReplanFrames || _after == null)
        {
            _plannedAt = frame;
            PickTarget(at, traffic);
            _after = NextStep(_to, _from);
        }
        if (Vector2.Distance(at, NodeAt(_to)) < NodeReach && _after is { } next)
        {
            _from = _to;
            _to = next;
            _after = NextStep(_to, _from);
        }
    }

    private void PickTarget(Vector2 at, List<float[]> traffic)
    {
        _hasTarget = false;
        var best = float.MaxValue;
        foreach (var car in traffic)
        {
            var where = new Vector2(car[0], car[1]);
            var cost = RouteCost(_to, Nearest(where)) + Vector2.Distance(at, NodeAt(_to));
            if (cost >= best) continue;
            best = cost;
            _target = where;
            _hasTarget = true;
        }
    }

    // The crossing after `node` on the cheapest way to the target's crossing, never straight back to `cameFrom`
    // unless the road ends there.
    private (int I, int J) NextStep((int I, int J) node, (int I, int J) cameFrom)
    {
        var goal = _hasTarget ? Nearest(_target) : (N - 1 - node.I, N - 1 - node.J);
        (int, int)? best = null;
        var bestCost = float.MaxValue;
        foreach (var n in Neighbours(node))
        {
            if (n == cameFrom) continue;
            var cost = ArenaLayout.RoadStep + RouteCost(n, goal);
            if (cost < bestCost) (best, bestCost) = (n, cost);
        }
        return best ?? cameFrom;
    }

    private static IEnumerable<(int I, int J)> Neighbours((int I, int J) n)
    {
        (int, int)[] around = { (n.I + 1, n.J), (n.I - 1, n.J), (n.I, n.J + 1), (n.I, n.J - 1) };
        foreach (var m in around)
            if (Inside(m)) yield return m;
    }

    // Dijkstra over the sixteen crossings.
    private float RouteCost((int I, int J) from, (int I, int J) to)
    {
        Span<float> cost = stackalloc float[N * N];
        Span<bool> done = stackalloc bool[N * N];
        cost.Fill(float.MaxValue);
        cost[from.I * N + from.J] = 0;
        while (true)
        {
            var u = -1;
            for (var k = 0; k < N * N; k++)
                if (!done[k] && cost[k] < float.MaxValue && (u < 0 || cost[k] < cost[u])) u = k;
            if (u < 0) return float.MaxValue;
            if (u == to.I * N + to.J) return cost[u];
            done[u] = true;
            var node = (u / N, u % N);
            foreach (var n in Neighbours(node))
            {
                var k = n.I * N + n.J;
                cost[k] = MathF.Min(cost[k], cost[u] + ArenaLayout.RoadStep);
            }
        }
    }

    private Vector2 AimPoint(Vector2 at, out bool turning, out bool attacking)
    {
        turning = attacking = false;
        var from = NodeAt(_from);
        var to = NodeAt(_to);
        var along = Vector2.Normalize(to - from);
        if (_hasTarget)
        {
            var toTarget = _target - at;
            var distance = toTarget.Length();
            if (distance < AttackRange && Vector2.Dot(toTarget / distance, along) > 0.94f &&
                MathF.Abs(Cross(along, _target - from)) < ArenaLayout.RoadWidth / 2)
            {
                attacking = true;
                return _target;
            }
        }
        var lane = from + LaneOffset(_from, _to);
        var progressed = Vector2.Dot(at - lane, along);
        var remaining = Vector2.Distance(from, to) - progressed;
        if (remaining > LookAhead) return lane + along * (progressed + LookAhead);
        if (_after is not { } next) return to + LaneOffset(_from, _to);
        var onward = Vector2.Normalize(NodeAt(next) - to);
        turning = Vector2.Dot(onward, along) < 0.5f;
        return to + LaneOffset(_to, next) + onward * (LookAhead - MathF.Max(remaining, 0));
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    /// <summary>Negative when <paramref name="wanted"/> lies to the left of <paramref name="heading"/> (radians).</summary>
    private static float SignedAngle(Vector2 heading, Vector2 wanted)
    {
        if (wanted.LengthSquared() < 1e-6f) return 0;
        return MathF.Atan2(Cross(heading, wanted), Vector2.Dot(heading, wanted));
    }

    // The lane to drive from crossing a to crossing b: one the traffic comes along towards the car, else one it
    // drives the same way, else the right-hand lane; never a lane a barrier stands in.
    private static Vector2 LaneOffset((int I, int J) a, (int I, int J) b)
    {
        var start = NodeAt(a);
        var end = NodeAt(b);
        var along = Vector2.Normalize(end - start);
        var right = new Vector2(-along.Y, along.X);
        Vector2? sameWay = null;
        foreach (var side in new[] { -1f, 1f })
        {
            var offset = right * (side * 3.5f);
            var flow = TrafficFlow(start + offset, end + offset);
            if (flow < 0) return offset;
            if (flow > 0) sameWay ??= offset;
        }
        if (sameWay is { } followed) return followed;
        return Blocked(start + right * 3.5f, end + right * 3.5f) ? right * -3.5f : right * 3.5f;
    }

    // +1 when some loop drives this lane line the same way, -1 when one drives it the other way, 0 when none does.
    private static int TrafficFlow(Vector2 start, Vector2 end)
    {
        var direction = Vector2.Normalize(end - start);
        var mid = (start + end) / 2;
        foreach (var loop in ArenaLayout.TrafficLoops)
            for (var k = 0; k + 1 < loop.Count; k++)
            {
                var p = new Vector2(loop[k].X, loop[k].Z);
                var q = new Vector2(loop[k + 1].X, loop[k + 1].Z);
                var d = Vector2.Normalize(q - p);
                if (MathF.Abs(Vector2.Dot(d, direction)) < 0.99f) continue;
                // The loop's stretch must run along this lane line and cover its middle.
                if (MathF.Abs(Cross(d, mid - p)) > 0.5f) continue;
                var t = Vector2.Dot(mid - p, d);
                if (t < 0 || t > Vector2.Distance(p, q)) continue;
                return Vector2.Dot(d, direction) > 0 ? 1 : -1;
            }
        return 0;
    }

    private static bool Blocked(Vector2 start, Vector2 end)
    {
        var direction = Vector2.Normalize(end - start);
        var length = Vector2.Distance(start, end);
        foreach (var (centre, _) in ArenaLayout.Hurdles)
        {
            var h = new Vector2(centre.X, centre.Z);
            var t = Vector2.Dot(h - start, direction);
            if (t > 0 && t < length && MathF.Abs(Cross(direction, h - start)) < 2f) return true;
        }
        return false;
    }

    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"hunter {_from} -> {_to} then {_after}, target {(_hasTarget ? _target : "none")}");
}
