using System.Collections;
using Deskrunner.Game.Level;
using Deskrunner.Game.State;
using Deskrunner.Platform.Core;
using Deskrunner.Platform.Physics;
using Deskrunner.Platform.Ui;
using Deskrunner.Platform.Vehicles;

namespace Deskrunner.Game.Town;

/// <summary>
/// The player's car as the game extends its controller: held on its handbrake while the level does not run, and
/// crashed (a blast at the car, the level failed a second later) by a fifth knock on the town's walls, a speed bump
/// taken at 60 km/h or more, or any barrier. A car crashes once: later knocks blast and fail nothing more, and the
/// wreck stands on its handbrake until the failure.
/// </summary>
public sealed class PlayerCar : CarController
{
    public const string SideWallsTag = "SideWalls";
    public const string SpeedBumpTag = "speedbreaker";
    public const string HurdleTag = "hurdle";
    public const string FireWaterTag = "fireWater";

    /// <summary>Wall knocks that crash the car.</summary>
    public const int WallKnocksToCrash = 5;

    public const float CrashSpeedKmh = 60f;
    public const float BlastSeconds = 2f;
    public const float FailDelaySeconds = 1f;

    public GamePlayScript? gamePlayScript;
    public GameOverScript? gameOverScript;
    public int damagepercent;
    public GameObject? transitionParticles;

    /// <summary>Where the wall knocks are shown, as knocks of the five that crash.</summary>
    public Label? knocks_Text;

    private LevelEnd _crash;

    /// <summary>Why the car crashed, once it has; nothing before.</summary>
    public LevelEnd CrashReason => _crash;

    // "0/5" to "5/5", made once: a knock comes in the middle of play.
    private static readonly string[] KnockTexts = Enumerable.Range(0, WallKnocksToCrash + 1)
        .Select(n => CountTexts.Of(n) + "/" + CountTexts.Of(WallKnocksToCrash)).ToArray();

    /// <summary>"2/5": the wall knocks as the HUD shows them.</summary>
    public static string KnocksText(int knocks) => KnockTexts[Math.Clamp(knocks, 0, WallKnocksToCrash)];

    protected override void Awake()
    {
        base.Awake();
        gamePlayScript = GameObject.Scene.FindWithTag("gamePlayScript")?.GetComponent<GamePlayScript>();
        gameOverScript = GameObject.Scene.FindWithTag("gameOverScript")?.GetComponent<GameOverScript>();
    }

    // A pass decided holds the car too, the level stopping the moment its target is reached; so does a crash, a
    // wreck in its last second before the failure.
    private static bool Running =>
        GameConstants.isGameStarted && !GameConstants.isGameOver && !GameConstants.levelComplete && !GameConstants.crashed;

    protected override void AdjustInputs(ref CarInputs inputs)
    {
        if (Running) return;
        inputs.Gas = 0;
        inputs.Brake = 0;
        inputs.Handbrake = 1;
    }

    // The engine falls silent with the level: paused, decided, or the car crashed.
    protected override bool EngineRunning => base.EngineRunning && Running;

    protected override bool OnContact(Collision collision, float impactSpeed)
    {
        if (!GameConstants.isGameStarted) return false;
        var tag = collision.GameObject.Tag;
        if (tag == SideWallsTag)
        {
            damagepercent++;
            if (knocks_Text != null) knocks_Text.Text = KnocksText(damagepercent);
        }
        // A barrier names the crash before a bump or the knocks that a contact with it may also make.
        if (tag == HurdleTag) Crash(LevelEnd.BarrierCrash);
        else if (tag == SpeedBumpTag && TooFastForBumps) Crash(SpeedBumpCrash);
        else if (damagepercent == WallKnocksToCrash) Crash(LevelEnd.WallKnocks(damagepercent));
        return true;
    }

    // A bump is low enough to pass under the body: it is the tyres that take it.
    protected override void OnWheelContact(CarWheel wheel, Collider collider)
    {
        if (GameConstants.isGameStarted && collider.GameObject.Tag == SpeedBumpTag && TooFastForBumps) Crash(SpeedBumpCrash);
    }

    private bool TooFastForBumps => MathF.Max(SpeedKmh, SpeedKmhBeforeStep) >= CrashSpeedKmh;

    private static readonly LevelEnd SpeedBumpCrash = LevelEnd.SpeedBumpCrash((int)CrashSpeedKmh);

    /// <summary>Blasts the chosen car and fails the level a second later, for <paramref name="why"/>; once a level.</summary>
    public void Crash(LevelEnd why)
    {
        if (GameConstants.crashed || GameConstants.isGameOver || GameConstants.levelComplete) return;
        if (gameOverScript is { CanEnd: false }) return;
        GameConstants.crashed = true;
        _crash = why;
        var tanks = gamePlayScript?.Tanks;
        var index = GameConstants.carNo - 1;
        var at = tanks != null && index >= 0 && index < tanks.Count ? tanks[index].Transform : Transform;
        if (gamePlayScript?.BlastPool is { } pool) transitionParticles = pool.TakeFor(at.Position, at.Rotation, BlastSeconds);
        else if (gamePlayScript?.BlastParticles is { } blast)
        {
            transitionParticles = GameObject.Scene.Instantiate(blast, at.Position, at.Rotation);
            GameObject.Scene.Destroy(transitionParticles, BlastSeconds);
        }
        // It rides with the wreck as it skids to a stop, where the player is looking.
        transitionParticles?.Transform.SetParent(Transform, keepWorldPose: true);
        // The wait runs on the level controller: a switch to the robot hides the car, and with it the car's routines.
        if (gamePlayScript != null) gamePlayScript.StartRoutine(LevelFailWait());
        else StartRoutine(LevelFailWait());
    }

    private IEnumerator LevelFailWait()
    {
        yield return Wait.Seconds(FailDelaySeconds);
        gameOverScript?.EndLevel(_crash);
    }
}
