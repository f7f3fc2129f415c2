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
/// standstill, or while rolling backwards, reverses slowly; gas while rolling backwards brakes. The handbrake drags
/// the rear wheels, which then slide on part of their grip: at speed the tail swings out, and steering into the
/// slide catches it. Steering turns the front wheels, less the faster the car goes.
/// </para>
/// <para>
/// A contact of the body with another solid, hard enough, plays <see cref="ImpactClip"/> on the object's
/// <see cref="AudioSource"/> and throws sparks where it touched, unless <see cref="OnContact"/> says otherwise. Wheel
/// models follow the suspension and the steering and spin as their tyres roll. Nothing allocates once running.
/// </para>
/// <para>
/// The engine pulls with its torque through <see cref="Gearing"/> until its power runs out, so its power and the
/// air's drag set the top speed. With an <see cref="EngineClip"/> it sounds on a looping source of its own, higher
/// and louder the faster it turns.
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
    private AudioSource? _engineSound;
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

    /// <summary>Friction coefficient of a wheel the handbrake holds, in every direction: its tyre slides.</summary>
    public float SlideGrip { get; set; } = 0.7f;

    /// <summary>
    /// Share of a rear wheel's load the handbrake pulls back with. Less than the sliding grip, so a held tyre keeps
    /// some of its hold sideways: the tail swings out and can be caught, where a locked wheel would spin the car.
    /// </summary>
    public float HandbrakeGrip { get; set; } = 0.3f;

    /// <summary>Below this speed in km/h the handbrake pulls harder, up to locking its wheels at a standstill.</summary>
    public float HandbrakeLockSpeedKmh { get; set; } = 30f;

    /// <summary>Share of the load that slows a rolling car with neither pedal down.</summary>
    public float RollingResistance { get; set; } = 0.06f;

    // ---- Engine and brakes

    /// <summary>The engine's peak power in kilowatts: what pushes the car once it is rolling, and its top speed.</summary>
    public float EnginePowerKw { get; set; } = 67f;

    /// <summary>The engine's torque in newton-metres: what pulls the car away from a standstill.</summary>
    public float EngineTorque { get; set; } = 120f;

    /// <summary>
    /// Newtons at the tyres for each newton-metre of the engine in the lowest gear. The gearbox is matched to the
    /// wheels, so a car's figures drive it the same on small wheels or large ones.
    /// </summary>
    public float Gearing { get; set; } = 35.2f;

    /// <summary>Share of the engine's power that reaches the tyres.</summary>
    public float DrivetrainEfficiency { get; set; } = 0.9f;

    /// <summary>The speed the engine can push the car to on the level, in km/h, where the air takes all its power.</summary>
    public float TopSpeedKmh => MathF.Cbrt(WheelPower / MathF.Max(AirDrag, 1e-3f)) * 3.6f;

    private float WheelPower => MathF.Max(EnginePowerKw, 0f) * 1000f * DrivetrainEfficiency;

    /// <summary>How fast the car backs up, in km/h.</summary>
    public float ReverseSpeedKmh { get; set; } = 18f;

    /// <summary>Braking force of all wheels together at full pedal, in newtons.</summary>
    public float BrakeForce { get; set; } = 13000f;

    /// <summary>Newtons per (m/s)² of air resistance.</summary>
    public float AirDrag { get; set; } = 0.8f;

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

    // ---- Engine sound

    /// <summary>
    /// Loops on the engine's own source (a child named "EngineSound") while <see cref="EngineRunning"/>, its pitch
    /// and volume following <see cref="Revs"/>.
    /// </summary>
    public AudioClip? EngineClip { get; set; }

    /// <summary>The engine sound's pitch at idle.</summary>
    public float IdlePitch { get; set; } = 0.75f;

    /// <summary>The engine sound's pitch flat out.</summary>
    public float FullRevsPitch { get; set; } = 2f;

    /// <summary>The speed in km/h at which the engine sounds flat out.</summary>
    public float FullRevsKmh { get; set; } = 160f;

    /// <summary>The engine sound's volume on full gas; it is quieter off the gas.</summary>
    public float EngineVolume { get; set; } = 0.5f;

    /// <summary>How fast the engine turns, 0 at idle to 1 flat out: its speed on the road, and a little more on the gas.</summary>
    public float Revs { get; private set; }

    /// <summary>The source the engine sounds on.</summary>
    public AudioSource? EngineSound => _engineSound;

    /// <summary>Whether the engine sounds now; by default while game time runs, so a pause silences it.</summary>
    protected virtual bool EngineRunning => Time.TimeScale > 0;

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
        var engine = GameObject.Scene.CreateObject("EngineSound", GameObject);
        _engineSound = engine.AddComponent<AudioSource>();
        _engineSound.Loop = true;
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
        var inputs = ReadInputs();

        var rotation = Transform.Rotation;
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var forward = Vector3.Transform(Transform.WorldForward, rotation);
        var velocity = body.Velocity;
        var forwardSpeed = Vector3.Dot(velocity, forward);
        var mass = BodyMass;

        var steerAngle = TurnSteering(inputs.Steer, forwardSpeed);
        var drive = Pedals(inputs, forwardSpeed);
        GroundedWheels = Suspension(Springs(mass), up, steerAngle);
        AntiRoll();
        Tyres(body, drive, up, forward, mass);
        ApplyAirDrag(body, velocity);
    }

    /// <summary>The driver's inputs for this step as the game adjusts them, each back in its range.</summary>
    private CarInputs ReadInputs()
    {
        var inputs = new CarInputs { Gas = _gas, Brake = _brake, Handbrake = _handbrake, Steer = _steer };
        AdjustInputs(ref inputs);
        inputs.Gas = Math.Clamp(inputs.Gas, 0f, 1f);
        inputs.Brake = Math.Clamp(inputs.Brake, 0f, 1f);
        inputs.Handbrake = Math.Clamp(inputs.Handbrake, 0f, 1f);
        inputs.Steer = Math.Clamp(inputs.Steer, -1f, 1f);
        AppliedInputs = inputs;
        return inputs;
    }

    /// <summary>Moves the front wheels towards the input and gives their angle in radians: less lock at speed.</summary>
    private float TurnSteering(float steer, float forwardSpeed)
    {
        const float dt = GameTime.FixedDeltaTime;
        _steerNow = MoveTowards(_steerNow, steer, SteerResponse * dt);
        var fade = Math.Clamp(MathF.Abs(forwardSpeed) * 3.6f / MathF.Max(SteerFadeSpeedKmh, 1f), 0f, 1f);
        return _steerNow * (MaxSteerAngle + (SteerAngleAtSpeed - MaxSteerAngle) * fade) * MathUtil.Deg2Rad;
    }

    /// <summary>What the pedals ask of the tyres at this speed.</summary>
    private Drive Pedals(in CarInputs inputs, float forwardSpeed)
    {
        var engine = DriveForce(inputs, forwardSpeed, out var brake);
        var driven = 0;
        for (var i = 0; i < _wheels.Count; i++) if (_wheels[i].Driven) driven++;
        var coasting = inputs.Gas == 0 && inputs.Brake == 0;
        var held = coasting && MathF.Abs(forwardSpeed) < StoppedSpeed;
        return new Drive(engine, brake, driven, coasting, held, inputs.Handbrake);
    }

    /// <summary>The engine's push along the heading (negative backing up) and the brakes' force, in newtons.</summary>
    private float DriveForce(in CarInputs inputs, float forwardSpeed, out float brakeForce)
    {
        // The lowest gear's pull until the engine's power runs out: the higher gears trade force for speed.
        var pull = MathF.Max(EngineTorque, 0f) * Gearing;
        var full = MathF.Min(pull, WheelPower / MathF.Max(MathF.Abs(forwardSpeed), 0.1f));
        var reverseTop = MathF.Max(ReverseSpeedKmh, 1f) / 3.6f;
        var drive = 0f;
        brakeForce = 0f;
        if (inputs.Gas > 0)
        {
            if (forwardSpeed < -StoppedSpeed) brakeForce += BrakeForce * inputs.Gas;
            else drive += full * inputs.Gas;
        }
        if (inputs.Brake > 0)
        {
            if (forwardSpeed > StoppedSpeed) brakeForce += BrakeForce * inputs.Brake;
            // Backing up is gentle: half the engine, fading out at the reverse speed.
            else drive -= 0.5f * pull * inputs.Brake * MathF.Max(0f, 1f - MathF.Max(-forwardSpeed, 0f) / reverseTop);
        }
        return drive;
    }

    // Never zero, so a massless body still settles and grips.
    private float BodyMass => _body != null ? MathF.Max(_body.Mass, 1f) : 1f;

    /// <summary>The springs' geometry for the body's mass, shared by the physics step and the wheel models.</summary>
    private SpringSetup Springs(float mass)
    {
        var travel = MathF.Max(SuspensionTravel, 0.01f);
        var restLength = MathF.Max(SuspensionRestLength, travel);
        var count = _wheels.Count;
        // The mount sits so that the car's own weight presses each spring to where the wheel was placed.
        var settled = count == 0 ? 0f : MathF.Min(mass * Gravity / (count * MathF.Max(SpringStiffness, 1f)), travel * 0.8f);
        return new SpringSetup(travel, restLength, settled);
    }

    /// <summary>Casts every wheel's ray and takes its spring's load; gives how many wheels touch the ground.</summary>
    private int Suspension(in SpringSetup springs, Vector3 up, float steerAngle)
    {
        var grounded = 0;
        var count = _wheels.Count;
        for (var i = 0; i < count; i++)
        {
            var wheel = _wheels[i];
            wheel.SteerAngle = wheel.Front ? steerAngle : 0f;
            if (CastWheel(i, wheel, springs, up)) grounded++;
        }
        return grounded;
    }

    /// <summary>
    /// One wheel's ray down from its mount: off the ground the wheel hangs free; on it, the spring's load goes into
    /// <see cref="_load"/> and the ground's normal into <see cref="_normal"/>.
    /// </summary>
    private bool CastWheel(int i, CarWheel wheel, in SpringSetup springs, Vector3 up)
    {
        var mount = Transform.TransformPoint(wheel.LocalPosition + Vector3.UnitY * springs.MountHeight);
        var reach = springs.RestLength + wheel.Radius;
        _load[i] = 0f;
        if (!GameObject.Scene.Physics.Raycast(mount, -up, out var hit, reach))
        {
            wheel.Touching = null;
            wheel.Grounded = false;
            wheel.Compression = 0f;
            wheel.LastLength = float.NaN;
            wheel.ContactPoint = mount - up * reach;
            return false;
        }
        if (wheel.Touching != hit.Collider)
        {
            wheel.Touching = hit.Collider;
            OnWheelContact(wheel, hit.Collider);
        }
        _load[i] = SpringLoad(wheel, hit.Distance - wheel.Radius, springs);
        wheel.Grounded = true;
        wheel.ContactPoint = hit.Point;
        _normal[i] = hit.Normal.LengthSquared() > 0.5f ? hit.Normal : up;
        return true;
    }

    /// <summary>What the spring, its damper and its bump stop push with at this length, in newtons.</summary>
    private float SpringLoad(CarWheel wheel, float length, in SpringSetup springs)
    {
        const float dt = GameTime.FixedDeltaTime;
        var speed = float.IsNaN(wheel.LastLength) ? 0f : (wheel.LastLength - length) / dt;
        wheel.LastLength = length;
        var pressed = springs.RestLength - length;
        // Past its travel the spring is on its bump stop: much stiffer, so the body never sits on its floor.
        var minLength = springs.MinLength;
        var bump = length < minLength ? (minLength - length) * SpringStiffness * 6f : 0f;
        wheel.Compression = Math.Clamp(pressed, 0f, springs.Travel);
        return MathF.Max(0f, pressed * SpringStiffness + speed * DamperStrength + bump);
    }

    /// <summary>The anti-roll bar moves load towards the side pressed in further.</summary>
    private void AntiRoll()
    {
        var count = _wheels.Count;
        for (var i = 0; i + 1 < count; i += 2)
        {
            var a = _wheels[i];
            var b = _wheels[i + 1];
            if (!a.Grounded || !b.Grounded) continue;
            var shift = (a.Compression - b.Compression) * AntiRollStiffness;
            _load[i] = MathF.Max(0f, _load[i] + shift);
            _load[i + 1] = MathF.Max(0f, _load[i + 1] - shift);
        }
    }

    private void Tyres(Rigidbody body, in Drive drive, Vector3 up, Vector3 forward, float mass)
    {
        const float dt = GameTime.FixedDeltaTime;
        var count = _wheels.Count;
        var wheelMass = mass / count;
        var grip = GripResponse * wheelMass / dt;
        for (var i = 0; i < count; i++)
        {
            var wheel = _wheels[i];
            // A wheel in the air keeps spinning down slowly.
            if (!wheel.Grounded) Roll(wheel, wheel.RollSpeed * 0.98f, 0f);
            else Tyre(body, wheel, _load[i], _normal[i], drive, up, forward, grip);
        }
    }

    /// <summary>
    /// A grounded tyre's spring load, grip, drive and brake, pushed into the body where it touches the ground.
    /// <paramref name="grip"/> is the force per m/s of the tyre's speed that its grip answers with.
    /// </summary>
    private void Tyre(Rigidbody body, CarWheel wheel, float load, Vector3 normal, in Drive drive, Vector3 up,
        Vector3 forward, float grip)
    {
        var point = wheel.ContactPoint;
        var (along, across) = TyreAxes(wheel.SteerAngle, normal, up, forward);
        var pointVelocity = body.GetPointVelocity(point);
        var rolling = Vector3.Dot(pointVelocity, along);
        var sliding = Vector3.Dot(pointVelocity, across);

        var locked = !wheel.Front && drive.Handbrake > 0f;
        var longForce = locked
            ? HandbrakePull(rolling, load, grip, drive.Handbrake) : DriveAndBrake(wheel, rolling, load, grip, drive);
        var sideForce = -sliding * grip;
        LimitToGrip(ref longForce, ref sideForce, load, locked ? drive.Handbrake : 0f);

        var force = up * load + along * longForce + across * sideForce;
        body.AddForceAtPosition(force, point);
        Roll(wheel, locked ? 0f : rolling, sliding);
    }

    /// <summary>A held rear tyre's pull against its rolling: gentle at speed, a lock when nearly stopped.</summary>
    private float HandbrakePull(float rolling, float load, float grip, float share)
    {
        var slow = 1f - Math.Clamp(MathF.Abs(rolling) * 3.6f / MathF.Max(HandbrakeLockSpeedKmh, 1f), 0f, 1f);
        var pull = (HandbrakeGrip + (SlideGrip - HandbrakeGrip) * slow) * load * share;
        return -MathF.Sign(rolling) * MathF.Min(pull, MathF.Abs(rolling) * grip);
    }

    /// <summary>The way the tyre rolls and the way it slides, both along the ground it stands on.</summary>
    private static (Vector3 Along, Vector3 Across) TyreAxes(float steerAngle, Vector3 normal, Vector3 up, Vector3 forward)
    {
        var heading = steerAngle == 0f
            ? forward
            : Vector3.Transform(forward, Quaternion.CreateFromAxisAngle(up, -steerAngle));
        var along = heading - normal * Vector3.Dot(heading, normal);
        along = along.LengthSquared() > 1e-8f ? Vector3.Normalize(along) : forward;
        return (along, Vector3.Cross(along, normal));
    }

    /// <summary>A rolling tyre's force along itself: its share of the engine, the brakes, and what stops a car let go.</summary>
    private float DriveAndBrake(CarWheel wheel, float rolling, float load, float grip, in Drive drive)
    {
        var longForce = wheel.Driven && drive.DrivenWheels > 0 ? drive.Engine / drive.DrivenWheels : 0f;
        var brake = drive.Brake / _wheels.Count;
        if (brake > 0) longForce -= MathF.Sign(rolling) * MathF.Min(brake, MathF.Abs(rolling) * grip);
        if (drive.Held)
        {
            longForce -= rolling * grip;
        }
        else if (drive.Coasting)
        {
            longForce -= MathF.Sign(rolling) * MathF.Min(RollingResistance * load, MathF.Abs(rolling) * grip);
        }
        return longForce;
    }

    /// <summary>
    /// The tyre's limit: an ellipse of its two grips, shrunk towards sliding grip by <paramref name="lockShare"/>, the
    /// share of the handbrake that locks it.
    /// </summary>
    private void LimitToGrip(ref float longForce, ref float sideForce, float load, float lockShare)
    {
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
    }

    /// <summary>What the wheel's model shows: how fast it rolls, how much it slides, and its spin.</summary>
    private static void Roll(CarWheel wheel, float rollSpeed, float sideSlip)
    {
        const float dt = GameTime.FixedDeltaTime;
        wheel.RollSpeed = rollSpeed;
        wheel.SideSlip = sideSlip;
        wheel.SpinAngle = WrapAngle(wheel.SpinAngle - wheel.RollSpeed / wheel.Radius * dt);
    }

    private void ApplyAirDrag(Rigidbody body, Vector3 velocity)
    {
        var airSpeed = velocity.Length();
        if (airSpeed > 0.01f) body.AddForce(-velocity * (airSpeed * AirDrag));
    }

    protected internal override void Update()
    {
        WheelModels();
        SoundEngine();
    }

    private void SoundEngine()
    {
        var source = _engineSound;
        if (source == null) return;
        if (EngineClip == null || !EngineRunning)
        {
            if (source.IsPlaying) source.Stop();
            return;
        }
        // Revs follow the road speed, the pedal adding a little, and settle over a fraction of a second.
        var road = MathF.Sqrt(Math.Clamp(MathF.Abs(ForwardSpeed) * 3.6f / MathF.Max(FullRevsKmh, 1f), 0f, 1f));
        var gas = AppliedInputs.Gas;
        var target = Math.Clamp(road * 0.85f + gas * 0.15f, 0f, 1f);
        Revs += (target - Revs) * (1f - MathF.Exp(-RevsResponse * Time.DeltaTime));
        source.Pitch = IdlePitch + (FullRevsPitch - IdlePitch) * Revs;
        source.Volume = EngineVolume * (0.55f + 0.45f * MathF.Max(gas, Revs));
        if (!source.IsPlaying)
        {
            source.Clip = EngineClip;
            source.Play();
        }
    }

    private const float RevsResponse = 8f;

    private void WheelModels()
    {
        var t = Transform;
        var rotation = t.Rotation;
        var springs = Springs(BodyMass);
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
                ? Math.Clamp(wheel.LastLength, springs.MinLength, springs.RestLength)
                : springs.RestLength;
            var local = wheel.LocalPosition + Vector3.UnitY * (springs.MountHeight - length);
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

    /// <summary>
    /// Where the springs are mounted and how far they move: <see cref="Settled"/> is how far the car's weight presses
    /// each one in at rest.
    /// </summary>
    private readonly record struct SpringSetup(float Travel, float RestLength, float Settled)
    {
        /// <summary>The length at which the spring meets its bump stop.</summary>
        public float MinLength => RestLength - Travel;

        /// <summary>How far above the wheel's placed centre its mount sits.</summary>
        public float MountHeight => RestLength - Settled;
    }

    /// <summary>
    /// What the pedals ask of the tyres in one step: the engine's and the brakes' force in newtons (shared by the
    /// driven wheels and by all), whether neither pedal is down and, if so, whether the car is slow enough to hold.
    /// </summary>
    private readonly record struct Drive(float Engine, float Brake, int DrivenWheels, bool Coasting, bool Held,
        float Handbrake);
}
