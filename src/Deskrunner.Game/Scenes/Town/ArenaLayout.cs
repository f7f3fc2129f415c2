using System.Numerics;

namespace Deskrunner.Game.Scenes.Town;

/// <summary>
/// Where everything of the vehicle mode's town stands: a grid of four roads each way around three by three blocks
/// of buildings, walled in. Y is up; the town is centred on the origin.
/// </summary>
public static class ArenaLayout
{
    public const int Roads = 4;
    public const float RoadWidth = 14f;
    public const float BlockSize = 40f;

    /// <summary>Distance between the centres of neighbouring roads.</summary>
    public const float RoadStep = RoadWidth + BlockSize;

    /// <summary>Half the town's width: the outer roads' far edges.</summary>
    public const float HalfSize = (Roads - 1) * RoadStep / 2 + RoadWidth / 2;

    /// <summary>
    /// Where the perimeter walls stand: a verge beyond the outer roads wide enough that a car squeezed off the road by
    /// the traffic, or taking a corner wide, seldom reaches the wall, whose fifth knock crashes it.
    /// </summary>
    public const float WallDistance = HalfSize + 10f;

    public const float WallHeight = 3f;

    /// <summary>
    /// How high the walls stop what is thrown at them, far above the part that is drawn: a car that climbs a
    /// tumbling wreck can be thrown higher than the wall it sees.
    /// </summary>
    public const float WallStopHeight = 40f;

    /// <summary>The centre line of road <paramref name="i"/> (0 to 3), the same for the roads along X and along Z.</summary>
    public static float RoadCentre(int i) => (i - (Roads - 1) / 2f) * RoadStep;

    /// <summary>The centre of block (<paramref name="column"/>, <paramref name="row"/>), each 0 to 2.</summary>
    public static Vector3 BlockCentre(int column, int row) =>
        new((RoadCentre(column) + RoadCentre(column + 1)) / 2, 0, (RoadCentre(row) + RoadCentre(row + 1)) / 2);

    /// <summary>Where the player's car starts, on the south-west corner's road facing north (-Z), and its heading.</summary>
    public static readonly Vector3 PlayerStart = new(RoadCentre(0) + 3.5f, 0, RoadCentre(Roads - 1) - 12f);

    /// <summary>
    /// Speed bumps across the roads: centre and whether the road runs along X. They stand on the inner roads, each a
    /// third of the way along its stretch, so that the outer road, where the car starts, lets a new player find the
    /// car's speed before meeting one.
    /// </summary>
    public static readonly (Vector3 Centre, bool AlongX)[] SpeedBumps =
    {
        (new Vector3(RoadCentre(1), 0, RoadCentre(0) + 21), false),
        (new Vector3(RoadCentre(2), 0, RoadCentre(3) - 21), false),
        (new Vector3(RoadCentre(0) + 21, 0, RoadCentre(1)), true),
        (new Vector3(RoadCentre(3) - 21, 0, RoadCentre(2)), true),
    };

    /// <summary>Road barriers, each across one lane that no traffic loop drives (the other lane stays open).</summary>
    public static readonly (Vector3 Centre, bool AlongX)[] Hurdles =
    {
        (new Vector3(RoadCentre(1) + 3.5f, 0, RoadCentre(2) - 22), false),
        (new Vector3(RoadCentre(2) + 22, 0, RoadCentre(1) + 3.5f), true),
    };

    /// <summary>Fire hydrants on the pavements' edges.</summary>
    public static readonly Vector3[] Hydrants =
    {
        new(RoadCentre(1) + RoadWidth / 2 + 0.6f, 0, RoadCentre(1) + 14),
        new(RoadCentre(2) - RoadWidth / 2 - 0.6f, 0, RoadCentre(2) - 14),
        new(RoadCentre(0) + 14, 0, RoadCentre(0) + RoadWidth / 2 + 0.6f),
        new(RoadCentre(3) - 14, 0, RoadCentre(3) - RoadWidth / 2 - 0.6f),
    };

    /// <summary>Bump gates: arches over the roads between crossings.</summary>
    public static readonly (Vector3 Centre, bool AlongX)[] Gates = BuildGates();

    private static (Vector3, bool)[] BuildGates()
    {
        var gates = new List<(Vector3, bool)>();
        // Halfway along each stretch of the outer ring, and one on each inner road.
        for (var i = 0; i < Roads - 1; i++)
        {
            var mid = (RoadCentre(i) + RoadCentre(i + 1)) / 2;
            gates.Add((new Vector3(RoadCentre(0), 0, mid), false));
            gates.Add((new Vector3(RoadCentre(Roads - 1), 0, mid), false));
            gates.Add((new Vector3(mid, 0, RoadCentre(0)), true));
            gates.Add((new Vector3(mid, 0, RoadCentre(Roads - 1)), true));
        }
        return gates.ToArray();
    }

    /// <summary>
    /// The traffic's loops: the outer ring in both directions and a loop round each of the four corner pairs of
    /// blocks, on the right-hand lane (3.5 m from a road's centre line).
    /// </summary>
    public static IReadOnlyList<IReadOnlyList<Vector3>> TrafficLoops { get; } = BuildLoops();

    private static IReadOnlyList<IReadOnlyList<Vector3>> BuildLoops()
    {
        const float lane = 3.5f;
        var loops = new List<IReadOnlyList<Vector3>>();
        // A rectangle between roads a and b each way, driven clockwise or anticlockwise seen from above.
        void Rect(int a, int b, bool clockwise)
        {
            var inset = clockwise ? lane : -lane;
            float x0 = RoadCentre(a) + inset, x1 = RoadCentre(b) - inset;
            float z0 = RoadCentre(a) + inset, z1 = RoadCentre(b) - inset;
            var corners = new List<Vector3> { new(x0, 0, z1), new(x0, 0, z0), new(x1, 0, z0), new(x1, 0, z1), new(x0, 0, z1) };
            if (!clockwise) corners.Reverse();
            loops.Add(corners);
        }
        Rect(0, Roads - 1, clockwise: true);
        Rect(0, Roads - 1, clockwise: false);
        Rect(0, 2, clockwise: true);
        Rect(1, 3, clockwise: false);
        return loops;
    }
}
