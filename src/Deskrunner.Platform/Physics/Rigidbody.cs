using System.Numerics;
using Deskrunner.Platform.Core;

namespace Deskrunner.Platform.Physics;

/// <summary>
/// Makes an object take part in physics. A kinematic body is moved by code (through its transform) and pushes
/// simulated ones; a simulated body is moved by the physics world. The kind can be switched at run time.
/// <para>
/// Pushing a simulated body: forces and torques (<see cref="AddForce"/>, <see cref="AddForceAtPosition"/>,
/// <see cref="AddTorque"/>) add up until the next physics step, act over that one step and are then gone, so a
/// force meant to last is added again before every step (in <c>FixedUpdate</c>, which runs just before it).
/// Impulses (<see cref="AddImpulse"/>, <see cref="AddImpulseAtPosition"/>) change the velocities by themselves at
/// the start of the next step, before the solver. Units are world units, seconds and <see cref="Mass"/> (newtons
/// and newton-seconds for metres and kilograms), all vectors in world space.
/// </para>
/// <para>
/// The centre of mass is the body's position, the origin of this object's transform, wherever its colliders sit;
/// a push away from it also turns the body, about it. A point's offset from it is taken when the push is added.
/// </para>
/// <para>
/// Only a simulated body takes pushes: one that is kinematic, hidden or destroyed when the push is added, or that
/// is kinematic, frozen (no collider taking part), hidden or gone by the step, ignores it, and nothing of it is
/// kept for later. A non-zero push wakes a sleeping body, and a step with a push to apply always runs the solver.
/// While no step runs (time scale 0) pushes wait for the next one. Adding a push allocates nothing.
/// </para>
/// </summary>
public sealed class Rigidbody : Component
{
    /// <summary>The solver's own linear damping (0.2 % of speed a step at 50 steps a second) as a rate.</summary>
    public const float DefaultLinearDamping = 0.10010013f;

    /// <summary>The solver's own angular damping (0.5 % of spin a step at 50 steps a second) as a rate.</summary>
    public const float DefaultAngularDamping = 0.25062709f;

    private bool _isKinematic = true;
    private float _mass = 1f;
    private bool _useGravity = true;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;
    private float _linearDamping = DefaultLinearDamping;
    private float _angularDamping = DefaultAngularDamping;
    private bool _interpolate = true;
    private bool _freezeRotation;

    /// <summary>What was added since the last step; applied and cleared by the physics world.</summary>
    internal PendingPush Push;

    /// <summary>Set while the physics world holds this body among those with a push to apply.</summary>
    internal bool PushQueued;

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

    /// <summary>Angular velocity in radians per second about world axes (simulated bodies).</summary>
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

    /// <summary>
    /// How fast a simulated body loses speed by itself, per second: left alone it keeps e^(-rate · t) of its speed
    /// after t seconds, whatever the step length. 0 is none; the default (<see cref="DefaultLinearDamping"/>)
    /// costs about 10 % a second. Must not be negative.
    /// </summary>
    public float LinearDamping
    {
        get => _linearDamping;
        set
        {
            CheckDamping(value);
            if (_linearDamping == value) return;
            _linearDamping = value;
            SettingChanged();
        }
    }

    /// <summary>
    /// Like <see cref="LinearDamping"/> for the spin: e^(-rate · t) of it is left after t seconds. The default
    /// (<see cref="DefaultAngularDamping"/>) costs about 22 % a second.
    /// </summary>
    public float AngularDamping
    {
        get => _angularDamping;
        set
        {
            CheckDamping(value);
            if (_angularDamping == value) return;
            _angularDamping = value;
            SettingChanged();
        }
    }

