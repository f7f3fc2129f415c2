/*
 * Drives a CarController over flat ground in whole frames and checks speed, steering, braking,
 * rest, impacts, wheel models, allocations and the righting of a fallen car. TestTrack builds the
 * scene and hands out the car and its body; a test sets Gas, Brake, Steer or Handbrake, which stay
 * as set until changed, and then lets time pass with Seconds, Until or single steps. Tests on the
 * track first let at least a second go by, so that the car rests on its springs before anything is
 * measured.
 */
using System.Numerics;
using Deskrunner.Platform.Audio;
using Deskrunner.Platform.Core;
using Deskrunner.Platform.Physics;
using Deskrunner.Platform.Vehicles;
using Deskrunner.Tests.Support;
using Xunit;

namespace Deskrunner.Tests.Platform;

/// <summary>A small car on a large flat ground, driven through whole frames at 60 a second.</summary>
internal sealed class TestTrack
{
    /// <summary>
    /// Wheels sit this far to either side of the car's origin and Axle before and behind it, in
    /// metres.
    /// </summary>
    public const float HalfTrack = 0.8f;
    public const float Axle = 1.2f;
    public const float Radius = 0.34f;
    /// <summary>
    /// Height of the car's origin at rest. The wheel centres hang 0.44 - 0.34 = 0.10 m below it,
    /// which puts the bottom of the tyres at y = 0.
    /// </summary>
    public const float CentreHeight = 0.44f;

    public static readonly AudioClip Knock = new("knock", SoundKind.Impact, 0.4f);

    /// <summary>
    /// Looks the car up by its name, so the scene must be loaded and hold an object called "car".
    /// </summary>
    private TestTrack(FrameStepper game)
    {
        Game = game;
        Car = game.Scene.Find("car")!.GetComponent<CarController>()!;
        Body = Car.GetComponent<Rigidbody>()!;
    }

    public FrameStepper Game { get; }
    public CarController Car { get; }
    public Rigidbody Body { get; }
    public Transform Transform => Car.Transform;
    public Vector3 Position => Car.Transform.Position;

    /// <summary>The car facing -Z at the origin; <paramref name="extra"/> adds to the scene (walls, a camera).</summary>
    public static TestTrack Build(Action<Scene>? extra = null, float dropHeight = 0f)
    {
        var game = new FrameStepper().WithScene("track", s =>
        {
            var ground = s.CreateObject("ground");
            // A box 1 m thick centred half a metre down has its top at y = 0, the level the
            // heights in the tests count from. It reaches 1500 m ahead, enough for the longest
            // run: 40 s at 110 km/h are about 1220 m.
            ground.Transform.Position = new Vector3(0, -0.5f, 0);
            ground.AddComponent<BoxCollider>().Size = new Vector3(3000, 1, 3000);

            var car = s.CreateObject("car");
            car.Transform.Position = new Vector3(0, CentreHeight + dropHeight, 0);
            var rb = car.AddComponent<Rigidbody>();
            rb.IsKinematic = false;
            rb.Mass = 1200;
            rb.LinearDamping = 0.01f;
            rb.AngularDamping = 0.5f;
            var hull = car.AddComponent<BoxCollider>();
            hull.Size = new Vector3(1.7f, 1.2f, 3.6f);
            // Raises the hull so that its underside is 0.42 - 0.6 = -0.18 m from the origin, 0.26
            // m above the ground at rest. The wheels carry the car, not the box.
            hull.Center = new Vector3(0, 0.42f, 0);
            var controller = car.AddComponent<CarController>();
            controller.ImpactClip = Knock;
            var y = Radius - CentreHeight;
            for (var i = 0; i < 4; i++)
            {
                var wheel = s.CreateObject("Wheel" + i, car);
                // Even numbers are on the left and the first two in front, so 0 is front left, 1
                // front right, 2 rear left and 3 rear right. Tests that read Wheels[0] as a front
                // wheel and Wheels[2] as a rear one depend on this order.
                wheel.Transform.LocalPosition = new Vector3(i % 2 == 0 ? -HalfTrack : HalfTrack, y, i < 2 ? -Axle : Axle);
                controller.AddWheel(wheel.Transform.LocalPosition, Radius, front: i < 2, wheel.Transform);
            }
            // Runs while the scene is still being built, so that what it adds is loaded together
            // with the car.
            extra?.Invoke(s);
        }).Load("track");
        return new TestTrack(game);
    }

