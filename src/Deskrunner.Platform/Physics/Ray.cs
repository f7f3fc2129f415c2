using System.Numerics;

namespace Deskrunner.Platform.Physics;

/// <summary>A ray: an origin and a unit direction.</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction);
