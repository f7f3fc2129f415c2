using System.Numerics;
using Deskrunner.Platform.Core;
using Deskrunner.Platform.Rendering;
using Deskrunner.Platform.Ui;

namespace Deskrunner.Platform.Minimaps;

/// <summary>
/// A map of the ground around <see cref="Follow"/>, drawn in its object's rectangle among the interface: its
/// <see cref="Roads"/> and, over them, the shown <see cref="MinimapMarker"/>s of its scene within <see cref="WorldRadius"/>, turned so that the followed
/// object heads up the panel (or with the world's forward up, <see cref="NorthUp"/>). Markers on the followed object
/// (or below it) sit in the centre. Every marker is drawn wholly inside the panel: one that would cross the rim is
/// pinned to it when it asks to be (<see cref="MinimapMarker.PinAtRim"/>) and left out otherwise. With nothing to
/// follow it shows an empty panel.
/// </summary>
public sealed class Minimap : Component, ICanvasElement
{
    /// <summary>How far from its centre a marker reaches, in its sizes (half a square's diagonal).</summary>
    public const float MarkerReach = 0.71f;

    private readonly List<MinimapBlip> _blips = new(64);
    private RectTransform? _rect;

    // The roads' polygons of the last call, and the room to clip them in: reused, so drawing allocates nothing.
    private const int RimSteps = 48;
    private const int CornerSteps = 8;
    private readonly List<Vector2> _roadPoints = new(256);
    private readonly List<int> _roadSizes = new(16);
    private readonly Vector2[] _rim = new Vector2[Math.Max(RimSteps, 4 * (CornerSteps + 1))];
    private Vector2[] _clipIn = new Vector2[64];
    private Vector2[] _clipOut = new Vector2[64];

    /// <summary>The roads drawn under the markers, each <see cref="RoadWidth"/> wide.</summary>
    public List<MinimapRoad> Roads { get; } = new();

    /// <summary>How wide the roads are on the ground, in world units.</summary>
    public float RoadWidth { get; set; } = 10f;

    public Color RoadColor { get; set; } = new(0.42f, 0.45f, 0.52f, 0.95f);

    /// <summary>What the map is centred on and turns with (the player's car, or the robot once she changes).</summary>
    public Transform? Follow { get; set; }

    /// <summary>World distance from the centre to the panel's nearest edge.</summary>
    public float WorldRadius { get; set; } = 80f;

    /// <summary>Keeps the world's forward (-Z) up instead of the followed object's heading.</summary>
    public bool NorthUp { get; set; }

    /// <summary>A round panel (the largest circle in the rectangle) rather than a rounded square.</summary>
    public bool Round { get; set; } = true;

    /// <summary>Corner radius of a rounded-square panel, in canvas units.</summary>
    public float CornerRadius { get; set; } = 28f;

    public Color Background { get; set; } = new(0.07f, 0.09f, 0.12f, 0.9f);
    public Color RimColor { get; set; } = new(0.95f, 0.95f, 0.95f, 0.9f);

    /// <summary>Width of the rim in canvas units; markers stay inside it.</summary>
    public float RimWidth { get; set; } = 5f;

    /// <summary>The panel's rectangle on the canvas: for a round panel the square the circle fills.</summary>
    public UiRect Panel
    {
        get
        {
            var rect = Rect.CanvasRect;
            if (!Round) return rect;
            var side = MathF.Min(rect.Size.X, rect.Size.Y);
            return new UiRect(rect.Center - new Vector2(side / 2), new Vector2(side));
        }
    }

    /// <summary>The panel's corner radius as drawn: half its side when round.</summary>
    public float PanelCornerRadius
    {
        get
        {
            var panel = Panel;
            var half = MathF.Min(panel.Size.X, panel.Size.Y) / 2;
            return Round ? half : Math.Clamp(CornerRadius, 0, half);
        }
    }

    /// <summary>The projection as things stand, or null with nothing (alive) to follow.</summary>
    public MinimapView? View
    {
        get
        {
            if (Follow is not { } follow || follow.GameObject.IsDestroyed) return null;
            var ahead = NorthUp ? Transform.WorldForward : follow.Forward;
            return new MinimapView(follow.Position, ahead, WorldRadius, Panel, PanelCornerRadius);
        }
    }

    /// <summary>
    /// The markers to draw now, bottom first (by <see cref="MinimapMarker.Order"/>). The list is worked out on each
    /// call and reused between calls.
    /// </summary>
    public IReadOnlyList<MinimapBlip> Blips()
    {
        _blips.Clear();
        if (View is not { } view) return _blips;
        var follow = Follow!;
        var markers = GameObject.Scene.MinimapMarkers.Markers;
        for (var i = 0; i < markers.Count; i++)
        {
            var marker = markers[i];
            if (!marker.IsShown) continue;
            var direction = view.Direction(marker.Transform.Forward);
            if (marker.Transform.IsChildOf(follow))
            {
                _blips.Add(new MinimapBlip(marker, view.PanelCentre, direction, false));
                continue;
            }
            var inset = RimWidth + marker.Size * MarkerReach;
            if (view.TryPlace(marker.Transform.Position, inset, marker.PinAtRim, out var point, out var pinned))
                _blips.Add(new MinimapBlip(marker, point, direction, pinned));
        }
        return _blips;
    }

