using System.Numerics;
using Deskrunner.Platform.Audio;
using Deskrunner.Platform.Core;
using Deskrunner.Platform.Physics;
using Deskrunner.Platform.Rendering;

namespace Deskrunner.Platform.Vehicles;

/// <summary>
/// Drives a car on a simulated <see cref="Rigidbody"/> (the object's origin is its centre of mass, so keep it low)
/// with a body collider of its own: each physics step every wheel casts a ray down from its suspension mount and
/// pushes the body with its spring and damper, its drive and brakes, and the grip of its tyre, at the point the tyre
/// touches the ground. The wheels need no colliders.
/// <para>
/// Inputs are <see cref="Gas"/>, <see cref="Brake"/>, <see cref="Handbrake"/> (each 0 to 1) and <see cref="Steer"/>
/// (-1 left to 1 right); a subclass can change them for each step in <see cref="AdjustInputs"/>. Brake at a
/// standstill, or while rolling backwards, reverses slowly; gas while rolling backwards brakes. The handbrake locks
/// the rear wheels, which then slide on a fraction of their grip: at speed the tail comes round. Steering turns the
/// front wheels, less the faster the car goes.
/// </para>
/// <para>
/// A contact of the body with another solid, hard enough, plays <see cref="ImpactClip"/> on the object's
/// <see cref="AudioSource"/> and throws sparks where it touched, unless <see cref="OnContact"/> says otherwise. Wheel
/// models follow the suspension and the steering and spin as their tyres roll. Nothing allocates once running.
/// </para>
/// </summary>
public class CarController : Component, ICollisionEnterHandler
{
    private const float Gravity = 9.81f;

    // Share of a wheel's speed error its grip takes out in one step, below the tyre's limit: firm enough to hold a
    // line and a parked car, soft enough to stay stable across the body's turn as well as its travel.
    private const float GripResponse = 0.35f;

    // Below this the car counts as stopped: the brake pedal reverses, and a car left alone is held where it is.
    private const float StoppedSpeed = 0.5f;

    private const float EffectCooldown = 0.25f;

    private readonly List<CarWheel> _wheels = new(4);
    private float[] _load = new float[4];
    private Vector3[] _normal = new Vector3[4];
    private Rigidbody? _body;
    private AudioSource? _audio;
    private ParticleEffect? _sparks;
    private float _gas;
    private float _brake;
    private float _handbrake;
    private float _steer;
    private float _steerNow;
    private double _lastEffectAt = double.NegativeInfinity;

    public IReadOnlyList<CarWheel> Wheels => _wheels;

    /// <summary>
    /// Adds a wheel (see <see cref="CarWheel.LocalPosition"/>). Pairs of left and right go in order, front pair
    /// first: the anti-roll bar links wheel 0 with 1, 2 with 3.
    /// </summary>
    public CarWheel AddWheel(Vector3 localPosition, float radius, bool front, Transform? visual = null)
    {
        var wheel = new CarWheel { LocalPosition = localPosition, Radius = radius, Front = front, Visual = visual };
        _wheels.Add(wheel);
        if (_load.Length < _wheels.Count)
        {
            Array.Resize(ref _load, _wheels.Count);
            Array.Resize(ref _normal, _wheels.Count);
        }
        return wheel;
    }

    // ---- Suspension (per wheel)

    /// <summary>Length of the unloaded spring from its mount to the wheel's centre, in metres.</summary>
    public float SuspensionRestLength { get; set; } = 0.3f;

    /// <summary>How far the spring can be pressed in before it bottoms out, in metres.</summary>
    public float SuspensionTravel { get; set; } = 0.24f;

    /// <summary>Newtons per metre pressed in.</summary>
    public float SpringStiffness { get; set; } = 36000f;

    /// <summary>Newtons per metre per second the spring moves.</summary>
    public float DamperStrength { get; set; } = 3800f;

    /// <summary>Newtons per metre of difference between the left and right springs of an axle.</summary>
    public float AntiRollStiffness { get; set; } = 14000f;

    // ---- Tyres

    /// <summary>Friction coefficient along the tyre: how much of its load it can put into driving and braking.</summary>
    public float LongitudinalGrip { get; set; } = 1.1f;

    /// <summary>Friction coefficient across the tyre: how much of its load holds the car in a turn.</summary>
    public float LateralGrip { get; set; } = 1.2f;

    /// <summary>Friction coefficient of a wheel the handbrake has locked, in every direction.</summary>
    public float SlideGrip { get; set; } = 0.45f;

