using Deskrunner.Platform.Core;
using Deskrunner.Platform.Pooling;
using Deskrunner.Platform.Rendering;

namespace Deskrunner.Platform.Minimaps;

/// <summary>
/// Puts its object on the scene's minimaps: a <see cref="Shape"/> of <see cref="Color"/>, <see cref="Size"/> canvas
/// units across, at the object's place (and, for a triangle, pointing its way). Markers of a higher
/// <see cref="Order"/> are drawn over lower ones; equal orders keep their creation order. A marker shows while it is
/// enabled and its object is shown and not destroyed, until <see cref="Remove"/> takes it off for the rest of the
/// object's life; an object taken from a pool starts a new one, marker and all.
/// </summary>
public sealed class MinimapMarker : Component, IPooled
{
    private int _order;

    public Color Color { get; set; } = Color.White;
    public MinimapMarkerShape Shape { get; set; } = MinimapMarkerShape.Dot;

    /// <summary>Width of the shape in canvas units.</summary>
    public float Size { get; set; } = 22f;

    /// <summary>Drawing order among markers: higher is on top.</summary>
    public int Order
    {
        get => _order;
        set
        {
            if (_order == value) return;
            _order = value;
            if (IsRegistered) GameObject.Scene.MinimapMarkers.Reorder(this);
        }
    }

    /// <summary>
    /// Beyond the minimap's radius a pinned marker waits on the rim in its direction (an enemy to hunt down);
    /// an unpinned one is not drawn (traffic).
    /// </summary>
    public bool PinAtRim { get; set; }

    /// <summary>True once <see cref="Remove"/> has taken the marker off.</summary>
    public bool IsRemoved { get; private set; }

    /// <summary>Whether a minimap draws this marker now.</summary>
    public bool IsShown => !IsRemoved && IsActiveAndEnabled;

    internal bool IsRegistered;

    /// <summary>
    /// Takes the marker off every minimap at once and for good, while its object lives on (a smashed car's wreck
    /// stays a while; nobody should chase it on the map).
    /// </summary>
    public void Remove()
    {
        if (IsRemoved) return;
        IsRemoved = true;
        if (IsRegistered) GameObject.Scene.MinimapMarkers.Remove(this);
    }

    void IPooled.OnTakenFromPool()
    {
        if (!IsRemoved) return;
        IsRemoved = false;
        // One never woken is registered when it is.
        if (Awoken) GameObject.Scene.MinimapMarkers.Add(this);
    }

    void IPooled.OnReturnedToPool()
    {
    }

    // Only shown objects are woken, so the registry never holds a marker that was never on screen.
    protected internal override void Awake()
    {
        if (!IsRemoved) GameObject.Scene.MinimapMarkers.Add(this);
    }

    protected internal override void OnDestroy()
    {
        if (IsRegistered) GameObject.Scene.MinimapMarkers.Remove(this);
    }
}