    /// <summary>
    /// Returns the track itself so that building and settling fit in one expression.
    /// </summary>
    public TestTrack Seconds(float seconds)
    {
        Game.StepSeconds(seconds);
        return this;
    }

    /// <summary>Frames until <paramref name="done"/> holds, at most <paramref name="seconds"/>; the time it took.</summary>
    public float Until(Func<bool> done, float seconds) =>
        Driving.SecondsUntil(Game, done, seconds, () => $"at {Position}, {Car.SpeedKmh:0.0} km/h");

    /// <summary>Heading in degrees from north (-Z), clockwise seen from above (east, to the right, is +90).</summary>
    public float HeadingDegrees => Driving.HeadingDegrees(Transform);
}

public sealed class CarControllerTests
{
    [Fact]
    public void FullGasReachesTownSpeedsInAFewSecondsAndTopsOutBelowTheTopSpeed()
    {
        var track = TestTrack.Build().Seconds(1);
        track.Car.Gas = 1;
        var to60 = track.Until(() => track.Car.SpeedKmh >= 60, 8);
        // The lower bound matters as well: a car that shoots to 60 km/h in under two seconds
        // fails.
        Assert.InRange(to60, 2f, 8f);
        track.Seconds(40);
        Assert.InRange(track.Car.SpeedKmh, 110f, track.Car.TopSpeedKmh);
        // Straight on: it went north and stayed on its wheels.
        Assert.InRange(track.HeadingDegrees, -1f, 1f);
        Assert.Equal(4, track.Car.GroundedWheels);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void SteeringAtSpeedTurnsTheWayItIsToldAndKeepsTheCarUpright(float steer)
    {
        var track = TestTrack.Build().Seconds(1);
        track.Car.Gas = 1;
        track.Until(() => track.Car.SpeedKmh >= 70, 10);
        track.Car.Steer = steer;
        track.Seconds(1.5f);
        // Multiplying by the steer folds both cases into one: a heading of -30 after steering -1
        // gives 30, while a turn the wrong way comes out negative.
        Assert.True(track.HeadingDegrees * steer > 20, $"heading {track.HeadingDegrees:0.0} after steering {steer}");
        // 0.97 is the cosine of about 14 degrees, the furthest the car may lean.
        Assert.True(Vector3.Dot(track.Transform.Up, Vector3.UnitY) > 0.97f, $"leaning, up is {track.Transform.Up}");
        Assert.Equal(4, track.Car.GroundedWheels);
    }

    [Fact]
    public void AHeldTurnAtFullGasGoesRoundWithoutFlippingOrSinking()
    {
        var track = TestTrack.Build().Seconds(1);
        track.Car.Gas = 1;
        track.Car.Steer = 1;
        var lowest = float.MaxValue;
        var leastUp = 1f;
        // Looks at every frame of the 12 seconds, since a car that tipped or sank and then
        // recovered would pass a check made only at the end.
        for (var i = 0; i < 12 * GameTime.FramesPerSecond; i++)
        {
            track.Game.Step();
            lowest = MathF.Min(lowest, track.Position.Y);
            leastUp = MathF.Min(leastUp, Vector3.Dot(track.Transform.Up, Vector3.UnitY));
        }
        Assert.True(leastUp > 0.95f, $"leaned to {leastUp}");
        Assert.InRange(lowest, TestTrack.CentreHeight - 0.15f, TestTrack.CentreHeight + 0.1f);
        Assert.True(track.Car.SpeedKmh > 20, $"{track.Car.SpeedKmh} km/h");
    }

    [Fact]
    public void TheHandbrakeAtSpeedSlidesTheTailOut()
    {
        var track = TestTrack.Build().Seconds(1);
        track.Car.Gas = 1;
        track.Until(() => track.Car.SpeedKmh >= 70, 10);
        track.Car.Gas = 0;
        track.Car.Steer = 0.4f;
        track.Car.Handbrake = 1;
        var mostSlip = 0f;
        var widestAngle = 0f;
        for (var i = 0; i < 90; i++)
        {
            track.Game.Step();
            // The sign of the slip depends on the side the tail goes to, so only its size counts.
            mostSlip = MathF.Max(mostSlip, MathF.Abs(track.Car.Wheels[2].SideSlip));
            // The angle between where the car goes and where it points. Below 2 m/s the direction
            // of travel means little and a zero vector cannot be normalised; the clamp keeps a
            // rounding error just above 1 from making Acos return NaN.
            var v = track.Body.Velocity;
            if (v.Length() > 2)
                widestAngle = MathF.Max(widestAngle,
                    MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(v), track.Transform.Forward), -1, 1)) * MathUtil.Rad2Deg);
        }
        Assert.True(mostSlip > 3, $"the rear wheels slid sideways at most {mostSlip:0.0} m/s");
        Assert.True(widestAngle > 20, $"the car pointed at most {widestAngle:0.0} degrees off its course");
        // The handbrake is still on, and it locks the rear wheel completely rather than slowing
        // it.
        Assert.Equal(0f, track.Car.Wheels[2].RollSpeed);
    }

    [Fact]
    public void BrakingFromSixtyStopsTheCarShortAndItStaysStoppedOnceLetGo()
    {
        var track = TestTrack.Build().Seconds(1);
        track.Car.Gas = 1;
        track.Until(() => track.Car.SpeedKmh >= 60, 8);
        track.Car.Gas = 0;
        track.Car.Brake = 1;
        var from = track.Position;
        track.Until(() => track.Car.SpeedKmh < 1, 5);
        var distance = Vector3.Distance(from, track.Position);
        // 60 km/h is 16.7 m/s, so stopping in 8 to 25 m means braking at roughly 17 to 5.6 m/s².
        Assert.InRange(distance, 8f, 25f);

        // Let go as soon as the car is below 1 km/h, because a brake held at a standstill drives
        // it backwards.
        track.Car.Brake = 0;
        track.Seconds(1);
        var stopped = track.Position;
        track.Seconds(3);
        Assert.True(Vector3.Distance(stopped, track.Position) < 0.01f, $"crept from {stopped} to {track.Position}");
    }

    [Fact]
    public void BrakeAtAStandstillBacksUpSlowlyAndGasWhileRollingBackBrakes()
    {
        var track = TestTrack.Build().Seconds(1);
        track.Car.Brake = 1;
        track.Seconds(4);
        // ForwardSpeed carries a sign and is negative in reverse, while SpeedKmh is positive
        // either way.
        Assert.True(track.Car.ForwardSpeed < -2, $"forward speed {track.Car.ForwardSpeed}");
        Assert.InRange(track.Car.SpeedKmh, 5f, track.Car.ReverseSpeedKmh);
        // The car faces -Z, so backing up takes it towards +Z.
        Assert.True(track.Position.Z > 3, $"at {track.Position}");

        track.Car.Brake = 0;
        track.Car.Gas = 1;
        track.Until(() => track.Car.ForwardSpeed > 0, 2);
    }

    [Fact]
    public void LeftAloneTheCarSettlesOnItsSpringsAndStaysStill()
    {
        // Dropped from 0.3 m above its resting height, so that the springs have something to
        // absorb before the three seconds are up.
        var track = TestTrack.Build(dropHeight: 0.3f).Seconds(3);
        var settled = track.Position;
        var rotation = track.Transform.Rotation;
        track.Seconds(5);

        Assert.True(Vector3.Distance(settled, track.Position) < 0.001f, $"moved from {settled} to {track.Position}");
        // A quaternion and its negative are the same rotation, so the dot product may come out
        // near -1 as well as near 1.
        Assert.True(MathF.Abs(Quaternion.Dot(rotation, track.Transform.Rotation)) > 0.99999f);
        // The suspension carries it at the height it was built for, every wheel on the ground.
        Assert.InRange(track.Position.Y, TestTrack.CentreHeight - 0.02f, TestTrack.CentreHeight + 0.02f);
        Assert.Equal(4, track.Car.GroundedWheels);
        Assert.True(track.Body.Velocity.Length() < 0.01f);
    }

    [Fact]
    public void DrivenIntoAWallTheCarStopsInFrontOfItWithAKnockAndSparks()
    {
        var track = TestTrack.Build(s =>
        {
            var wall = s.CreateObject("wall");
            wall.Transform.Position = new Vector3(0, 1.5f, -40);
            wall.AddComponent<BoxCollider>().Size = new Vector3(30, 3, 1);
        }).Seconds(1);
        track.Car.Gas = 1;
        track.Seconds(8);

        // The near face of the wall is at -39.5 and the hull reaches 1.8 m ahead of the origin.
        // Using 1.7 allows the nose to press 0.1 m into the wall: the origin must stay short of
        // -37.8.
        Assert.True(track.Position.Z > -40 + 0.5f + 1.7f, $"the car is at {track.Position}");
        Assert.True(track.Car.SpeedKmh < 10, $"{track.Car.SpeedKmh} km/h against the wall");
        Assert.Contains(track.Game.Audio.Lines(), l => l.Contains("knock"));
        Assert.True(track.Car.LastImpactAt > 0);
        var sparks = track.Car.Sparks!;
        // The sparks belong at the point of contact, near the wall's face at -39.5, and not at the
        // car's origin.
        Assert.InRange(sparks.Transform.Position.Z, -41f, -38f);
    }

    [Fact]
    public void WheelModelsSteerWithTheFrontWheelsAndSpinAsTheyRoll()
    {
        var track = TestTrack.Build().Seconds(1);
        var front = track.Car.Wheels[0].Visual!;
        var rear = track.Car.Wheels[2].Visual!;
        track.Car.Gas = 1;
        track.Car.Steer = 1;
        track.Seconds(0.5f);
        var spin0 = track.Car.Wheels[2].SpinAngle;
        track.Game.Step(3);
        Assert.NotEqual(spin0, track.Car.Wheels[2].SpinAngle);

        // Seen from the car, a front wheel's rolling direction turns right; a rear one's stays straight ahead.
        var inverse = Quaternion.Inverse(track.Transform.Rotation);
        // Taking the car's rotation off leaves the wheel's own. The axle is the direction to look
        // at because spinning about it does not move it, so only steering shows.
        var frontAxle = Vector3.Transform(Vector3.UnitX, inverse * front.Rotation);
        var rearAxle = Vector3.Transform(Vector3.UnitX, inverse * rear.Rotation);
        // Turning right swings the right end of the axle back, towards +Z; 0.1 is a steering angle
        // of about 6 degrees.
        Assert.True(frontAxle.Z > 0.1f, $"front wheel axle {frontAxle}");
        Assert.True(MathF.Abs(rearAxle.Z) < 0.01f, $"rear wheel axle {rearAxle}");
        // The tyre sits on the ground.
        Assert.InRange(rear.Position.Y, TestTrack.Radius - 0.05f, TestTrack.Radius + 0.05f);
    }

    [Fact]
    public void DrivingAllocatesNothingOnceWarmedUp()
    {
        var track = TestTrack.Build().Seconds(1);
        track.Car.Gas = 1;
        track.Car.Steer = 0.3f;
        // Warms up first, so that what is allocated once on first use is not counted against the
        // steady frames.
        track.Seconds(3);
        SteadyAllocation.AssertNone(() =>
        {
            // Sets the inputs afresh, because the block ends with both brakes on and the wheel
            // hard over; run again, it starts from the same inputs.
            track.Car.Gas = 1;
            track.Car.Handbrake = track.Car.Brake = 0;
            track.Car.Steer = 0.3f;
            for (var i = 0; i < 300; i++)
            {
                // Each change holds to the end, so the frames cover plain driving, the handbrake
                // alone, both brakes together and a sudden steer the other way.
                if (i == 100) track.Car.Handbrake = 1;
                if (i == 150) track.Car.Brake = 1;
                if (i == 250) track.Car.Steer = -1;
                track.Game.Step();
            }
        }, "300 frames of driving");
    }

    [Fact]
    public void AGameCanOverrideTheDriver()
    {
        // Builds its own scene, since the track always puts a plain CarController on its car.
        var game = new FrameStepper().WithScene("t", s =>
        {
            var ground = s.CreateObject("ground");
            ground.Transform.Position = new Vector3(0, -0.5f, 0);
            ground.AddComponent<BoxCollider>().Size = new Vector3(200, 1, 200);
            var car = s.CreateObject("car");
            car.Transform.Position = new Vector3(0, 0.44f, 0);
            var rb = car.AddComponent<Rigidbody>();
            rb.IsKinematic = false;
            rb.Mass = 1200;
            car.AddComponent<BoxCollider>().Size = new Vector3(1.7f, 1.2f, 3.6f);
            var held = car.AddComponent<ParkedCar>();
            for (var i = 0; i < 4; i++)
                held.AddWheel(new Vector3(i % 2 == 0 ? -0.8f : 0.8f, -0.1f, i < 2 ? -1.2f : 1.2f), 0.34f, i < 2);
        }).Load("t");
        var parked = game.Find<ParkedCar>();
        game.StepSeconds(0.5f);
        parked.Gas = 1;
        game.StepSeconds(2);
        // Gas was set to 1 from outside, yet 0 is what was applied: the override has its say after
        // the driver's inputs are read.
        Assert.Equal(0f, parked.AppliedInputs.Gas);
        Assert.Equal(1f, parked.AppliedInputs.Handbrake);
        Assert.True(parked.SpeedKmh < 0.5f);
    }

    private sealed class ParkedCar : CarController
    {
        /// <summary>
        /// Changing the inputs through the reference is what takes effect; the Gas and Handbrake
        /// properties themselves are left alone.
        /// </summary>
        protected override void AdjustInputs(ref CarInputs inputs)
        {
            inputs.Gas = 0;
            inputs.Handbrake = 1;
        }
    }
}