    /// <summary>Share of the load that slows a rolling car with neither pedal down.</summary>
    public float RollingResistance { get; set; } = 0.06f;

    // ---- Engine and brakes

    /// <summary>Torque at the driven wheels in total, in newton-metres, at a standstill.</summary>
    public float EngineTorque { get; set; } = 1900f;

    /// <summary>The speed the engine can push the car to on the level, in km/h: its force fades to nothing there.</summary>
    public float TopSpeedKmh { get; set; } = 140f;

    /// <summary>How fast the car backs up, in km/h.</summary>
    public float ReverseSpeedKmh { get; set; } = 18f;

    /// <summary>Braking force of all wheels together at full pedal, in newtons.</summary>
    public float BrakeForce { get; set; } = 13000f;

    /// <summary>Newtons per (m/s)² of air resistance.</summary>
    public float AirDrag { get; set; } = 0.45f;

    // ---- Steering

    /// <summary>The front wheels' full lock at a crawl, in degrees.</summary>
    public float MaxSteerAngle { get; set; } = 34f;

    /// <summary>The full lock at <see cref="SteerFadeSpeedKmh"/> and above, in degrees.</summary>
    public float SteerAngleAtSpeed { get; set; } = 7f;

    public float SteerFadeSpeedKmh { get; set; } = 110f;

    /// <summary>How fast the wheels follow the steering input: full lock to centre takes 1 / this seconds.</summary>
    public float SteerResponse { get; set; } = 4f;

    // ---- Contacts

    /// <summary>Plays on the object's <see cref="AudioSource"/> at a contact hard enough.</summary>
    public AudioClip? ImpactClip { get; set; }

    /// <summary>Closing speed along the contact's normal, in m/s, from which a contact makes a sound and sparks.</summary>
    public float ImpactSpeedThreshold { get; set; } = 1.5f;

    // ---- Inputs and readings

    public float Gas { get => _gas; set => _gas = Math.Clamp(value, 0f, 1f); }
    public float Brake { get => _brake; set => _brake = Math.Clamp(value, 0f, 1f); }
    public float Handbrake { get => _handbrake; set => _handbrake = Math.Clamp(value, 0f, 1f); }
    public float Steer { get => _steer; set => _steer = Math.Clamp(value, -1f, 1f); }

    /// <summary>The body's speed in km/h, whichever way it goes.</summary>
    public float SpeedKmh => (_body?.Velocity.Length() ?? 0f) * 3.6f;

    /// <summary>
    /// The speed in km/h as the last physics step began: what the car was doing when it struck something, since a
    /// contact is reported after the step that already slowed it.
    /// </summary>
    public float SpeedKmhBeforeStep { get; private set; }

    /// <summary>The body's velocity as the last physics step began (m/s).</summary>
    public Vector3 VelocityBeforeStep { get; private set; }

    /// <summary>
    /// Seconds a car lies on its side or its roof, nearly still, before it is set back on its wheels where it lies:
    /// a car that cannot drive would otherwise end the player's game.
    /// </summary>
    public float RightingSeconds { get; set; } = 2f;

    /// <summary>How many times the car has been set back on its wheels.</summary>
    public int TimesRighted { get; private set; }

    /// <summary>Speed along the car's heading in m/s; negative while backing up.</summary>
    public float ForwardSpeed => _body == null ? 0f : Vector3.Dot(_body.Velocity, Transform.Forward);

    /// <summary>The inputs as the last step used them, after <see cref="AdjustInputs"/>.</summary>
    public CarInputs AppliedInputs { get; private set; }

    /// <summary>How many wheels touched the ground at the last step.</summary>
    public int GroundedWheels { get; private set; }

    /// <summary>The sparks thrown at an impact (made on first use, as a child named "Sparks").</summary>
    public ParticleEffect? Sparks => _sparks;

    /// <summary>Game time of the last contact that played its sound and sparks, or negative infinity.</summary>
    public double LastImpactAt => _lastEffectAt;

    /// <summary>Changes the inputs for the coming step: the place for a game's rules over the driver.</summary>
    protected virtual void AdjustInputs(ref CarInputs inputs) { }

    /// <summary>
    /// A solid touched the body (<paramref name="impactSpeed"/>: closing speed along the contact normal, in m/s).
    /// Return false to make no sound and no sparks for it.
    /// </summary>
    protected virtual bool OnContact(Collision collision, float impactSpeed) => true;

