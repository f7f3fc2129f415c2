using Deskrunner.Platform;
using Deskrunner.Rendering;
using Xunit;

namespace Deskrunner.Tests.Rendering;

/// <summary>Which pose a character is drawn in when its animator has several flags set.</summary>
public class PoseSelectorTests
{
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
    public void The_most_telling_flag_wins(string[] flags, string expected)
    {
        var animator = new Animator();
        foreach (var flag in flags) animator.SetBool(flag, true);
        Assert.Equal(Enum.Parse<CharacterPose>(expected), PoseSelector.Select(animator));
    }

    [Fact]
    public void A_flag_set_back_to_false_no_longer_counts_and_no_animator_means_idle()
    {
        var animator = new Animator();
        animator.SetBool("run", true);
        animator.SetBool("run", false);
        animator.SetBool("sit", true);
        Assert.Equal(CharacterPose.Sit, PoseSelector.Select(animator));
        Assert.Equal(CharacterPose.Idle, PoseSelector.Select(null));
    }

    [Fact]
    public void A_writing_amount_above_zero_makes_a_seated_character_copy()
    {
        var animator = new Animator();
        animator.SetBool("sit", true);
        animator.SetFloat("writing", 0.4f);
        Assert.Equal(CharacterPose.Copying, PoseSelector.Select(animator));
    }
}
