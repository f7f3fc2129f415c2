using System.Numerics;
using Deskrunner.Platform.Core;
using Deskrunner.Platform.Physics;

namespace Deskrunner.Platform.Vehicles;

/// <summary>
/// One wheel of a <see cref="CarController"/>: where it sits, how big it is, what it does, and what the last physics
/// step made of it.
/// </summary>
public sealed class CarWheel
{
    /// <summary>
    /// The wheel's centre, in the car's local coordinates, where it sits when the car stands still on level ground:
    /// the suspension is mounted so that the car's weight settles it there.
    /// </summary>
    public Vector3 LocalPosition { get; set; }

    public float Radius { get; set; } = 0.35f;

    /// <summary>A front wheel steers; a rear one is what the handbrake locks.</summary>
    public bool Front { get; set; }

    /// <summary>Whether the engine drives it.</summary>
    public bool Driven { get; set; } = true;

    /// <summary>The model of the wheel, moved with the suspension, turned with the steering and spun as it rolls.</summary>
    public Transform? Visual { get; set; }

    /// <summary>Whether the wheel touched the ground at the last step.</summary>
    public bool Grounded { get; internal set; }

    /// <summary>How far the spring is pressed in, from 0 (hanging free) to the suspension's travel.</summary>
    public float Compression { get; internal set; }

    /// <summary>Where the tyre touched the ground at the last step (world space), when <see cref="Grounded"/>.</summary>
    public Vector3 ContactPoint { get; internal set; }

    /// <summary>What the tyre stands on, or null while it is in the air.</summary>
    public Collider? Touching { get; internal set; }

    /// <summary>The tyre's speed across its own direction at the contact, in m/s: how much it slides sideways.</summary>
    public float SideSlip { get; internal set; }

    /// <summary>The wheel's steering angle in radians, positive to the right.</summary>
    public float SteerAngle { get; internal set; }

    /// <summary>How far the wheel has turned about its axle, in radians, for the model.</summary>
    public float SpinAngle { get; internal set; }

    /// <summary>How fast the tyre rolls, in m/s along the ground (0 while the handbrake locks it).</summary>
    public float RollSpeed { get; internal set; }

    // The model's rotation relative to the car as it was built, taken on first use.
    internal Quaternion VisualBase;
    internal bool VisualBaseTaken;

    // Spring length at the last step, for the damper.
    internal float LastLength = float.NaN;
}
