using System.Numerics;
using Deskrunner.Platform.Core;

namespace Deskrunner.Platform.Physics;

/// <summary>What a ray or sphere cast struck first.</summary>
public readonly record struct RaycastHit(Collider Collider, Vector3 Point, Vector3 Normal, float Distance)
{
    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.GameObject.Transform;
}
