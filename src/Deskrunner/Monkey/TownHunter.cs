using System.Globalization;
using System.Numerics;
using Deskrunner.Game.Scenes.Town;
using Deskrunner.Game.Town;

namespace Deskrunner.Monkey;

/// <summary>
/// Drives the town's car as a player hunting traffic does: along the roads to the whole traffic car it can meet
/// soonest, in the lane its traffic comes along (clear of the barriers, which stand only in lanes no traffic drives),
/// slowing for turns and near barriers and keeping under the speed bumps' crash speed, straight at the car once it is
/// close ahead, round the wreck it just made and the enemies in its way, and backing off whatever it got stuck on. It sees only what the level report shows a player and acts only through the keys,
/// so what it did replays from a script.
/// </summary>
internal sealed class TownHunter
{
    private const float NodeReach = 7f;
    private const float LookAhead = 9f;
    private const float CruiseKmh = 42f;
    private const float TurnKmh = 20f;
    private const float WaryKmh = 12f;
    private const float BrakingDistance = 20f;
    private const float BarrierWatch = 25f;
    // A barrier reaches 3.25 m either side of its lane's middle; the car is wary of it within half a car and a metre more.
    private const float BarrierReach = 6f;
    private const float ObstacleWatch = 12f;
    // How far from its middle to pass a wreck, and an enemy: the heavy walker is 2.4 by 3.2 m.
    private const float WreckClearance = 3f;
    private const float EnemyClearance = 4.5f;
    private const float AttackKmh = 32f;
    private const float ChaseKmh = 48f;
    private const float AttackRange = 32f;
    // How soon it looks to meet a car, and the speed it reckons to cover the roads at on the way.
    private const float InterceptHorizon = 40f;
    private const float ReachSpeed = 10f;
    private const int ReplanFrames = 30;
    private const int StuckFrames = 45;
    private const int ReverseFrames = 70;
    private const float StuckAgainMetres = 4f;

    // Roads are the grid's lines: node (i, j) stands where road x = R(i) crosses road z = R(j).
    private static int N => ArenaLayout.Roads;

    private readonly HashSet<string> _held = new(StringComparer.Ordinal);
    private (int I, int J) _from = (-1, -1);
    private (int I, int J) _to = (-1, -1);
    private (int I, int J)? _after;
    private long _plannedAt = long.MinValue;
    private Vector2 _target;
    private Vector2 _targetWay;
    private bool _hasTarget;
    private static readonly List<float[]> None = new();
    private Vector2 _aim;
    private readonly List<Vector2> _lastTraffic = new();
    private int _lastHits;
    private Vector2 _wreck;
    private long _wreckUntil = -1;
    private long _slowSince = -1;
    private long _reverseUntil = -1;
    private Vector2 _stuckAt = new(float.MaxValue);
    private int _stuckAgain;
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
        if (!TryRead(report, out var at, out var heading, out var speedKmh, out var traffic, out var enemies)) return "frames 2";
        if (_from.I < 0) Locate(at, heading);
        AdvanceAlongRoute(at, frame, traffic);
        NoteWreck(report, at, frame, traffic);

