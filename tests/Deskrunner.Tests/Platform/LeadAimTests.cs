/*
 * Checks LeadAim.TryIntercept, which finds where a shot fired now meets a target moving at
 * constant velocity. A table of targets covers hits and misses, and each hit is verified by its
 * geometry instead of a stored answer: target and shot must both reach the point after the
 * returned time.
 */
using System.Numerics;
using Deskrunner.Platform.Combat;
using Xunit;

namespace Deskrunner.Tests.Platform;

public sealed class LeadAimTests
{
    public static TheoryData<string, Vector3, Vector3, bool> Targets => new()
    {
        // What, where the target is and how it moves, from a gun at the origin firing at 20 m/s.
        { "standing still", new(0, 0, -10), Vector3.Zero, true },
        { "crossing the line of fire", new(0, 0, -10), new(8, 0, 0), true },
        { "coming straight on", new(0, 0, -10), new(0, 0, 5), true },
        { "getting away slower than the shot", new(3, 1, -10), new(0, 0, -12), true },
        { "coming on as fast as the shot", new(0, 0, -10), new(0, 0, 20), true },
        { "getting away as fast as the shot", new(0, 0, -10), new(0, 0, -20), false },
        { "getting away faster than the shot", new(0, 0, -10), new(-15, 0, -25), false },
    };

    [Theory]
    [MemberData(nameof(Targets))]
    public void TheLeadPointIsWhereTheTargetAndAShotFiredNowMeet(string what, Vector3 target, Vector3 velocity, bool caught)
    {
        const float speed = 20;
        Assert.Equal(caught, LeadAim.TryIntercept(Vector3.Zero, speed, target, velocity, out var point, out var seconds));
        if (caught)
        {
            Assert.True(seconds > 0, what);
            Assert.Equal(0, Vector3.Distance(target + velocity * seconds, point), 3);
            // The gun is at the origin, so the point's length is the distance the shot has to fly.
            Assert.Equal(speed * seconds, point.Length(), 3);
        }
        else
        {
            // Nothing better than where it is: aimed there, a shot at least goes the right way.
            Assert.Equal(target, point);
            Assert.Equal(target.Length() / speed, seconds, 4);
        }
    }

    [Fact]
    public void AShotWithoutSpeedCatchesNothing()
    {
        Assert.False(LeadAim.TryIntercept(Vector3.Zero, 0, new Vector3(0, 0, -10), Vector3.UnitX, out var point, out var seconds));
        // The point is again the target's own place, but the time is 0, as distance divided by
        // speed has no value here.
        Assert.Equal((new Vector3(0, 0, -10), 0f), (point, seconds));
    }
}
