using System.Numerics;

namespace Deskrunner.Platform;

/// <summary>
/// The physics of one scene: trigger volumes and their contacts, solid colliders and rigidbodies, ray and sphere
/// casts. Placeholder until the physics library is wired in.
/// </summary>
public sealed class PhysicsWorld
{
    private readonly Scene _scene;
    private readonly List<Collider> _colliders = new();

    internal PhysicsWorld(Scene scene) => _scene = scene;

    internal void Register(Collider collider) => _colliders.Add(collider);
    internal void Unregister(Collider collider) => _colliders.Remove(collider);
    internal void OnShapeChanged(Collider collider) { }
    internal void OnBodyChanged(Rigidbody body) { }
    internal void Clear() => _colliders.Clear();

    /// <summary>Runs one physics step and reports its trigger and collision contacts.</summary>
    internal void Step(float dt) { }

    /// <summary>The first collider a ray from <paramref name="origin"/> along <paramref name="direction"/> meets within <paramref name="maxDistance"/>.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        return false;
    }

    /// <summary>The first collider a sphere swept along the ray meets within <paramref name="maxDistance"/>.</summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        return false;
    }
}