    /// <summary>A tyre came onto a collider it was not on at the last step: what the car runs over, not into.</summary>
    protected virtual void OnWheelContact(CarWheel wheel, Collider collider) { }

    private float _tippedFor;

    private bool RightIfTipped(Rigidbody body)
    {
        var t = Transform;
        var tipped = t.Up.Y < 0.35f && SpeedKmhBeforeStep < 6f;
        _tippedFor = tipped ? _tippedFor + GameTime.FixedDeltaTime : 0f;
        if (_tippedFor < RightingSeconds) return false;
        _tippedFor = 0f;
        // Upright on the heading it had; one lying nose up or down keeps the way its roof faced.
        var heading = t.Forward with { Y = 0 };
        if (heading.LengthSquared() < 0.01f) heading = t.Up with { Y = 0 };
        if (heading.LengthSquared() < 1e-6f) heading = Transform.WorldForward;
        t.Rotation = MathUtil.LookRotation(Vector3.Normalize(heading), Vector3.UnitY);
        t.Position += Vector3.UnitY * 1.2f;
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
        TimesRighted++;
        return true;
    }

    protected internal override void Awake()
    {
        _body = GetComponent<Rigidbody>();
        _audio = GetComponent<AudioSource>() ?? GameObject.AddComponent<AudioSource>();
        var sparks = GameObject.Scene.CreateObject("Sparks", GameObject);
        _sparks = sparks.AddComponent<ParticleEffect>();
        _sparks.PlayOnAwake = false;
        _sparks.Kind = ParticleKind.Burst;
        _sparks.Color = new Color(1f, 0.78f, 0.25f);
        _sparks.Size = 1.4f;
        _sparks.Duration = 0.45f;
    }

