/*
 * Drives cars by index on a ProvingGround and compares what the physics gives with the figures in
 * CarSelectionScene.Cars and TopSpeedKmh. A test sets Gas, Brake, Steer or Handbrake on the car,
 * then advances the simulation by whole seconds or with Until, which runs to a condition within a
 * time limit and returns the seconds taken. Controls keep their values between calls, so each
 * phase of a manoeuvre has to reset the ones it no longer wants. Each run starts on a fresh
 * ground.
 */
using Deskrunner.Game.Scenes.FrontEnd;
using Deskrunner.Platform.Core;
using Deskrunner.Tests.Support;
using Xunit;

namespace Deskrunner.Tests.Game;

/// <summary>The player's cars drive as their figures on the car selection say.</summary>
public sealed class CarFiguresTests
{
    /// <summary>
    /// Brings an angle into -180 up to but not including 180, so that headings on either side of
    /// the seam subtract properly: 190 becomes -170, and -190 becomes 170.
    /// </summary>
    private static float Wrap(float degrees) => degrees - 360f * MathF.Floor((degrees + 180f) / 360f);

    private static (float To50, float To80) Sprint(int index)
    {
        var ground = ProvingGround.For(index);
        ground.Car.Gas = 1;
        var to50 = ground.Until(() => ground.Car.SpeedKmh >= 50, 10);
        // The second wait starts where the first ended, so the two are added to give the time from
        // standstill to 80.
        return (to50, to50 + ground.Until(() => ground.Car.SpeedKmh >= 80, 15));
    }