        var aim = AroundObstacles(at, AimPoint(at, out var turning, out var attacking, out var wary), frame, enemies);
        // A car driving off ahead is run down faster than one coming the other way is met.
        var wanted = wary ? WaryKmh : attacking ? (Vector2.Dot(_targetWay, heading) > 0.5f ? ChaseKmh : AttackKmh) : turning ? TurnKmh : CruiseKmh;
        _aim = aim;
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
                // Stuck again where it was last time: what it tried did not work, so back off further, then the other way.
                _stuckAgain = Vector2.Distance(at, _stuckAt) < StuckAgainMetres ? _stuckAgain + 1 : 0;
                _stuckAt = at;
                _reverseUntil = frame + ReverseFrames * (1 + Math.Min(_stuckAgain, 2));
                var away = steerWanted == 0 ? 1 : -steerWanted;
                // Backing out turned swings the tail round: by the perimeter wall that is a knock, so back out straight.
                _reverseSteer = NearTheWall(at) ? 0 : (_stuckAgain % 3) switch { 0 => away, 1 => 0, _ => -away };
            }
        }

        return Want("w", gas) ?? Want("s", brake) ?? Want("a", steerWanted < 0) ?? Want("d", steerWanted > 0) ?? "frames 2";
    }

    // A smashed car lies where the car it hit stood a moment ago, in the way of the queue behind it; the hunter keeps
    // it in mind as long as a wreck lies there.
    private void NoteWreck(IReadOnlyDictionary<string, object?> report, Vector2 at, long frame, List<float[]> traffic)
    {
        var hits = report.TryGetValue("hits", out var h) && h is int count ? count : _lastHits;
        if (hits > _lastHits && _lastTraffic.Count > 0)
        {
            var nearest = _lastTraffic[0];
            foreach (var car in _lastTraffic)
                if (Vector2.DistanceSquared(car, at) < Vector2.DistanceSquared(nearest, at)) nearest = car;
            _wreck = nearest;
            _wreckUntil = frame + (long)(TrafficCar.WreckSeconds * 60);
        }
        _lastHits = hits;
        _lastTraffic.Clear();
        foreach (var car in traffic) _lastTraffic.Add(new Vector2(car[0], car[1]));
    }

    // Steers past what lies on the way to the aim point and would stop the car dead: the wreck it just made, or an
    // enemy, which no car shifts and which fires point-blank at a car held against it. It passes the nearest to
    // whichever side the aim already leans, unless that swerve would take it into a barrier.
    private Vector2 AroundObstacles(Vector2 at, Vector2 aim, long frame, List<float[]> enemies)
    {
        var line = aim - at;
        if (line.LengthSquared() < 1e-4f) return aim;
        var along = Vector2.Normalize(line);
        var nearest = float.MaxValue;
        var obstacle = default(Vector2);
        var clearance = 0f;
        if (frame < _wreckUntil) InTheWay(at, along, _wreck, WreckClearance, ref nearest, ref obstacle, ref clearance);
        foreach (var enemy in enemies)
            InTheWay(at, along, new Vector2(enemy[0], enemy[1]), EnemyClearance, ref nearest, ref obstacle, ref clearance);
        if (nearest == float.MaxValue) return aim;
        var aside = Cross(along, obstacle - at);
        var left = new Vector2(along.Y, -along.X);
        // Cross > 0 puts it to the right of the line, so pass it on the left.
        var side = aside > 0 ? left : -left;
        foreach (var way in (ReadOnlySpan<Vector2>)[side, -side])
        {
            var pass = obstacle + way * clearance;
            // A car swerving there would not be back in its lane by a barrier just beside it either.
            if (!BarrierNear(pass, RoadDirection, behind: BarrierReach)) return pass;
        }
        return aim;
    }

    private Vector2 RoadDirection => Vector2.Normalize(NodeAt(_to) - NodeAt(_from));

    private static void InTheWay(Vector2 at, Vector2 along, Vector2 thing, float clear, ref float nearest,
        ref Vector2 obstacle, ref float clearance)
    {
        var to = thing - at;
        var ahead = Vector2.Dot(to, along);
        if (ahead < 0 || ahead > ObstacleWatch || MathF.Abs(Cross(along, to)) > clear || ahead >= nearest) return;
        nearest = ahead;
        obstacle = thing;
        clearance = clear;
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
        out float speedKmh, out List<float[]> traffic, out List<float[]> enemies)
    {
        at = heading = default;
        speedKmh = 0;
        traffic = enemies = null!;
        if (!report.TryGetValue("carPosition", out var p) || p is not float[] { Length: 3 } position) return false;
        if (!report.TryGetValue("carHeading", out var h) || h is not float[] { Length: 2 } facing) return false;
        at = new Vector2(position[0], position[2]);
        heading = Vector2.Normalize(new Vector2(facing[0], facing[1]));
        speedKmh = report.TryGetValue("carSpeedKmh", out var s) && s is float kmh ? kmh : 0;
        traffic = report.TryGetValue("traffic", out var t) && t is List<float[]> cars ? cars : None;
        enemies = report.TryGetValue("enemies", out var e) && e is List<float[]> walkers ? walkers : None;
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

    // The car it can reach soonest, each driving on along its loop: a car coming the other way is met halfway, one
    // driving off ahead is caught only slowly, so the nearest is not always the best.
    private void PickTarget(Vector2 at, List<float[]> traffic)
    {
        _hasTarget = false;
        var best = float.MaxValue;
        foreach (var car in traffic)
        {
            var where = new Vector2(car[0], car[1]);
            var t = InterceptTime(at, where, best, out var way);
            if (t >= best) continue;
            best = t;
            _target = where;
            _targetWay = way;
            _hasTarget = true;
        }
    }

    // Seconds until the car could meet a traffic car standing at `where` as it drives on, to the whole second;
    // MaxValue when not within the horizon or not before `sooner`.
    private float InterceptTime(Vector2 at, Vector2 where, float sooner, out Vector2 way)
    {
        way = DrivingWay(where, out var loop, out var stretch);
        for (var t = 0f; t <= InterceptHorizon && t < sooner; t += 1f)
        {
            var meet = way == Vector2.Zero ? where : AlongLoop(loop, stretch, where, TrafficCar.Speed * t);
            if (DistanceTo(at, meet) <= ReachSpeed * t) return t;
        }
        return float.MaxValue;
    }

    // How far the car drives to a point on the roads: on along the road it is on when the point lies ahead on it,
    // else round by the crossings.
    private float DistanceTo(Vector2 at, Vector2 point)
    {
        var from = NodeAt(_from);
        var to = NodeAt(_to);
        var along = Vector2.Normalize(to - from);
        var ahead = Vector2.Dot(point - at, along);
        if (ahead > 0 && MathF.Abs(Cross(along, point - from)) < ArenaLayout.RoadWidth / 2 &&
            Vector2.Dot(point - to, along) < 0)
            return ahead;
        var (a, b) = RoadEnds(point);
        var viaA = RouteCost(_to, a) + Vector2.Distance(NodeAt(a), point);
        var viaB = RouteCost(_to, b) + Vector2.Distance(NodeAt(b), point);
        return Vector2.Distance(at, to) + MathF.Min(viaA, viaB);
    }

    // The two crossings at the ends of the stretch of road a point stands on.
    private static ((int I, int J), (int I, int J)) RoadEnds(Vector2 point)
    {
        var near = Nearest(point);
        var off = point - NodeAt(near);
        var step = MathF.Abs(off.X) > MathF.Abs(off.Y) ? ((int)MathF.Sign(off.X), 0) : (0, (int)MathF.Sign(off.Y));
        var other = (near.I + step.Item1, near.J + step.Item2);
        return (near, Inside(other) ? other : near);
    }

    // The way the loop a traffic car drives takes it where it stands, and which loop and stretch that is; zero when it
    // stands on none.
    private static Vector2 DrivingWay(Vector2 where, out int loopIndex, out int stretchIndex)
    {
        var loops = ArenaLayout.TrafficLoops;
        for (loopIndex = 0; loopIndex < loops.Count; loopIndex++)
        {
            var loop = loops[loopIndex];
            for (stretchIndex = 0; stretchIndex + 1 < loop.Count; stretchIndex++)
            {
                var p = new Vector2(loop[stretchIndex].X, loop[stretchIndex].Z);
                var q = new Vector2(loop[stretchIndex + 1].X, loop[stretchIndex + 1].Z);
                var d = Vector2.Normalize(q - p);
                var t = Vector2.Dot(where - p, d);
                if (t >= -1f && t <= Vector2.Distance(p, q) + 1f && MathF.Abs(Cross(d, where - p)) < 1f) return d;
            }
        }
        loopIndex = stretchIndex = -1;
        return Vector2.Zero;
    }

    // Where a traffic car stands after driving `distance` on along its loop.
    private static Vector2 AlongLoop(int loopIndex, int stretchIndex, Vector2 where, float distance)
    {
        var loop = ArenaLayout.TrafficLoops[loopIndex];
        var at = where;
        var k = stretchIndex;
        while (true)
        {
            var end = new Vector2(loop[k + 1].X, loop[k + 1].Z);
            var left = Vector2.Distance(at, end);
            if (distance <= left) return at + (end - at) / MathF.Max(left, 1e-3f) * distance;
            distance -= left;
            at = end;
            k = (k + 1) % (loop.Count - 1);
        }
    }

    // The crossing after `node` on the cheapest way to the target's crossing, never straight back to `cameFrom`
    // unless the road ends there.
    private (int I, int J) NextStep((int I, int J) node, (int I, int J) cameFrom) =>
        Onward(node, cameFrom, _hasTarget ? Nearest(_target) : (N - 1 - node.I, N - 1 - node.J));

    // The crossing after `node` on the cheapest way to `goal`, never straight back to `cameFrom` unless the road ends.
    private (int I, int J) Onward((int I, int J) node, (int I, int J) cameFrom, (int I, int J) goal)
    {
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

    // Every crossing is joined to its neighbours by one stretch of road, so the shortest way between two is the
    // number of stretches across the grid.
    private static float RouteCost((int I, int J) from, (int I, int J) to) =>
        (Math.Abs(from.I - to.I) + Math.Abs(from.J - to.J)) * ArenaLayout.RoadStep;

    private Vector2 AimPoint(Vector2 at, out bool turning, out bool attacking, out bool wary)
    {
        turning = attacking = wary = false;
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
        var onward = _after is { } after ? Vector2.Normalize(NodeAt(after) - to) : along;
        // Slow down early enough to take the corner, not once in it.
        turning = remaining < BrakingDistance && Vector2.Dot(onward, along) < 0.5f;
        // Out of its lane with a barrier ahead: back into the lane at once rather than drifting over.
        wary = BarrierNear(at, along);
        var lookAhead = wary ? LookAhead / 2 : LookAhead;
        if (remaining > lookAhead) return lane + along * (progressed + lookAhead);
        if (_after is not { } next) return to + LaneOffset(_from, _to);
        return to + LaneOffset(_to, next) + onward * (lookAhead - MathF.Max(remaining, 0));
    }

    // True when a barrier stands on the way on from `point` along `along`, from `behind` metres back: the car there is
    // not clear of the barrier's lane.
    private static bool BarrierNear(Vector2 point, Vector2 along, float behind = 0)
    {
        foreach (var (centre, _) in ArenaLayout.Hurdles)
        {
            var h = new Vector2(centre.X, centre.Z) - point;
            var ahead = Vector2.Dot(h, along);
            if (ahead > -behind && ahead < BarrierWatch && MathF.Abs(Cross(along, h)) < BarrierReach) return true;
        }
        return false;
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
        string.Create(CultureInfo.InvariantCulture, $"hunter {_from} -> {_to} then {_after}, target {(_hasTarget ? _target : "none")}, aiming at {_aim}");
}
