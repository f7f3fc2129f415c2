using System.Collections;
using Deskrunner.Platform;

namespace Deskrunner.Game;

/// <summary>
/// The teacher's laser volume. A student who enters it before the level is passed is caught: she stops in her
/// fail pose, and three seconds later the game freezes and the level fails with the caught title.
/// </summary>
public sealed class LaserDetection : Component
{
    public const float ReportDelaySeconds = 3f;

    public PlayerScript? playerScript;
    public GameOverScript? gameOverScript;
    public SoundManagerScript? soundManagerScript;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Tag != "girl") return;
        Catch();
    }

    /// <summary>Catches the student, unless the level has already been passed.</summary>
    public void Catch()
    {
        if (GameConstants.levelComplete) return;
        GameConstants.caught = true;
        soundManagerScript?.PlayAudioClip("Laser");
        StartRoutine(triggerWait());
    }

    private IEnumerator triggerWait()
    {
        playerScript?.pathMover?.Stop();
        playerScript?.animator?.SetBool("fail", true);
        yield return Wait.Seconds(ReportDelaySeconds);
        // A pass decided during the wait has its own report pending; freezing now would leave no result at all.
        if (GameConstants.levelComplete) yield break;
        Time.TimeScale = 0;
        GameConstants.levelFailed = true;
        gameOverScript?.LevelFailed();
        GameObject.SetActive(false);
    }
}