    protected internal override void FixedUpdate()
    {
        var body = _body;
        if (body == null || body.IsKinematic || _wheels.Count == 0) return;
        SpeedKmhBeforeStep = body.Velocity.Length() * 3.6f;
        VelocityBeforeStep = body.Velocity;
        if (RightIfTipped(body)) return;
        var inputs = new CarInputs { Gas = _gas, Brake = _brake, Handbrake = _handbrake, Steer = _steer };
        AdjustInputs(ref inputs);
        inputs.Gas = Math.Clamp(inputs.Gas, 0f, 1f);
        inputs.Brake = Math.Clamp(inputs.Brake, 0f, 1f);
        inputs.Handbrake = Math.Clamp(inputs.Handbrake, 0f, 1f);
        inputs.Steer = Math.Clamp(inputs.Steer, -1f, 1f);
        AppliedInputs = inputs;

        const float dt = GameTime.FixedDeltaTime;
        var t = Transform;
        var rotation = t.Rotation;
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var forward = Vector3.Transform(Transform.WorldForward, rotation);
        var velocity = body.Velocity;
        var forwardSpeed = Vector3.Dot(velocity, forward);
        var mass = MathF.Max(body.Mass, 1f);
        var count = _wheels.Count;
        var wheelMass = mass / count;

        _steerNow = MoveTowards(_steerNow, inputs.Steer, SteerResponse * dt);
        var fade = Math.Clamp(MathF.Abs(forwardSpeed) * 3.6f / MathF.Max(SteerFadeSpeedKmh, 1f), 0f, 1f);
        var steerAngle = _steerNow * (MaxSteerAngle + (SteerAngleAtSpeed - MaxSteerAngle) * fade) * MathUtil.Deg2Rad;

        var driveForce = DriveForce(inputs, forwardSpeed, out var brakeForce);
        var drivenCount = 0;
        for (var i = 0; i < count; i++) if (_wheels[i].Driven) drivenCount++;

        // The mount sits so that the car's own weight presses each spring to where the wheel was placed.
        var travel = MathF.Max(SuspensionTravel, 0.01f);
        var restLength = MathF.Max(SuspensionRestLength, travel);
        var settled = MathF.Min(mass * Gravity / (count * MathF.Max(SpringStiffness, 1f)), travel * 0.8f);
        var minLength = restLength - travel;

        var grounded = 0;
        for (var i = 0; i < count; i++)
        {
            var wheel = _wheels[i];
            wheel.SteerAngle = wheel.Front ? steerAngle : 0f;
            var mount = t.TransformPoint(wheel.LocalPosition + Vector3.UnitY * (restLength - settled));
            var reach = restLength + wheel.Radius;
            _load[i] = 0f;
            if (!GameObject.Scene.Physics.Raycast(mount, -up, out var hit, reach))
            {
                wheel.Touching = null;
                wheel.Grounded = false;
                wheel.Compression = 0f;
                wheel.LastLength = float.NaN;
                wheel.ContactPoint = mount - up * reach;
                continue;
            }
            grounded++;
            if (wheel.Touching != hit.Collider)
            {
                wheel.Touching = hit.Collider;
                OnWheelContact(wheel, hit.Collider);
            }
            var length = hit.Distance - wheel.Radius;
            var speed = float.IsNaN(wheel.LastLength) ? 0f : (wheel.LastLength - length) / dt;
            wheel.LastLength = length;
            var pressed = restLength - length;
            // Past its travel the spring is on its bump stop: much stiffer, so the body never sits on its floor.
            var bump = length < minLength ? (minLength - length) * SpringStiffness * 6f : 0f;
            _load[i] = MathF.Max(0f, pressed * SpringStiffness + speed * DamperStrength + bump);
            wheel.Grounded = true;
            wheel.Compression = Math.Clamp(pressed, 0f, travel);
            wheel.ContactPoint = hit.Point;
            _normal[i] = hit.Normal.LengthSquared() > 0.5f ? hit.Normal : up;
        }
        GroundedWheels = grounded;

        // The anti-roll bar moves load towards the side pressed in further.
        for (var i = 0; i + 1 < count; i += 2)
        {
            var a = _wheels[i];
            var b = _wheels[i + 1];
            if (!a.Grounded || !b.Grounded) continue;
            var shift = (a.Compression - b.Compression) * AntiRollStiffness;
            _load[i] = MathF.Max(0f, _load[i] + shift);
            _load[i + 1] = MathF.Max(0f, _load[i + 1] - shift);
        }

        var grip = GripResponse * wheelMass / dt;
        var held = inputs.Gas == 0 && inputs.Brake == 0 && MathF.Abs(forwardSpeed) < StoppedSpeed;
        for (var i = 0; i < count; i++)
        {
            var wheel = _wheels[i];
            if (!wheel.Grounded)
            {
                // A wheel in the air keeps spinning down slowly.
                wheel.RollSpeed *= 0.98f;
                wheel.SideSlip = 0f;
                wheel.SpinAngle = WrapAngle(wheel.SpinAngle - wheel.RollSpeed / wheel.Radius * dt);
                continue;
            }
            var load = _load[i];
            var normal = _normal[i];
            var point = wheel.ContactPoint;
            var heading = wheel.SteerAngle == 0f
                ? forward
                : Vector3.Transform(forward, Quaternion.CreateFromAxisAngle(up, -wheel.SteerAngle));
            var along = heading - normal * Vector3.Dot(heading, normal);
            along = along.LengthSquared() > 1e-8f ? Vector3.Normalize(along) : forward;
            var across = Vector3.Cross(along, normal);
            var pointVelocity = body.GetPointVelocity(point);
            var rolling = Vector3.Dot(pointVelocity, along);
            var sliding = Vector3.Dot(pointVelocity, across);

            var locked = !wheel.Front && inputs.Handbrake > 0f;
            float longForce;
            if (locked)
            {
                longForce = -rolling * grip;
            }
            else
            {
                longForce = wheel.Driven && drivenCount > 0 ? driveForce / drivenCount : 0f;
                var brake = brakeForce / count;
                if (brake > 0) longForce -= MathF.Sign(rolling) * MathF.Min(brake, MathF.Abs(rolling) * grip);
                if (held)
                {
                    longForce -= rolling * grip;
                }
                else if (inputs.Gas == 0 && inputs.Brake == 0)
                {
                    longForce -= MathF.Sign(rolling) * MathF.Min(RollingResistance * load, MathF.Abs(rolling) * grip);
                }
            }
            var sideForce = -sliding * grip;

            // The tyre's limit: an ellipse of its two grips, shrunk towards sliding grip as the handbrake locks it.
            var lockShare = locked ? inputs.Handbrake : 0f;
            var muLong = LongitudinalGrip + (SlideGrip - LongitudinalGrip) * lockShare;
            var muSide = LateralGrip + (SlideGrip - LateralGrip) * lockShare;
            var maxLong = MathF.Max(muLong * load, 1e-3f);
            var maxSide = MathF.Max(muSide * load, 1e-3f);
            var usage = MathF.Sqrt(Square(longForce / maxLong) + Square(sideForce / maxSide));
            if (usage > 1f)
            {
                longForce /= usage;
                sideForce /= usage;
            }

            var force = up * load + along * longForce + across * sideForce;
            body.AddForceAtPosition(force, point);

            wheel.SideSlip = sliding;
            wheel.RollSpeed = locked ? 0f : rolling;
            wheel.SpinAngle = WrapAngle(wheel.SpinAngle - wheel.RollSpeed / wheel.Radius * dt);
        }

        var airSpeed = velocity.Length();
        if (airSpeed > 0.01f) body.AddForce(-velocity * (airSpeed * AirDrag));
    }