    /// <summary>
    /// The roads to draw now, as convex polygons on the canvas cut off at the inside of the rim: the points of every
    /// polygon one after another in <paramref name="points"/>, and how many each has in <paramref name="sizes"/>.
    /// Worked out on each call; the lists are reused between calls.
    /// </summary>
    public void RoadShapes(out IReadOnlyList<Vector2> points, out IReadOnlyList<int> sizes)
    {
        _roadPoints.Clear();
        _roadSizes.Clear();
        points = _roadPoints;
        sizes = _roadSizes;
        if (Roads.Count == 0 || View is not { } view) return;
        var rim = RimPolygon(view);
        var half = RoadWidth / 2 * view.Scale;
        for (var i = 0; i < Roads.Count; i++)
        {
            var road = Roads[i];
            var a = view.ToCanvas(new Vector3(road.From.X, 0, road.From.Y));
            var b = view.ToCanvas(new Vector3(road.To.X, 0, road.To.Y));
            var along = b - a;
            if (along.LengthSquared() < 1e-6f) continue;
            var side = Vector2.Normalize(new Vector2(-along.Y, along.X)) * half;
            var n = 4;
            Room(ref _clipIn, n);
            _clipIn[0] = a + side;
            _clipIn[1] = b + side;
            _clipIn[2] = b - side;
            _clipIn[3] = a - side;
            for (var e = 0; e < rim && n > 0; e++) n = ClipAgainst(_rim[e], _rim[(e + 1) % rim], view.PanelCentre, n);
            if (n < 3) continue;
            for (var k = 0; k < n; k++) _roadPoints.Add(_clipIn[k]);
            _roadSizes.Add(n);
        }
    }

    // The inside edge of the rim as a convex polygon of canvas points; returns how many.
    private int RimPolygon(MinimapView view)
    {
        var inset = RimWidth / 2;
        var centre = view.PanelCentre;
        if (Round)
        {
            var radius = MathF.Max(0, MathF.Min(view.HalfExtent.X, view.HalfExtent.Y) - inset);
            for (var i = 0; i < RimSteps; i++)
            {
                var (sin, cos) = MathF.SinCos(i * MathF.Tau / RimSteps);
                _rim[i] = centre + new Vector2(cos, sin) * radius;
            }
            return RimSteps;
        }
        var half = Vector2.Max(Vector2.Zero, view.HalfExtent - new Vector2(inset));
        var corner = Math.Clamp(view.CornerRadius - inset, 0, MathF.Min(half.X, half.Y));
        var count = 0;
        for (var c = 0; c < 4; c++)
        {
            // Corners in turn round the panel, each a quarter circle.
            var sx = c is 0 or 3 ? 1 : -1;
            var sy = c < 2 ? 1 : -1;
            var hub = centre + new Vector2(sx * (half.X - corner), sy * (half.Y - corner));
            for (var k = 0; k <= CornerSteps; k++)
            {
                var angle = (c + (float)k / CornerSteps) * MathF.PI / 2;
                var (sin, cos) = MathF.SinCos(angle);
                _rim[count++] = hub + new Vector2(cos, sin) * corner;
            }
        }
        return count;
    }

    // Keeps the part of the polygon in _clipIn (n points) on the inner side of the edge from p to q; returns its size.
    private int ClipAgainst(Vector2 p, Vector2 q, Vector2 inner, int n)
    {
        var edge = q - p;
        var inward = Cross(edge, inner - p) >= 0 ? 1f : -1f;
        Room(ref _clipOut, 2 * n);
        var m = 0;
        for (var i = 0; i < n; i++)
        {
            var a = _clipIn[i];
            var b = _clipIn[(i + 1) % n];
            var da = Cross(edge, a - p) * inward;
            var db = Cross(edge, b - p) * inward;
            if (da >= 0) _clipOut[m++] = a;
            if ((da >= 0) != (db >= 0)) _clipOut[m++] = a + (b - a) * (da / (da - db));
        }
        (_clipIn, _clipOut) = (_clipOut, _clipIn);
        return m;
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    private static void Room(ref Vector2[] buffer, int size)
    {
        if (buffer.Length < size) Array.Resize(ref buffer, Math.Max(size, 2 * buffer.Length));
    }

    private RectTransform Rect => _rect ??= GetComponent<RectTransform>()
        ?? throw new InvalidOperationException($"The minimap on '{GameObject.Name}' needs a RectTransform.");
}
