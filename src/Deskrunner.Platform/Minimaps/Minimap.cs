using System.Numerics;
using Deskrunner.Platform.Core;
using Deskrunner.Platform.Rendering;
using Deskrunner.Platform.Ui;

namespace Deskrunner.Platform.Minimaps;

/// <summary>
/// A map of the ground around <see cref="Follow"/>, drawn in its object's rectangle among the interface: the
/// shown <see cref="MinimapMarker"/>s of its scene within <see cref="WorldRadius"/>, turned so that the followed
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

    private RectTransform Rect => _rect ??= GetComponent<RectTransform>()
        ?? throw new InvalidOperationException($"The minimap on '{GameObject.Name}' needs a RectTransform.");
}
