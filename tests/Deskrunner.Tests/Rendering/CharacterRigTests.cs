/*
 * Checks the character rig by its resulting joint positions. CharacterRig.Angles turns a pose and
 * a time into joint angles, and CharacterRig.Build turns those into drawable parts, returning how
 * many it wrote and handing out the joints. Y points up and -Z is forward, so most checks compare
 * heights and depths between joints and leave room for the poses to be retuned.
 */
using System.Numerics;
using Deskrunner.Rendering;
using Xunit;

namespace Deskrunner.Tests.Rendering;

/// <summary>Where the posed body parts end up: feet on the ground, knees forward when seated, hands where the pose puts them.</summary>
public class CharacterRigTests
{
    /// <summary>
    /// Returns just the joints; the parts buffer is still needed because Build writes into it, and
    /// MaxParts gives it room for a whole figure.
    /// </summary>
    private static CharacterJoints Pose(CharacterPose pose, float time = 0.37f)
    {
        var parts = new CharacterPart[CharacterRig.MaxParts];
        CharacterRig.Build(CharacterRig.Angles(pose, time), longHair: true, parts, out var joints);
        return joints;
    }

    public static TheoryData<string> AllPoses()
    {
        // Taking the names from the enum brings a newly added pose under the ground check without
        // editing the test.
        var data = new TheoryData<string>();
        foreach (var p in Enum.GetNames<CharacterPose>()) data.Add(p);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllPoses))]
    public void TheLowerFootStandsOnTheGroundInEveryPoseButAHop(string poseName)
    {
        var pose = Enum.Parse<CharacterPose>(poseName);
        foreach (var t in new[] { 0f, 0.13f, 0.31f, 0.5f })
        {
            var angles = CharacterRig.Angles(pose, t);
            var parts = new CharacterPart[CharacterRig.MaxParts];
            CharacterRig.Build(angles, false, parts, out var j);
            var lowest = MathF.Min(j.LeftFoot.Y, j.RightFoot.Y);
            // Lift is how far the pose raises the figure off the ground, so it is subtracted
            // first: a hop with a lift of 0.2 must have its lower foot at 0.2, and a pose without
            // lift at 0, each within 0.01.
            Assert.InRange(lowest - angles.Lift, -0.01f, 0.01f);
        }
    }

    [Fact]
    public void ASeatedCharacterHasItsThighsForwardAndItsHipsAtChairHeight()
    {
        var j = Pose(CharacterPose.Sit);
        Assert.InRange(j.Hip.Y, 0.4f, 0.55f);
        Assert.True(j.LeftKnee.Z < j.Hip.Z - 0.35f, "knees are in front (towards -Z) of the hips");
        // Knees level with the hips, together with the forward offset above, mean that the thighs
        // lie roughly horizontal.
        Assert.InRange(j.LeftKnee.Y, j.Hip.Y - 0.05f, j.Hip.Y + 0.05f);
        Assert.True(j.LeftHand.Z < j.Hip.Z - 0.2f, "hands rest on a desk in front");
    }

    [Fact]
    public void StandingUpPutsTheHipsBetweenSeatedAndStandingHeight()
    {
        var seated = Pose(CharacterPose.Sit).Hip.Y;
        var standing = Pose(CharacterPose.Idle).Hip.Y;
        // The 0.1 margins also require standing hips to be at least 0.2 higher than seated ones,
        // otherwise the range is empty and the check fails.
        Assert.InRange(Pose(CharacterPose.StandUp).Hip.Y, seated + 0.1f, standing - 0.1f);
    }

    [Fact]
    public void CheeringRaisesBothHandsAboveTheHeadAndFailingBringsThemToALoweredHead()
    {
        var cheer = Pose(CharacterPose.Complete);
        Assert.True(cheer.LeftHand.Y > cheer.Head.Y + 0.2f && cheer.RightHand.Y > cheer.Head.Y + 0.2f);

        var idle = Pose(CharacterPose.Idle);
        var fail = Pose(CharacterPose.Fail);
        Assert.True(fail.Head.Y < idle.Head.Y - 0.05f, "the head drops");
        Assert.True(Vector3.Distance(fail.LeftHand, fail.Head) < 0.3f && Vector3.Distance(fail.RightHand, fail.Head) < 0.3f,
            $"hands {fail.LeftHand} {fail.RightHand} near the head {fail.Head}");
        Assert.True(idle.LeftHand.Y < idle.Hip.Y + 0.1f, "relaxed arms hang down");
    }

    [Fact]
    public void AnAlertCharacterPointsAheadWithOneArm()
    {
        var j = Pose(CharacterPose.Alert);
        Assert.True(j.RightHand.Z < -0.45f, $"right hand {j.RightHand} is out in front");
        Assert.True(j.LeftHand.Y > j.Head.Y, "the other arm is up");
    }

    [Theory]
    [InlineData(nameof(CharacterPose.Walk))]
    [InlineData(nameof(CharacterPose.Run))]
    public void StridingSwingsTheLegsInTurnAsTimePasses(string poseName)
    {
        var pose = Enum.Parse<CharacterPose>(poseName);
        // These rates have to match the stride rates of the rig. A quarter and three quarters of a
        // cycle are half a stride apart, where the legs have swapped places: about 0.089 s and
        // 0.268 s when running, 0.147 s and 0.441 s when walking.
        var hertz = pose == CharacterPose.Run ? 2.8f : 1.7f;
        var a = Pose(pose, 0.25f / hertz);
        var b = Pose(pose, 0.75f / hertz);
        Assert.True(a.LeftFoot.Z < a.RightFoot.Z - 0.1f, "left foot ahead first");
        Assert.True(b.RightFoot.Z < b.LeftFoot.Z - 0.1f, "then the right one");
    }

    [Fact]
    public void LongHairAddsAHairPartAtTheBackOfTheHead()
    {
        var parts = new CharacterPart[CharacterRig.MaxParts];
        var angles = CharacterRig.Angles(CharacterPose.Idle, 0);
        var shortCount = CharacterRig.Build(angles, false, parts, out var joints);
        // ToArray is needed here because the second Build refills the same buffer, and a lazy
        // query would then read the long-haired figure.
        var shortHair = parts.Take(shortCount).Where(p => p.Color == PartColor.Hair).ToArray();
        var longCount = CharacterRig.Build(angles, true, parts, out _);
        var longHair = parts.Take(longCount).Where(p => p.Color == PartColor.Hair).ToArray();
        // The total and the hair count both grow by one, so the extra part is hair and no other
        // part comes or goes.
        Assert.Equal(shortCount + 1, longCount);
        Assert.Equal(shortHair.Length + 1, longHair.Length);
        // Relies on Build writing the long hair after the other hair parts.
        var extra = longHair.Last().Transform.Translation;
        Assert.True(extra.Z > joints.Head.Z && extra.Y < joints.Head.Y, $"{extra} hangs behind and below the head centre {joints.Head}");
    }
}
