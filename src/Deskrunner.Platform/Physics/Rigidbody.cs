using System.Numerics;

namespace Deskrunner.Platform;

/// <summary>
/// Makes an object take part in physics. A kinematic body is moved by code (through its transform) and pushes
/// simulated ones; a simulated body is moved by the physics world. The kind can be switched at run time.
/// </summary>
public sealed class Rigidbody : Component
{
    private bool _isKinematic = true;
    private float _mass = 1f;
    private bool _useGravity = true;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;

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

    public float Mass
    {
        get => _mass;
        set
        {
            if (_mass == value) return;
            _mass = value;
            SettingChanged();
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            if (_useGravity == value) return;
            _useGravity = value;
            SettingChanged();
        }
    }

    /// <summary>Linear velocity in world units per second (simulated bodies).</summary>
    public Vector3 Velocity
    {
        get => _velocity;
        set
        {
            if (_velocity == value) return;
            _velocity = value;
            SettingChanged();
        }
    }

    public Vector3 AngularVelocity
    {
        get => _angularVelocity;
        set
        {
            if (_angularVelocity == value) return;
            _angularVelocity = value;
            SettingChanged();
        }
    }

    /// <summary>What the solver made of the velocities; not a change the physics has to pick up again.</summary>
    internal void SetSolvedVelocities(Vector3 velocity, Vector3 angularVelocity)
    {
        _velocity = velocity;
        _angularVelocity = angularVelocity;
    }

    private void SettingChanged()
    {
        if (GameObject != null) GameObject.Scene.Physics.OnBodySettingChanged(this);
    }
}
