/*
 * Checks how BuggySuspension poses its parts each frame: pieces stretch and aim between two ends,
 * hubs follow their wheels, and front hubs turn away from a steering target. Build makes a
 * one-corner rig in a scene of its own and returns its transforms. A test moves those, runs frames
 * and reads the pose. The first frame matters, since a piece's rest length is taken from where its
 * ends are then, so tests of stretching step once before moving an end.
 */
using System.Numerics;
using Deskrunner.Game.Town;
using Deskrunner.Platform.Core;
using Deskrunner.Tests.Support;
using Xunit;

namespace Deskrunner.Tests.Game;

/// <summary>The buggy's suspension rig on a bare fixture: one corner's ends, hub and wheel set up by each case.</summary>
public sealed class BuggySuspensionTests
{
    private sealed record Rig(FrameStepper Game, BuggySuspension Suspension, Transform Top, Transform End,
        Transform Hub, Transform Wheel, Transform Look);

    // Front left only, its piece A from (0, 1, 0) to (0, 1, -2); the other corners' transforms are stand-ins.
    private static Rig Build(Vector3? end = null, Vector3? look = null)
    {
        // These locals are filled by the scene callback, which runs during Load, so they may only
        // be read after it.
        BuggySuspension rig = null!;
        Transform top = null!, endT = null!, hub = null!, wheel = null!, lookT = null!;
        var game = new FrameStepper().WithScene("buggy", s =>
        {
            Transform At(string name, Vector3 p)
            {
                var go = s.CreateObject(name);
                go.Transform.Position = p;
                return go.Transform;
            }
            top = At("Top", new Vector3(0, 1, 0));
            endT = At("End", end ?? new Vector3(0, 1, -2));
            hub = At("Hub", new Vector3(1, 0.5f, 0));
            wheel = At("Wheel", new Vector3(1, 0.5f, 0));
            lookT = At("Look", look ?? new Vector3(1, 0.5f, -3));
            rig = s.CreateObject("Buggy").AddComponent<BuggySuspension>();
            rig.scale1A_FL = top;
            rig.scale2A_FL = endT;
            rig.suspensionFL = hub;
            rig.wheelFL = wheel;
            rig.wheelLook_FL = lookT;
        }).Load("buggy");
        return new Rig(game, rig, top, endT, hub, wheel, lookT);
    }

    [Theory]
    [InlineData(-2f, 1f)]
    [InlineData(-4f, 2f)]
    [InlineData(-1f, 0.5f)]
    public void APieceIsStretchedToSpanItsEndsFromTheLengthItHadAtTheStart(float endZ, float stretch)
    {
        var rig = Build();
        rig.Game.Step();
        // Index 8 is the front left piece A, which is 2 long in the default rig. The stretch is
        // the current length over this one and goes to the Z scale alone: an end at z = -4 gives 4
        // / 2 = 2, and one at z = -1 gives 0.5.
        Assert.Equal(2f, rig.Suspension.RestLength(8), 4);
        rig.End.Position = new Vector3(0, 1, endZ);
        rig.Game.Step(2);
        Assert.Equal(new Vector3(1, 1, stretch), rig.Top.LocalScale);
    }

    [Fact]
    public void AHubSitsOnItsWheelAndTheEndsOfAPieceFaceEachOther()
    {
        var rig = Build();
        rig.Game.Step();
        rig.Wheel.Position = new Vector3(1, 0.8f, 0.1f);
        rig.End.Position = new Vector3(2, 1, 0);
        rig.Game.Step();
        Assert.Equal(rig.Wheel.Position, rig.Hub.Position);
        Assert.True(Vector3.Dot(rig.Top.Forward, Vector3.UnitX) > 0.999f, $"top faces {rig.Top.Forward}");
        Assert.True(Vector3.Dot(rig.End.Forward, -Vector3.UnitX) > 0.999f, $"end faces {rig.End.Forward}");
    }

