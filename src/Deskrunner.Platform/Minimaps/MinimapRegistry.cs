using Deskrunner.Platform.Core;

namespace Deskrunner.Platform.Minimaps;

/// <summary>
/// The markers of one scene that may be drawn, kept in drawing order (by <see cref="MinimapMarker.Order"/>, then
/// creation) as they arrive and leave, so that a minimap's frame only walks them.
/// </summary>
internal sealed class MinimapRegistry : SceneSystem
{
    private readonly List<MinimapMarker> _markers = new();

    public MinimapRegistry(Scene scene) : base(scene)
    {
    }

    public IReadOnlyList<MinimapMarker> Markers => _markers;

    public void Add(MinimapMarker marker)
    {
        if (marker.IsRegistered) return;
        marker.IsRegistered = true;
        Insert(marker);
    }

    public void Remove(MinimapMarker marker)
    {
        if (!marker.IsRegistered) return;
        marker.IsRegistered = false;
        _markers.Remove(marker);
    }

    public void Reorder(MinimapMarker marker)
    {
        _markers.Remove(marker);
        Insert(marker);
    }

    private void Insert(MinimapMarker marker)
    {
        var at = _markers.Count;
        while (at > 0 && Before(marker, _markers[at - 1])) at--;
        _markers.Insert(at, marker);
    }

    private static bool Before(MinimapMarker a, MinimapMarker b) =>
        a.Order < b.Order || (a.Order == b.Order && a.Sequence < b.Sequence);
}