    [Fact]
    public void TheFirstCarPullsAwayAsItAlwaysHasAndWeighsWhatItsLabelSays()
    {
        var ground = ProvingGround.For(0);
        Assert.Equal(950f, ground.Body.Mass);
        var (to50, to80) = Sprint(0);
        Assert.InRange(to50, 3.0f, 3.5f);
        Assert.InRange(to80, 5.5f, 6.5f);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 3)]
    [InlineData(2, 4)]
    [InlineData(3, 5)]
    [InlineData(5, 6)]
    [InlineData(0, 7)]
    public void TheDearerCarIsAtLeastAsQuickOffTheLineAndHasTheHigherTopSpeed(int cheaper, int dearer)
    {
        // Guards the test data: if prices were reordered, the comparison below would no longer be
        // of a cheaper car with a dearer one.
        Assert.True(CarSelectionScene.Cars[dearer].price > CarSelectionScene.Cars[cheaper].price);
        var slow = Sprint(cheaper);
        var quick = Sprint(dearer);
        // Equal sprint times are accepted here, whereas the top speed below must be strictly
        // higher.
        Assert.True(quick.To50 <= slow.To50 && quick.To80 <= slow.To80, $"car {dearer} {quick} against car {cheaper} {slow}");
        Assert.True(ProvingGround.For(dearer).Car.TopSpeedKmh > ProvingGround.For(cheaper).Car.TopSpeedKmh);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    public void FullGasTopsOutAtTheSpeedThePowerAndTheAirAllowAndStaysOnItsWheels(int index)
    {
        var ground = ProvingGround.For(index);
        ground.Car.Gas = 1;
        for (var second = 0; second < 80; second++)
        {
            ground.Game.StepSeconds(1);
            // Back to the start of the ground, still at speed: a top speed takes kilometres to reach.
            var at = ground.Car.Transform.Position;
            // The car drives towards negative Z, so at -1510 it is put back to 990. Only the
            // position changes, which keeps the run going without a new start.
            if (at.Z < -1500) ground.Car.Transform.Position = at with { Z = at.Z + 2500 };
        }
        // Reaching nine tenths of the stated top speed is enough, but exceeding it fails.
        Assert.InRange(ground.Car.SpeedKmh, ground.Car.TopSpeedKmh * 0.9f, ground.Car.TopSpeedKmh);
        Assert.Equal(4, ground.Car.GroundedWheels);
        Assert.True(ground.Car.Transform.Up.Y > 0.99f);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    public void BrakingFromEightyStopsEveryCarAlike(int index)
    {
        var ground = ProvingGround.For(index);
        ground.Car.Gas = 1;
        ground.Until(() => ground.Car.SpeedKmh >= 80, 15);
        ground.Car.Gas = 0;
        ground.Car.Brake = 1;
        var from = ground.Car.SpeedKmh / 3.6f;
        var seconds = ground.Until(() => ground.Car.SpeedKmh < 5, 5);
        // Average deceleration in metres per second squared. From 80 to 5 km/h is about 20.8 m/s,
        // so the stop has to take roughly 2.1 to 2.8 seconds for either car.
        Assert.InRange((from - 5 / 3.6f) / seconds, 7.5f, 10f);
    }

    [Theory]
    [InlineData(0, 0f)]
    [InlineData(0, 1f)]
    [InlineData(4, 0f)] // the open buggy, its wheels out past its narrow tub
    [InlineData(7, 0f)]
    public void AHandbrakeSlideAtFullLockIsHeldAndCaughtWithCounterSteer(int index, float gas)
    {
        var ground = ProvingGround.For(index);
        ground.Car.Gas = 1;
        ground.Until(() => ground.Car.SpeedKmh >= 48, 10);
        ground.Car.Gas = gas;
        ground.Car.Steer = 1;
        ground.Car.Handbrake = 1;
        var start = ground.HeadingDegrees;
        ground.Game.StepSeconds(1);
        var yaw = Wrap(ground.HeadingDegrees - start);
        // The lower bound proves that the car really slides round; the upper one that it does not
        // spin.
        Assert.InRange(yaw, 30f, 120f);

        // Let go and steer the way the car is going until it goes the way it points.
        ground.Car.Handbrake = 0;
        ground.Car.Gas = 0.5f;
        var caught = ground.Until(() =>
        {
            var v = ground.Body.Velocity;
            // Slip is the direction of travel minus the heading. Negating Z makes straight ahead,
            // towards negative Z, zero degrees, and positive X a positive angle.
            var slip = Wrap(MathF.Atan2(v.X, -v.Z) * MathUtil.Rad2Deg - ground.HeadingDegrees);
            // Steering grows with the slip up to full lock at 20 degrees; a slip of 10 steers by
            // half.
            ground.Car.Steer = Math.Clamp(slip / 20f, -1f, 1f);
            var yawRate = MathF.Abs(ground.Body.AngularVelocity.Y) * MathUtil.Rad2Deg;
            // Small slip alone could be a moment in mid-swing, so the turning must have died down
            // too, and the speed floor keeps a car that has nearly stopped from counting as
            // caught.
            return MathF.Abs(slip) < 3f && yawRate < 5f && ground.Car.SpeedKmh > 15;
        }, 2);
        Assert.True(Wrap(ground.HeadingDegrees - start) < 120f, $"turned {Wrap(ground.HeadingDegrees - start):0} degrees after {caught:0.00} s");
    }

    [Fact]
    public void TheEnginesPitchRisesWithTheSpeedOnTheSoundDevice()
    {
        var ground = ProvingGround.For(0);
        var engine = ground.Car.EngineSound!.GameObject.Name;
        var idle = ground.Game.Audio.PitchOf(engine);
        ground.Car.Gas = 1;
        var pitches = new List<float> { idle };
        foreach (var kmh in new[] { 20f, 50f, 80f })
        {
            ground.Until(() => ground.Car.SpeedKmh >= kmh, 10);
            pitches.Add(ground.Game.Audio.PitchOf(engine));
        }
        // Each pitch must beat the one before by more than 0.05, so a barely audible rise fails.
        for (var i = 1; i < pitches.Count; i++)
            Assert.True(pitches[i] > pitches[i - 1] + 0.05f, $"pitches at idle, 20, 50, 80 km/h: {string.Join(", ", pitches)}");
        // One play event for the whole run shows that the pitch is changed on a sound already
        // running, not by starting it again.
        Assert.Single(ground.Game.Audio.Events, e => e.Source == engine && e.Action == "play");

        SteadyAllocation.AssertNone(() =>
        {
            for (var i = 0; i < 120; i++)
            {
                // One second off the gas and one on, so both falling and rising pitch are covered
                // by the allocation check.
                ground.Car.Gas = i < 60 ? 0f : 1f;
                ground.Game.Step();
            }
        }, "two seconds of the engine sounding");
    }
}
