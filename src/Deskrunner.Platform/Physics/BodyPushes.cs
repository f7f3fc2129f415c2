using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Deskrunner.Platform.Physics;

/// <summary>Forces, torques and impulses added to one rigidbody since the last step (world space).</summary>
internal struct PendingPush
{
    public Vector3 Force;

    /// <summary>About the centre of mass, the torque of off-centre forces included.</summary>
    public Vector3 Torque;

    public Vector3 Impulse;

    /// <summary>About the centre of mass.</summary>
    public Vector3 AngularImpulse;
}

/// <summary>
/// The rigidbodies with a push to apply at the next step. Each is turned into a change of velocity before the
/// solver runs: the solver's own force accumulator only takes effect a step later.
/// </summary>
internal sealed class BodyPushes
{
    private readonly List<Rigidbody> _pushed = new(64);

    public void Add(Rigidbody rb) => _pushed.Add(rb);

    /// <summary>Applies and clears every push; true when any body was pushed, so the solver must run.</summary>
    public bool Apply(BodySync bodies, float dt)
    {
        var any = false;
        for (var i = 0; i < _pushed.Count; i++)
        {
            var rb = _pushed[i];
            // Taken now: a body that became kinematic, frozen or hidden since the push was added drops it.
            if (!rb.Destroyed && bodies.TryGetBody(rb.GameObject, out var be) && be.Rb == rb
                && be.Motion == MotionType.Dynamic && !be.Removed && rb.GameObject.ActiveInHierarchy)
            {
                any |= Apply(be.Body, rb.Push, dt);
            }
            rb.Push = default;
            rb.PushQueued = false;
        }
        _pushed.Clear();
        return any;
    }

    /// <summary>Forgets every push (the scene is cleared, or has no body to push).</summary>
    public void Drop()
    {
        for (var i = 0; i < _pushed.Count; i++)
        {
            _pushed[i].Push = default;
            _pushed[i].PushQueued = false;
        }
        _pushed.Clear();
    }

    private static bool Apply(RigidBody body, in PendingPush push, float dt)
    {
        var linear = push.Impulse + push.Force * dt;
        var angular = push.AngularImpulse + push.Torque * dt;
        if (linear == Vector3.Zero && angular == Vector3.Zero) return false;
        body.Velocity += linear.ToJ() * (1f / body.Mass);
        // The inertia is kept in body space; the world-space one the solver caches may predate a turn made since.
        var q = body.Orientation;
        var local = JVector.ConjugatedTransform(angular.ToJ(), q);
        body.AngularVelocity += JVector.Transform(JVector.Transform(local, body.InverseInertia), q);
        body.SetActivationState(true);
        return true;
    }

    /// <summary>The solver's per-step damping factor for a rate per second.</summary>
    public static float DampingPerStep(float rate, float dt) => Math.Clamp(1f - MathF.Exp(-rate * dt), 0f, 1f);
}
