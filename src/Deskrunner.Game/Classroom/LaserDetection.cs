using Deskrunner.Game.Level;
using Deskrunner.Game.State;
using Deskrunner.Platform.Core;
using Deskrunner.Platform.Physics;

namespace Deskrunner.Game.Classroom;

/// <summary>
/// The teacher's laser volume. A student who enters it before the level is passed is caught: she stops in her
/// fail pose, and three seconds later the game freezes and the level fails with the caught title.
/// </summary>
public sealed class LaserDetection : Component, ITriggerEnterHandler
{
    public const float ReportDelaySeconds = 3f;

    public PlayerScript? playerScript;
    public GameOverScript? gameOverScript;
    public SoundManagerScript? soundManagerScript;

    /// <summary>Shown the moment she is caught, so the player knows at once; the result follows later.</summary>
    public GameObject? caughtSign;

    private readonly RoutineStep _triggerWait;

    public LaserDetection() => _triggerWait = triggerWait;

    /// <summary>False once the level is passed, has its result or is leaving: then nothing is a catch.</summary>
    public bool CanCatch => !GameConstants.levelComplete && gameOverScript is not { CanEnd: false };

    void ITriggerEnterHandler.OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Tag != "girl") return;
        Catch();
    }

    /// <summary>Catches the student, unless the level has already been passed.</summary>
    public void Catch()
    {
        if (!CanCatch) return;
        GameConstants.caught = true;
        caughtSign?.SetActive(true);
        soundManagerScript?.PlayAudioClip("Laser");
        StartRoutine(_triggerWait);
    }

    private float triggerWait(int step)
    {
        if (step == 0)
        {
            playerScript?.pathMover?.Stop();
            playerScript?.animator?.SetBool("fail", true);
            return ReportDelaySeconds;
        }
        // The countdown may have ended the level meanwhile, or the player left it: then this catch reports nothing.
        if (!CanCatch) return Routine.Done;
        GameConstants.levelFailed = true;
        gameOverScript?.EndLevel(LevelEnd.Caught);
        GameObject.SetActive(false);
        return Routine.Done;
    }
}
