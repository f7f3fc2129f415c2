using System.Numerics;

namespace Deskrunner.Platform.Minimaps;

/// <summary>
/// One marker as a minimap draws it this frame: its centre on the canvas, the canvas direction its object heads
/// in (zero when it points straight up or down), and whether it waits on the rim, out of range.
/// </summary>
public readonly record struct MinimapBlip(MinimapMarker Marker, Vector2 Point, Vector2 Direction, bool Pinned);
