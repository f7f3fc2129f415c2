using System.Numerics;
using Deskrunner.Platform.Core;

namespace Deskrunner.Platform.Physics;

/// <summary>A contact between two solid colliders, as seen from one side; a value, so a contact allocates nothing.</summary>
public readonly record struct Collision(Collider Collider, Vector3 Point, Vector3 Normal, Vector3 RelativeVelocity)
{
    /// <summary>The other side's object.</summary>
    public GameObject GameObject => Collider.GameObject;
}
