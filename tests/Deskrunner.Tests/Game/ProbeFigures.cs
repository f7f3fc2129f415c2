/*
 * Drives car indices 0 to 7 over flat ground and writes each one's acceleration, top speed,
 * average braking and handbrake yaw to the test output. No figure is compared with an expected
 * value; what can fail the run is a speed not reached within the limit given to Until. Each phase
 * asks ProvingGround.For for a new game, so speed and heading from one phase don't carry into the
 * next.
 */
using System.Numerics;
using Deskrunner.Tests.Support;
using Xunit;
using Xunit.Abstractions;

namespace Deskrunner.Tests.Game;

public sealed class ProbeFigures(ITestOutputHelper output)
{
    [Fact]
    public void Measure()
    {
        for (var i = 0; i < 8; i++)
        {
            var g = ProvingGround.For(i);
            g.Car.Gas = 1;
            var t50 = g.Until(() => g.Car.SpeedKmh >= 50, 30);
            var t80 = t50 + g.Until(() => g.Car.SpeedKmh >= 80, 60);
            // Past Z -1500 the car is put back 2500 m, for example from -1510 to 990, so ninety
            // seconds at full gas stay on ground that ends at 3000 m either way.
            for (var k = 0; k < 90; k++) { g.Game.StepSeconds(1); var at = g.Car.Transform.Position; if (at.Z < -1500) g.Car.Transform.Position = at with { Z = at.Z + 2500 }; }
            var top = g.Car.SpeedKmh;
            output.WriteLine($"car {i}: 0-50 {t50:0.00} s, 0-80 {t80:0.00} s, top {top:0} km/h, up {g.Car.Transform.Up.Y:0.000} wheels {g.Car.GroundedWheels}");
            // brake from 80
            var b = ProvingGround.For(i);
            b.Car.Gas = 1;
            b.Until(() => b.Car.SpeedKmh >= 80, 60);
            b.Car.Gas = 0; b.Car.Brake = 1;
            var v0 = b.Car.SpeedKmh / 3.6f;
            var tb = b.Until(() => b.Car.SpeedKmh < 5, 10);
            output.WriteLine($"   braking {(v0 - b.Car.SpeedKmh / 3.6f) / tb:0.00} m/s²");
            foreach (var gas in new[] { 0f, 1f })
            {
                var h = ProvingGround.For(i);
                h.Car.Gas = 1;
                h.Until(() => h.Car.SpeedKmh >= 48, 30);
                h.Car.Gas = gas; h.Car.Steer = 1; h.Car.Handbrake = 1;
                var prev = h.HeadingDegrees; var total = 0f; var at1 = 0f;
                // Each frame's turn is brought into -180 to 180 before it is added: 179 to -179
                // gives -358, which becomes 2. Frame index 59 completes the first second, and 84
                // frames make 1.4 s.
                for (var f = 0; f < 84; f++) { h.Game.Step(); var hd = h.HeadingDegrees; var d = hd - prev; if (d > 180) d -= 360; if (d < -180) d += 360; total += d; prev = hd; if (f == 59) at1 = total; }
                output.WriteLine($"   handbrake gas {gas}: yaw 1 s {at1:0} deg, 1.4 s {total:0}, {h.Car.SpeedKmh:0} km/h, up {h.Car.Transform.Up.Y:0.00}");
            }
        }
    }
}
