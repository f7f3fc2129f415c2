using System.Numerics;

namespace Deskrunner.Platform;

/// <summary>A contact between two solid colliders, as seen from one side.</summary>
public sealed record Collision(Collider Collider, Vector3 Point, Vector3 Normal, Vector3 RelativeVelocity)
{
    /// <summary>The other side's object.</summary>
    public GameObject GameObject => Collider.GameObject;
}