    /// <summary>
    /// Draws the body's motion smoothly between physics steps (on by default). After a frame's steps the body, and
    /// all under it, is drawn at the pose between its last two step-end poses that the frame's time has reached
    /// (<see cref="Transform.DrawnLocalToWorld"/>), so the drawing and a camera reading the drawn pose see steady
    /// motion at any frame rate. Its transform keeps the solved pose: Update, FixedUpdate, forces, casts, contacts
    /// and triggers all see the true one. A body code moved since the last step is drawn where code put it.
    /// </summary>
    public bool Interpolate
    {
        get => _interpolate;
        set
        {
            if (_interpolate == value) return;
            _interpolate = value;
            SettingChanged();
        }
    }

    /// <summary>
    /// Keeps a simulated body upright: contacts and pushes move it but never turn it (code still can). For a
    /// walker, which would otherwise topple at the first knock.
    /// </summary>
    public bool FreezeRotation
    {
        get => _freezeRotation;
        set
        {
            if (_freezeRotation == value) return;
            _freezeRotation = value;
            SettingChanged();
        }
    }

    /// <summary>A force through the centre of mass, acting over the next step only.</summary>
    public void AddForce(Vector3 force)
    {
        if (force == Vector3.Zero || !TakesPushes) return;
        Push.Force += force;
        QueuePush();
    }

    /// <summary>
    /// A force at a point in the world, acting over the next step only: it pushes as <see cref="AddForce"/> does
    /// and turns the body with the torque (point - centre of mass) × force.
    /// </summary>
    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint)
    {
        if (force == Vector3.Zero || !TakesPushes) return;
        Push.Force += force;
        Push.Torque += Vector3.Cross(worldPoint - Transform.Position, force);
        QueuePush();
    }

    /// <summary>A torque about the centre of mass (world axes), acting over the next step only.</summary>
    public void AddTorque(Vector3 torque)
    {
        if (torque == Vector3.Zero || !TakesPushes) return;
        Push.Torque += torque;
        QueuePush();
    }

    /// <summary>Changes the velocity by impulse / <see cref="Mass"/> at the start of the next step.</summary>
    public void AddImpulse(Vector3 impulse)
    {
        if (impulse == Vector3.Zero || !TakesPushes) return;
        Push.Impulse += impulse;
        QueuePush();
    }

    /// <summary>
    /// An impulse at a point in the world, at the start of the next step: the velocity changes by impulse /
    /// <see cref="Mass"/> and the spin as the angular impulse (point - centre of mass) × impulse makes it.
    /// </summary>
    public void AddImpulseAtPosition(Vector3 impulse, Vector3 worldPoint)
    {
        if (impulse == Vector3.Zero || !TakesPushes) return;
        Push.Impulse += impulse;
        Push.AngularImpulse += Vector3.Cross(worldPoint - Transform.Position, impulse);
        QueuePush();
    }

    /// <summary>
    /// The velocity of a point in the world moving with the body: <see cref="Velocity"/> +
    /// <see cref="AngularVelocity"/> × (point - centre of mass), from the velocities the last step solved (or
    /// code set since) about where the transform now puts the centre. Pushes not yet applied do not count; for a
    /// kinematic body, whose velocities the physics does not write, this is what code set.
    /// </summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint)
    {
        if (GameObject == null) return _velocity;
        return _velocity + Vector3.Cross(_angularVelocity, worldPoint - Transform.Position);
    }

    /// <summary>What the solver made of the velocities; not a change the physics has to pick up again.</summary>
    internal void SetSolvedVelocities(Vector3 velocity, Vector3 angularVelocity)
    {
        _velocity = velocity;
        _angularVelocity = angularVelocity;
    }

    private static void CheckDamping(float rate)
    {
        if (!(rate >= 0)) throw new ArgumentOutOfRangeException(nameof(rate), rate, "Damping must not be negative.");
    }

    private bool TakesPushes => GameObject != null && !_isKinematic && !Destroyed && GameObject.ActiveInHierarchy;

    private void QueuePush()
    {
        if (PushQueued) return;
        PushQueued = true;
        GameObject.Scene.Physics.OnPushed(this);
    }

    private void SettingChanged()
    {
        if (GameObject != null) GameObject.Scene.Physics.OnBodySettingChanged(this);
    }
}