/// <summary>
/// Checks that a car lying still off its wheels is put back on them once, after a wait, and that
/// hard cornering does not set this off.
/// </summary>
public sealed class CarRightingTests
{
    [Theory]
    [InlineData(90f, 0f)]   // on its side
    [InlineData(180f, 0f)]  // on its roof
    [InlineData(90f, 35f)]  // on its side, turned away from north
    public void ACarLyingStillOffItsWheelsIsSetBackOnThemKeepingItsHeading(float rollDegrees, float headingDegrees)
    {
        var track = TestTrack.Build().Seconds(1);
        // Headings count clockwise seen from above while a positive rotation about Y goes the
        // other way, hence the minus.
        var heading = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -headingDegrees * MathUtil.Deg2Rad);
        // The right-hand factor applies first: the car rolls about its own length and is then
        // turned to its heading.
        track.Transform.Rotation = heading * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, rollDegrees * MathUtil.Deg2Rad);
        // Makes room for the hull. On its roof it reaches 0.42 + 0.6 = 1.02 m below the origin,
        // which this lifts to about 1.04 m.
        track.Transform.Position += Vector3.UnitY * 0.6f;
        track.Car.Gas = 1;

        track.Seconds(1);
        // One second is too short: the car must have lain there for longer before it is set back,
        // which then has to happen within three more.
        Assert.Equal(0, track.Car.TimesRighted);
        track.Until(() => track.Car.TimesRighted == 1, 3);
        track.Seconds(2);

        Assert.Equal(4, track.Car.GroundedWheels);
        Assert.True(track.Transform.Up.Y > 0.99f, $"up {track.Transform.Up}");
        Assert.InRange(track.HeadingDegrees, headingDegrees - 3, headingDegrees + 3);
        // Still one: the car is not picked up again after it has landed. The gas held since the
        // start now drives it.
        Assert.Equal(1, track.Car.TimesRighted);
        // And it drives again.
        Assert.True(track.Car.SpeedKmh > 10, $"{track.Car.SpeedKmh} km/h");
    }

    [Fact]
    public void ACarThatOnlyLeansInATurnIsLeftAlone()
    {
        var track = TestTrack.Build().Seconds(1);
        track.Car.Gas = 1;
        track.Car.Steer = 1;
        // Far longer than the four seconds in which a fallen car is righted, so a lean mistaken
        // for a fall would have been counted.
        track.Seconds(12);
        Assert.Equal(0, track.Car.TimesRighted);
    }
}