    [Fact]
    public void AClearedEndStopsTheAimingAndAHiddenOneDoesNot()
    {
        var rig = Build();
        rig.Game.Step();
        rig.End.GameObject.SetActive(false);
        rig.End.Position = new Vector3(2, 1, 0);
        rig.Game.Step();
        Assert.True(Vector3.Dot(rig.Top.Forward, Vector3.UnitX) > 0.999f);

        // Only a missing reference stops the aiming. The end then moves to z = 3, which would
        // swing the top from +X towards +Z if it were still followed, so an unchanged rotation
        // proves the point.
        rig.Suspension.scale2A_FL = null;
        var before = rig.Top.Rotation;
        rig.End.Position = new Vector3(0, 1, 3);
        rig.Game.Step();
        Assert.Equal(before, rig.Top.Rotation);
    }

    [Fact]
    public void AFrontHubTurnsToFaceAwayFromItsSteeringTargetFortyPercentAFrameAtFiftyFramesASecond()
    {
        var rig = Build(look: new Vector3(1, 0.5f, -3));
        var away = MathUtil.LookRotation(Vector3.UnitZ, Vector3.UnitY);
        // Two hub states a quarter turn apart, eased as a frame of 0.02 s eases them: 40 % of the way.
        rig.Hub.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2) * away;
        var gap = Angle(rig.Hub.Rotation, away);
        rig.Game.Engine.RunFrame(0.02f);
        // The gap starts at 90 degrees, so 54 should be left. The next frame, of 0.05 s, must
        // close it fully: 40 % in 0.02 s is a rate of 20 a second, and 20 × 0.05 reaches 1.
        Assert.Equal(gap * 0.6f, Angle(rig.Hub.Rotation, away), 1);
        rig.Game.Engine.RunFrame(0.05f);
        Assert.True(Angle(rig.Hub.Rotation, away) < 0.01f);
        Assert.True(Vector3.Dot(rig.Hub.Forward, Vector3.UnitZ) > 0.999f, "the hub faces away from its target");
    }

    [Fact]
    public void ARestLengthOfZeroAndATargetStraightAboveLeaveEveryTransformFiniteAndTheHubAsItWas()
    {
        // Both ends start at the same point, so the rest length is 0 and a later length of 1 would
        // divide by it; the scale must stay at one. The target is straight above the hub, parallel
        // to the up axis, which gives no heading to turn to.
        var rig = Build(end: new Vector3(0, 1, 0), look: new Vector3(1, 3, 0));
        var hubTurn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f);
        rig.Hub.Rotation = hubTurn;
        rig.Game.Step();
        rig.End.Position = new Vector3(0, 1, -1);
        rig.Game.Step(3);
        foreach (var t in new[] { rig.Top, rig.End, rig.Hub })
        {
            Assert.True(Finite(t.LocalScale) && Finite(t.Position), $"{t.GameObject.Name}: {t.LocalScale} {t.Position}");
            Assert.True(float.IsFinite(t.Rotation.X + t.Rotation.Y + t.Rotation.Z + t.Rotation.W));
        }
        Assert.Equal(Vector3.One, rig.Top.LocalScale);
        Assert.True(Quaternion.Dot(hubTurn, rig.Hub.Rotation) > 0.9999f);
    }

    /// <summary>
    /// One sum tests all three parts, as a NaN or an infinity in any of them makes the sum
    /// non-finite.
    /// </summary>
    private static bool Finite(Vector3 v) => float.IsFinite(v.X + v.Y + v.Z);

    /// <summary>
    /// Degrees between two rotations, from 0 to 180. Abs is needed because q and -q are the same
    /// rotation, and the clamp because rounding can push the dot product just above 1, where Acos
    /// gives NaN.
    /// </summary>
    private static float Angle(Quaternion a, Quaternion b) =>
        2 * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(a, b)), 0f, 1f)) * MathUtil.Rad2Deg;
}
