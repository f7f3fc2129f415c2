/*
 * Checks how PoseSelector picks one pose from an Animator on which several flags may be set. The
 * tests set flags on a fresh Animator and compare the choice, first with the default behaviour and
 * then with copiesWhenIdle.
 */
using Deskrunner.Platform.Animation;
using Deskrunner.Rendering;
using Xunit;

namespace Deskrunner.Tests.Rendering;

/// <summary>Which pose a character is drawn in when its animator has several flags set.</summary>
public class PoseSelectorTests
{
    /// <summary>
    /// Neighbouring ranks are paired row by row, which gives the order fail, complete, alert, run,
    /// walk, sit, standup, idle. The "copying" flag has no rank of its own: it refines "sit", and
    /// alone it leaves the character idle.
    /// </summary>
    public static TheoryData<string[], string> Table => new()
    {
        { Array.Empty<string>(), nameof(CharacterPose.Idle) },
        { new[] { "idle" }, nameof(CharacterPose.Idle) },
        { new[] { "sit", "idle" }, nameof(CharacterPose.Sit) },
        { new[] { "sit", "copying" }, nameof(CharacterPose.Copying) },
        { new[] { "copying" }, nameof(CharacterPose.Idle) },
        { new[] { "standup", "idle" }, nameof(CharacterPose.StandUp) },
        { new[] { "sit", "standup" }, nameof(CharacterPose.Sit) },
        { new[] { "walk", "sit" }, nameof(CharacterPose.Walk) },
        { new[] { "run", "walk", "sit" }, nameof(CharacterPose.Run) },
        { new[] { "alert", "run" }, nameof(CharacterPose.Alert) },
        { new[] { "complete", "alert", "run" }, nameof(CharacterPose.Complete) },
        { new[] { "fail", "complete", "sit" }, nameof(CharacterPose.Fail) },
    };

    [Theory]
    [MemberData(nameof(Table))]
    public void TheMostTellingFlagWins(string[] flags, string expected)
    {
        var animator = new Animator();
        foreach (var flag in flags) animator.SetBool(flag, true);
        Assert.Equal(Enum.Parse<CharacterPose>(expected), PoseSelector.Select(animator));
    }

    [Fact]
    public void AFlagSetBackToFalseNoLongerCountsAndNoAnimatorMeansIdle()
    {
        var animator = new Animator();
        animator.SetBool("run", true);
        // A flag that is present but false must count as unset, or "run" would outrank "sit" here.
        animator.SetBool("run", false);
        animator.SetBool("sit", true);
        Assert.Equal(CharacterPose.Sit, PoseSelector.Select(animator));
        Assert.Equal(CharacterPose.Idle, PoseSelector.Select(null));
    }

    [Fact]
    public void AWritingAmountAboveZeroMakesASeatedCharacterCopy()
    {
        var animator = new Animator();
        animator.SetBool("sit", true);
        // No "copying" flag is set, so the amount alone turns Sit into Copying.
        animator.SetFloat("writing", 0.4f);
        Assert.Equal(CharacterPose.Copying, PoseSelector.Select(animator));
    }

    /// <summary>
    /// The option replaces only the idle outcome, whether "idle" is set or nothing is. A lone "sit"
    /// stays Sit, so the option does not act like the "copying" flag.
    /// </summary>
    [Theory]
    [InlineData(new[] { "idle" }, "Copying")]
    [InlineData(new string[0], "Copying")]
    [InlineData(new[] { "run" }, "Run")]
    [InlineData(new[] { "sit" }, "Sit")]
    [InlineData(new[] { "fail", "idle" }, "Fail")]
    public void ACharacterThatCopiesWhenIdleCrouchesOnlyWhenNothingElseIsSet(string[] flags, string expected)
    {
        var animator = new Animator();
        foreach (var flag in flags) animator.SetBool(flag, true);
        Assert.Equal(Enum.Parse<CharacterPose>(expected), PoseSelector.Select(animator, copiesWhenIdle: true));
    }
}