    /// <summary>The engine's push along the heading (negative backing up) and the brakes' force, in newtons.</summary>
    private float DriveForce(in CarInputs inputs, float forwardSpeed, out float brakeForce)
    {
        var radius = _wheels[0].Radius;
        var full = EngineTorque / MathF.Max(radius, 0.05f);
        var top = MathF.Max(TopSpeedKmh, 1f) / 3.6f;
        var reverseTop = MathF.Max(ReverseSpeedKmh, 1f) / 3.6f;
        var drive = 0f;
        brakeForce = 0f;
        if (inputs.Gas > 0)
        {
            if (forwardSpeed < -StoppedSpeed) brakeForce += BrakeForce * inputs.Gas;
            else drive += full * inputs.Gas * MathF.Max(0f, 1f - Square(MathF.Max(forwardSpeed, 0f) / top));
        }
        if (inputs.Brake > 0)
        {
            if (forwardSpeed > StoppedSpeed) brakeForce += BrakeForce * inputs.Brake;
            // Backing up is gentle: half the engine, fading out at the reverse speed.
            else drive -= 0.5f * full * inputs.Brake * MathF.Max(0f, 1f - MathF.Max(-forwardSpeed, 0f) / reverseTop);
        }
        return drive;
    }

    protected internal override void Update()
    {
        var t = Transform;
        var rotation = t.Rotation;
        var travel = MathF.Max(SuspensionTravel, 0.01f);
        var restLength = MathF.Max(SuspensionRestLength, travel);
        var mass = _body != null ? MathF.Max(_body.Mass, 1f) : 1f;
        var settled = _wheels.Count == 0 ? 0f
            : MathF.Min(mass * Gravity / (_wheels.Count * MathF.Max(SpringStiffness, 1f)), travel * 0.8f);
        for (var i = 0; i < _wheels.Count; i++)
        {
            var wheel = _wheels[i];
            var visual = wheel.Visual;
            if (visual == null) continue;
            if (!wheel.VisualBaseTaken)
            {
                wheel.VisualBase = Quaternion.Inverse(rotation) * visual.Rotation;
                wheel.VisualBaseTaken = true;
            }
            // Hanging free, the wheel drops to the end of its spring; on the ground it sits on the contact.
            var length = wheel.Grounded && !float.IsNaN(wheel.LastLength)
                ? Math.Clamp(wheel.LastLength, restLength - travel, restLength)
                : restLength;
            var local = wheel.LocalPosition + Vector3.UnitY * (restLength - settled - length);
            visual.Position = t.TransformPoint(local);
            var steer = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -wheel.SteerAngle);
            var spin = Quaternion.CreateFromAxisAngle(Vector3.UnitX, wheel.SpinAngle);
            visual.Rotation = rotation * steer * spin * wheel.VisualBase;
        }
    }

    void ICollisionEnterHandler.OnCollisionEnter(Collision collision)
    {
        var impactSpeed = MathF.Abs(Vector3.Dot(collision.RelativeVelocity, collision.Normal));
        if (!OnContact(collision, impactSpeed)) return;
        if (impactSpeed < ImpactSpeedThreshold) return;
        var now = Time.GameTimeExact;
        if (now - _lastEffectAt < EffectCooldown) return;
        _lastEffectAt = now;
        if (_audio != null && ImpactClip != null)
        {
            _audio.Volume = Math.Clamp(impactSpeed / 12f, 0.35f, 1f);
            _audio.PlayOneShot(ImpactClip);
        }
        if (_sparks != null)
        {
            _sparks.Transform.Position = collision.Point;
            _sparks.Play();
        }
    }

    private static float MoveTowards(float from, float to, float step) =>
        MathF.Abs(to - from) <= step ? to : from + MathF.Sign(to - from) * step;

    private static float Square(float x) => x * x;

    private static float WrapAngle(float a)
    {
        const float turn = 2 * MathF.PI;
        return a - turn * MathF.Floor(a / turn);
    }
}
