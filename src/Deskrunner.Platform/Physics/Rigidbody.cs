using System.Numerics;

namespace Deskrunner.Platform;

/// <summary>
/// Makes an object take part in physics. A kinematic body is moved by code (through its transform) and pushes
/// simulated ones; a simulated body is moved by the physics world. The kind can be switched at run time.
/// </summary>
public sealed class Rigidbody : Component
{
    private bool _isKinematic = true;

    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            if (GameObject != null) GameObject.Scene.Physics.OnBodyChanged(this);
        }
    }

    public float Mass { get; set; } = 1f;
    public bool UseGravity { get; set; } = true;

    /// <summary>Linear velocity in world units per second (simulated bodies).</summary>
    public Vector3 Velocity { get; set; }

    public Vector3 AngularVelocity { get; set; }
}
