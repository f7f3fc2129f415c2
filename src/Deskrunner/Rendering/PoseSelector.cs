using Deskrunner.Platform.Animation;

namespace Deskrunner.Rendering;

/// <summary>
/// Picks one pose from an animator's flags. Several flags are often set together (a caught student is still
/// seated), so the most telling one wins: fail, complete, alert, run, walk, sit, standup, then idle.
/// </summary>
internal static class PoseSelector
{
    public static CharacterPose Select(Animator? animator, bool copiesWhenIdle = false)
    {
        if (animator == null) return CharacterPose.Idle;
        var pose = Select(animator.GetBool("fail"), animator.GetBool("complete"), animator.GetBool("alert"),
            animator.GetBool("run"), animator.GetBool("walk"), animator.GetBool("sit"), animator.GetBool("standup"),
            animator.GetBool("copying") || animator.GetBool("writing") || animator.GetFloat("writing") > 0);
        return pose == CharacterPose.Idle && copiesWhenIdle ? CharacterPose.Copying : pose;
    }

    public static CharacterPose Select(bool fail, bool complete, bool alert, bool run, bool walk, bool sit,
        bool standUp, bool writing)
    {
        if (fail) return CharacterPose.Fail;
        if (complete) return CharacterPose.Complete;
        if (alert) return CharacterPose.Alert;
        if (run) return CharacterPose.Run;
        if (walk) return CharacterPose.Walk;
        if (sit) return writing ? CharacterPose.Copying : CharacterPose.Sit;
        return standUp ? CharacterPose.StandUp : CharacterPose.Idle;
    }
}
