/*
 * Drives a PathMover along a small L-shaped path, one simulated frame at a time, and compares its
 * position and heading with hand-worked values. Walker builds the scene and returns the stepper
 * with the mover; a test then starts, pauses or reverses the mover and steps a counted number of
 * frames. Sixty steps are one second of unscaled time, so at speed 2 the mover covers one unit in
 * 30 steps. Positions are compared within a tolerance because they are sums of many small float
 * moves.
 */
using System.Numerics;
using Deskrunner.Platform.Pathing;
using Deskrunner.Tests.Support;
using Xunit;

namespace Deskrunner.Tests.Platform;

public sealed class PathMoverTests
{
    /// <summary>
    /// Two legs of 4 units each, 8 in all, which takes 4 seconds or 240 steps at speed 2.
    /// </summary>
    private static readonly WaypointPath Line = new("line", new[] { Vector3.Zero, new Vector3(0, 0, -4), new Vector3(4, 0, -4) });

    private static (FrameStepper Stepper, PathMover Mover) Walker(PathEndMode end = PathEndMode.Stop)
    {
        // Stays null until Load runs the scene callback, so the mover can be handed out only after
        // the stepper is built.
        PathMover mover = null!;
        var stepper = new FrameStepper().WithScene("t", s =>
        {
            mover = s.CreateObject("walker").AddComponent<PathMover>();
            mover.Path = Line;
            mover.Speed = 2;
            // With zero the heading follows the path without a gradual turn, so tests can expect
            // the exact direction soon after a reversal.
            mover.TurnSpeed = 0;
            mover.EndMode = end;
        }).Load("t").Step();
        return (stepper, mover);
    }

    [Fact]
    public void MovesAtItsSpeedInScaledTimeAndFacesWhereItGoes()
    {
        var (stepper, mover) = Walker();
        mover.StartMoving();
        stepper.Step(60);
        Assert.Equal(new Vector3(0, 0, -2), mover.Transform.Position, new Vector3Comparer(1e-3f));
        Assert.Equal(new Vector3(0, 0, -1), mover.Transform.Forward, new Vector3Comparer(1e-3f));

        stepper.Engine.Time.TimeScale = 0;
        stepper.Step(60);
        Assert.Equal(-2, mover.Transform.Position.Z, 3);
    }

    [Fact]
    public void StopsAtTheEndAndReverseRunsBackToTheFirstWaypoint()
    {
        var (stepper, mover) = Walker();
        mover.StartMoving();
        // 240 steps reach the end and 10 more prove that it stays there.
        stepper.Step(4 * 60 + 10);
        Assert.Equal(new Vector3(4, 0, -4), mover.Transform.Position, new Vector3Comparer(1e-3f));
        Assert.False(mover.IsMoving);

        mover.Reverse();
        Assert.True(mover.Reversed);
        stepper.Step(30);
        Assert.Equal(new Vector3(3, 0, -4), mover.Transform.Position, new Vector3Comparer(1e-3f));
        Assert.Equal(new Vector3(-1, 0, 0), mover.Transform.Forward, new Vector3Comparer(1e-3f));
    }

    [Fact]
    public void ClearingTheDirectionFlagOnTheWayBackOnlyChangesTheNextStart()
    {
        var (stepper, mover) = Walker();
        mover.StartMoving();
        stepper.Step(60);
        mover.Reverse();
        stepper.Step(15);
        // The mover is at z = -1.5 here: 2 units out, then 15 steps or half a unit back. It needs
        // 45 more steps to reach the start, so arriving there shows that clearing the flag did not
        // turn it round midway.
        mover.Reversed = false;
        stepper.Step(60);
        Assert.Equal(Vector3.Zero, mover.Transform.Position, new Vector3Comparer(1e-3f));

        mover.StartMoving();
        stepper.Step(30);
        Assert.Equal(-1, mover.Transform.Position.Z, 3);
    }

    [Fact]
    public void PauseForATimeResumesByItselfAndPauseUntilResumedWaits()
    {
        var (stepper, mover) = Walker();
        mover.StartMoving();
        mover.Pause(0.5f);
        // 29 steps stay just inside the half second. After 31 more, about 30 steps of walking
        // bring it near z = -1, and the check at -0.9 leaves room for a frame or two.
        stepper.Step(29);
        Assert.Equal(0, mover.Transform.Position.Z, 3);
        stepper.Step(31);
        Assert.True(mover.Transform.Position.Z < -0.9f);

        // Zero means no time limit, not an instant resume, so two seconds of steps must not move
        // it at all.
        mover.Pause(0);
        var z = mover.Transform.Position.Z;
        stepper.Step(120);
        Assert.Equal(z, mover.Transform.Position.Z);
        mover.Resume();
        stepper.Step(1);
        Assert.True(mover.Transform.Position.Z < z);
    }

    [Fact]
    public void PingPongFlipsTheDirectionFlagAtEachEnd()
    {
        var (stepper, mover) = Walker(PathEndMode.PingPong);
        mover.StartMoving();
        // Two steps beyond the 240 of one pass make sure the end has been reached and the flag
        // flipped; the second pass brings it back.
        stepper.Step(4 * 60 + 2);
        Assert.True(mover.Reversed);
        stepper.Step(4 * 60 + 2);
        Assert.False(mover.Reversed);
        Assert.True(mover.IsMoving);
    }

    [Fact]
    public void ObjectPlacedByCodeIsFollowedOnFromTheNearestPointOfThePath()
    {
        var (stepper, mover) = Walker();
        mover.StartMoving();
        stepper.Step(10);
        // Ten steps in, the mover is still on the first leg. Moved by hand to x = 0.3 on the
        // second leg, it must go on from there, and 30 steps add one unit to give 1.3.
        mover.Transform.Position = new Vector3(0.3f, 0, -4);
        stepper.Step(30);
        Assert.Equal(new Vector3(1.3f, 0, -4), mover.Transform.Position, new Vector3Comparer(1e-2f));
    }

    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Vectors within the tolerance count as equal and so must share a hash; one constant is
        /// the simple way to keep that rule.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
