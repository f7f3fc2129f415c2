using System.Collections;
using Deskrunner.Game.State;
using Deskrunner.Platform.Animation;
using Deskrunner.Platform.Core;
using Deskrunner.Platform.Persistence;
using Deskrunner.Platform.Services;
using Deskrunner.Platform.Ui;

namespace Deskrunner.Game.Level;

/// <summary>The level controller's vehicle-mode operations: hits towards the level's target, bump gates, the pass.</summary>
public sealed partial class GamePlayScript
{
    /// <summary>The clip the hit pop-up's first child plays each hit.</summary>
    public const string HitPopupClip = "HitPopup";

    /// <summary>How long a level passed stands still before its result shows.</summary>
    public const float PassSeconds = 2f;

    /// <summary>
    /// Where the gates passed are shown. The bump gates' count has a label of its own: written into the hit counter
    /// beside the hit target, it would read as hits.
    /// </summary>
    public Label? bumpCount_Text;

    /// <summary>Hits counted in this level.</summary>
    public int CurrentHits => currentHit_integer;

    /// <summary>What an enemy's shell takes off the shared health.</summary>
    public const float ShellDamage = 0.2f;

    /// <summary>Shells that destroy a vehicle at full health, car or robot: the last one is fatal.</summary>
    public const int ShellsToDestroy = 7;

    /// <summary>The shared health at the start of a level, car's and robot's alike.</summary>
    public const float MaxHealth = 1f;

    /// <summary>
    /// Where the seventh shell takes the health: below nothing, since each shell takes a fifth and the sixth still
    /// leaves the vehicle going. The bar runs from here to full, a seventh of it a shell.
    /// </summary>
    public const float EmptyHealth = MaxHealth - ShellsToDestroy * ShellDamage;

    /// <summary>True once the shells have worn the health out; half a shell's margin absorbs the rounding of seven.</summary>
    public bool HealthWornOut => currentHealth < EmptyHealth + ShellDamage / 2;

    /// <summary>The share of a bar that shows <paramref name="health"/>: the shells still to take, empty once worn out.</summary>
    public static float HealthFill(float health) =>
        health < EmptyHealth + ShellDamage / 2 ? 0 : Math.Clamp((health - EmptyHealth) / (MaxHealth - EmptyHealth), 0, 1);

    private LevelEnd _pass;

    /// <summary>The pass the hits or the gates decided, from the moment they did until the level leaves.</summary>
    public LevelEnd DecidedPass => _pass;

    /// <summary>
    /// One hit towards the level's target: a smashed traffic car, a projectile on an enemy. A hit once the level is
    /// decided (passed, failed, or a crash waiting for its failure) or leaving counts nothing and pays nothing.
    /// </summary>
    public void Hit_Increament()
    {
        if (!CountsHits) return;
        Engine.Log.Write("hit increament");
        soundManager_Script?.PlayAudioClip("hitCount");
        GameConstants.hitCount++;
        currentHit_integer++;
        if (currentHit_Text != null) currentHit_Text.Text = CountTexts.Of(currentHit_integer);

        if (HitCount_Increament_Parent != null)
        {
            HitCount_Increament_Parent.SetActive(true);
            if (HitCount_Increament_Parent.Transform.ChildCount > 0)
            {
                var popup = HitCount_Increament_Parent.Transform.GetChild(0).GameObject;
                if (popup.GetComponent<Animator>() is { } animation)
                {
                    animation.Stop();
                    animation.Play(HitPopupClip);
                }
                // Only the first two hints are ever drawn: the pop-up reads "Perfect Hit" or "Awesome Hit".
                var hint = LevelConstants.bounsHint[Engine.Random.Range(0, 2)];
                if (popup.GetComponentInChildren<Label>() is { } label) label.Text = hint;
            }
        }

        Engine.Store.SetInt(ProgressKeys.CurrentHit, currentHit_integer);
        if (currentHit_integer >= LevelConstants.totalCarsHit[LevelIndex]) PassLevel(LevelEnd.TargetReached(currentHit_integer));
    }

    /// <summary>
    /// The bump gates' test, after each counted pass. The gates are a tally, not a way to win: a level's bump entry
    /// is the exam's fraction (0.5 to 0.95), which no whole number of gates equals, so only hits pass a town level.
    /// The comparison stays so that a bump table of whole counts would make the gates a target again.
    /// </summary>
    public void LevelComplete()
    {
        if (!CountsHits || GameConstants.levelFailed) return;
        if (LevelConstants.LevelBumps[LevelIndex] == GameConstants.bumps)
            PassLevel(LevelEnd.GatesPassed(GameConstants.bumps, GameConstants.bumps));
    }

    // Hits and gates count only while the level runs undecided.
    private bool CountsHits =>
        GameConstants.isGameStarted && !GameConstants.isGameOver && !GameConstants.levelComplete &&
        !GameConstants.crashed && gameOverScript?.CanEnd != false;

    private static int LevelIndex => Math.Clamp(GameConstants.levelNo, 1, LevelConstants.LevelCount) - 1;

    /// <summary>What the town's time-out left short: the hits counted of the level's target.</summary>
    public LevelEnd HitsShortAtTimeOut() => LevelEnd.TimeOut(currentHit_integer, LevelConstants.totalCarsHit[LevelIndex]);

    private void PassLevel(LevelEnd pass)
    {
        _pass = pass;
        GameConstants.levelComplete = true;
        GameConstants.isGameStarted = false;
        driveControls_UI?.SetActive(false);
        StartRoutine(CallLevelComplete(PassSeconds));
    }

    private IEnumerator CallLevelComplete(float delayTime)
    {
        yield return Wait.Seconds(delayTime);
        // A level left in its two seconds (a restart from the pause) has had its flags cleared for the next one.
        if (gameOverScript is { CanEnd: false }) yield break;
        GameConstants.levelComplete = true;
        // Time freezes with the result, as every level ends.
        gameOverScript?.EndLevel(_pass);
    }
}
