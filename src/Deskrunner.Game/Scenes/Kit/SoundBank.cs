/*
 * Holds the game's clips as static readonly instances, so code that plays the same sound shares
 * one object. A clip is made of a name, a SoundKind and a number, and several clips use one kind
 * with different numbers to sound related yet distinct. SoundManagerPrefab copies the entries from
 * ButtonClick to GoingForCheating into its script's fields; a new cue for that script needs an
 * entry here and an assignment there.
 */
using Deskrunner.Platform.Audio;

namespace Deskrunner.Game.Scenes.Kit;

/// <summary>Every clip of the game, each synthesised from its recipe by the sound layer.</summary>
public static class SoundBank
{
    public static readonly AudioClip ButtonClick = new("buttonClick", SoundKind.Click, 0.08f);
    public static readonly AudioClip LightOnOff = new("lightOnOff", SoundKind.Click, 0.1f);
    public static readonly AudioClip Selection = new("selection", SoundKind.Select, 0.25f);
    /// <summary>
    /// SoundManagerPrefab stores this as a cue in every build, but it plays from the start only if
    /// the caller also passes it as the main channel's clip.
    /// </summary>
    public static readonly AudioClip MainMenuMusic = new("mainmenu", SoundKind.MenuMusic, 8f);
    public static readonly AudioClip Horn = new("horn", SoundKind.Horn, 0.6f);
    public static readonly AudioClip SeatBelt = new("seatBelt", SoundKind.Click, 0.2f);
    public static readonly AudioClip ParkingComplete = new("parkingComplete", SoundKind.Chime, 0.6f);
    public static readonly AudioClip LevelComplete = new("levelComplete", SoundKind.JingleUp, 1.6f);
    public static readonly AudioClip LevelFailed = new("levelFailed", SoundKind.JingleDown, 1.6f);
    public static readonly AudioClip XpIncrease = new("xpIncreament", SoundKind.Coin, 0.25f);
    /// <summary>
    /// Same kind and number as XpIncrease, so the two differ only in name; RobotToCar and
    /// CarToRobot are paired in the same way.
    /// </summary>
    public static readonly AudioClip XpDecrease = new("xpDecreament", SoundKind.Coin, 0.25f);
    public static readonly AudioClip CarPurchased = new("carPurchased", SoundKind.Purchase, 0.7f);
    public static readonly AudioClip TimerWarning = new("timerWarning", SoundKind.WarningBeep, 0.2f);
    public static readonly AudioClip RobotToCar = new("robotToCar", SoundKind.Transform, 0.9f);
    public static readonly AudioClip CarToRobot = new("carToRobot", SoundKind.Transform, 0.9f);
    public static readonly AudioClip Blast = new("blast", SoundKind.Blast, 1.2f);
    public static readonly AudioClip Cheating = new("Cheating", SoundKind.Alarm, 1.5f);
    public static readonly AudioClip Laser = new("Laser", SoundKind.LaserSweep, 0.8f);
    public static readonly AudioClip Writing = new("writing", SoundKind.Scribble, 1.2f);
    public static readonly AudioClip Complete = new("complete", SoundKind.Chime, 0.8f);
    public static readonly AudioClip GoingForCheating = new("goingforcheating", SoundKind.Whoosh, 0.4f);
    /// <summary>
    /// The sound manager does not pick this itself; level music reaches it through the music
    /// argument of its Build method.
    /// </summary>
    public static readonly AudioClip GamePlayMusic = new("gamePlayTrack", SoundKind.PlayMusic, 8f);
    public static readonly AudioClip CarImpact = new("carImpact", SoundKind.Impact, 0.45f);
    public static readonly AudioClip TrafficEngine = new("trafficEngine", SoundKind.Engine, 1f);
    public static readonly AudioClip PlayerEngine = new("playerEngine", SoundKind.Engine, 1f);
    public static readonly AudioClip Startup = new("startup", SoundKind.JingleUp, 1.2f);
    public static readonly AudioClip Footstep = new("robotFootstep", SoundKind.Impact, 0.3f);
    public static readonly AudioClip RobotJump = new("robotJump", SoundKind.Whoosh, 0.5f);
    /// <summary>
    /// Reuses the Blast kind with 0.8 in place of 1.2, so a change to how that kind is synthesised
    /// affects both.
    /// </summary>
    public static readonly AudioClip RobotLanding = new("robotLanding", SoundKind.Blast, 0.8f);
    public static readonly AudioClip RobotAttack = new("robotAttack", SoundKind.Whoosh, 0.4f);
    public static readonly AudioClip RobotShot = new("robotShot", SoundKind.LaserSweep, 0.35f);
    public static readonly AudioClip EnemyShot = new("enemyShot", SoundKind.Impact, 0.3f);
}
