using System.Numerics;

namespace Deskrunner.Platform.Minimaps;

/// <summary>A straight stretch of road the minimap draws under its markers, from end to end on the ground (world X, Z).</summary>
public readonly record struct MinimapRoad(Vector2 From, Vector2 To);
