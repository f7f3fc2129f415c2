using System.Collections;
using System.Globalization;
using Deskrunner.Game.State;
using Deskrunner.Platform.Ads;
using Deskrunner.Platform.Animation;
using Deskrunner.Platform.Core;
using Deskrunner.Platform.Persistence;
using Deskrunner.Platform.Services;
using Deskrunner.Platform.Ui;

namespace Deskrunner.Game.Level;

/// <summary>
/// Ends a level and shows its result: closes the level, books the reward and the unlock into the saved
/// progress, and shows an interstitial. Every way a level can end reports here, and the level's one rule of
/// ending lives here too: a level shows exactly one result, and once it has begun to leave for another scene,
/// nothing of it freezes time, books, fails or shows a result any more (<see cref="CanEnd"/>).
/// </summary>
public sealed class GameOverScript : Component
{
    public const string PassedTitle = "You Passed The Exam!";
    public const string TimeUpTitle = "TIME's UP";
    public const string CaughtTitle = "Level Failed, You've been Caught, Try Again!";
    public const string FailedTitle = "You could not pass the test, Try Again!";

    public GamePlayScript? gamePlayScript;
    public SoundManagerScript? soundManager_Script;
    public GameObject? loading_Image;
    public GameObject? driveControls_UI;

    /// <summary>
    /// Gives the town's controls back after a revive (its form may be the robot). The classroom sets none: its seats
    /// stay on screen through the offer, and the shell's driving buttons have no place there.
    /// </summary>
    public Action? restoreControls;
    public GameObject? gamePlay_UI;
    public GameObject? gameOver_Dialog;
    public GameObject? rateUs_Dialog;
    public GameObject? revive_Dialog;
    public RectTransform? next_Button;
    public RectTransform? restart_Button;
    public bool isloaded;
    public Label? gameOverTitle_text;

    /// <summary>The line under the title saying why the level ended.</summary>
    public Label? endReason_Text;
    public Label? missionReward_Text;
    public Label? TotalMissionReward_Text;
    public Animator? PlayerAnimator;
    // Part of the results' record; nothing reads it.
#pragma warning disable CS0169
    private int currentXP;
#pragma warning restore CS0169
    private int currentCash;
    public ILevelTimer? timer;

    private bool _resultShown;
    private Routine? _reviveFreeze;
    private bool _awaitingReward;
    private LevelEnd _end;
    private LevelEnd _timeOut;

    /// <summary>The cash this result paid.</summary>
    public int CurrentCash => currentCash;

    // The revive's video reports back through the advertising service, which outlives the scene.
    protected override void Awake()
    {
        Engine.Ads.RewardGranted += OnRewardGranted;
        Engine.Ads.RewardedVideoFailed += OnRewardedVideoFailed;
    }

    protected override void OnDestroy()
    {
        Engine.Ads.RewardGranted -= OnRewardGranted;
        Engine.Ads.RewardedVideoFailed -= OnRewardedVideoFailed;
    }

    /// <summary>
    /// False once nothing may end the level any more: its result is shown, or it is leaving for another scene.
    /// Whatever decides a level's end (a time-out, a catch, a hit count, a crash) asks this before it changes the
    /// time scale or the game's flags, so that a result routine still pending when the player leaves cannot
    /// freeze the loading pause or book a result into the next level.
    /// </summary>
    public bool CanEnd => !_resultShown && !GameObject.Scene.IsLeaving;

    /// <summary>True once the level's result panel has been shown.</summary>
    public bool HasResult => _resultShown;

    /// <summary>Why the level ended, once its result is shown.</summary>
    public LevelEnd End => _resultShown ? _end : default;

    /// <summary>
    /// Freezes time and reports the result for the reason given; does nothing (and leaves time running) when the
    /// report would be refused, so that time is never frozen without a result to show.
    /// </summary>
    public void EndLevel(LevelEnd end)
    {
        if (!Accepts(end.Passed)) return;
        Time.TimeScale = 0;
        Report(end);
    }

    private void Report(LevelEnd end)
    {
        if (!Accepts(end.Passed)) return;
        _end = end;
        if (end.Passed) LevelComplete();
        else LevelFailed();
    }

    // A pass is refused once the level is over, a failure once it is passed; neither once the level has its
    // result or is leaving.
    private bool Accepts(bool passed) =>
        CanEnd && (passed ? !GameConstants.isGameOver : !GameConstants.levelComplete);

    /// <summary>Reports the level as passed; does nothing once the level is over.</summary>
    public void LevelComplete()
    {
        if (!Accepts(passed: true)) return;
        soundManager_Script?.PlayAudioClip("levelComplete");
        CloseLevel();
        SetTitle(PassedTitle);

        currentCash = LevelConstants.levelReward[GameConstants.levelNo - 1];
        ShowCash();

        GameConstants.levelNo++;
        var store = Engine.Store;
        if (SavedProgress.UnlockLevel(store) < GameConstants.levelNo)
            store.SetInt(ProgressKeys.UnlockLevel, GameConstants.levelNo);
        // What the results show is on disk as they show it: a machine that stops on this screen, or after several
        // levels passed through Next, loses none of it.
        store.Save();

        if (GameConstants.levelNo > LevelConstants.LevelCount)
        {
            next_Button?.GameObject.SetActive(false);
            MoveRestartIntoNextPlace();
        }

        ChangeTitle();
        ShowReason();
        ShowInterstitial();
    }

    /// <summary>Reports the level as failed; a level already decided as passed cannot fail.</summary>
    public void LevelFailed()
    {
        if (!Accepts(passed: false)) return;
        soundManager_Script?.PlayAudioClip("levelFailed");
        CloseLevel();
        next_Button?.GameObject.SetActive(false);
        SetTitle(GameConstants.caught ? CaughtTitle : FailedTitle);
        MoveRestartIntoNextPlace();

        currentCash = 0;
        ShowCash();

        ChangeTitle();
        ShowReason();
        ShowInterstitial();
    }

    /// <summary>A pass after a recorded time-up is titled as a time-up.</summary>
    public void ChangeTitle()
    {
        if (GameConstants.levelComplete && GameConstants.timeup) SetTitle(TimeUpTitle);
    }

    /// <summary>The time-up check of a revive-capable level: fails at once, or offers the revive.</summary>
    public void FailChecker() => FailChecker(new LevelEnd(LevelEndKind.TimeOut));

    /// <summary>The time-up check, with what the time-out left short, for the result it may lead to.</summary>
    public void FailChecker(LevelEnd timeOut)
    {
        _timeOut = timeOut;
        if (!isloaded)
        {
            GameConstants.timeup = true;
            Report(timeOut);
            return;
        }
        GameConstants.isGameStarted = false;
        GiveWayFromPause();
        revive_Dialog?.SetActive(true);
        // The video behind the yes has to be there by the time the player answers.
        Engine.Ads.LoadRewardedVideo();
        Engine.Log.Write(Time.TimeScale.ToString(CultureInfo.InvariantCulture) + "TimeSCale");
        _reviveFreeze = StartRoutine(TimeScaleDelay(0));
    }

    /// <summary>Lets the game run on for 2 seconds, then sets the time scale.</summary>
    public IEnumerator TimeScaleDelay(int timeScale)
    {
        yield return Wait.Seconds(2);
        if (GameObject.Scene.IsLeaving) yield break;
        Time.TimeScale = timeScale;
    }

    /// <summary>Plays the next level after the loading pause; the pass already raised the level number.</summary>
    public void NextButton_OnClick()
    {
        Time.TimeScale = 1;
        Click();
        GameConstants.ResetAllStatic2();
        GameConstants.goingToLevelSelection = true;
        loading_Image?.SetActive(true);
        StartRoutine(NextDelay(SceneChange.Delay));
    }

    /// <summary>Plays the same level again; after a pass that means stepping the raised level number back.</summary>
    public void RestartButton_OnClick()
    {
        Click();
        if (GameConstants.levelComplete) GameConstants.levelNo--;
        GameConstants.ResetAllStatic2();
        loading_Image?.SetActive(true);
        StartRoutine(RestartDelay(SceneChange.Delay));
        Time.TimeScale = 1;
    }

    public void MainMenuButton_OnClick()
    {
        Time.TimeScale = 1;
        Click();
        GameConstants.ResetAllStatic();
        GameConstants.goingToLevelSelection = false;
        loading_Image?.SetActive(true);
        Engine.Ads.ShowBanner();
        Engine.Ads.LoadInterstitial(AdPlacements.Menu);
        StartRoutine(MainMenuDelay(SceneChange.Delay));
    }

    public void RateUs_Yes()
    {
        Click();
        GameUtilities.rateUsLink();
        rateUs_Dialog?.SetActive(false);
        Engine.Store.SetInt(ProgressKeys.RateUs, 3);
        // Answered once: a machine that stops now must not bring the question back.
        Engine.Store.Save();
    }

    public void RateUs_No()
    {
        Click();
        rateUs_Dialog?.SetActive(false);
        Engine.Store.SetInt(ProgressKeys.RateUs, 1);
        Engine.Store.Save();
    }

    /// <summary>
    /// Accepts the revive: a rewarded video plays, and its reward grants the more time. A video that cannot be shown
    /// or is closed before its end brings the offer back, so the level never waits with nothing on screen.
    /// </summary>
    public void Revive_Yes()
    {
        Click();
        WithdrawReviveFreeze();
        revive_Dialog?.SetActive(false);
        Time.TimeScale = 1;
        _awaitingReward = true;
        Engine.Ads.ShowRewardedVideo();
    }

    public void Revive_No()
    {
        Click();
        WithdrawReviveFreeze();
        Time.TimeScale = 1;
        GameConstants.timeup = true;
        revive_Dialog?.SetActive(false);
        Report(_timeOut.Kind == LevelEndKind.Unknown ? new LevelEnd(LevelEndKind.TimeOut) : _timeOut);
    }

    /// <summary>Sixty more seconds, at most once per level; nothing once the level has its result or is leaving.</summary>
    public void GetMoreTime()
    {
        if (!CanEnd) return;
        GameConstants.isGameStarted = true;
        Time.TimeScale = 1;
        isloaded = false;
        timer?.startTimer(60);
        restoreControls?.Invoke();
        Engine.Log.Write(Time.TimeScale.ToString(CultureInfo.InvariantCulture) + "TimeSCale2");
    }

    private void OnRewardGranted()
    {
        if (!_awaitingReward) return;
        _awaitingReward = false;
        GetMoreTime();
    }

    private void OnRewardedVideoFailed()
    {
        if (!_awaitingReward) return;
        _awaitingReward = false;
        if (!CanEnd) return;
        revive_Dialog?.SetActive(true);
        Time.TimeScale = 0;
    }

    // The freeze two seconds after the offer falls on a level that has been answered: a revived level would
    // stop two seconds into its extra minute.
    private void WithdrawReviveFreeze()
    {
        _reviveFreeze?.Stop();
        _reviveFreeze = null;
    }

    private IEnumerator NextDelay(float delayTime) => SceneChange.LoadAfter(this, delayTime, SceneNames.GamePlay);

    private IEnumerator RestartDelay(float delayTime) =>
        SceneChange.LoadAfter(this, delayTime, SceneNames.GamePlay, runTime: true);

    private IEnumerator MainMenuDelay(float delayTime) => SceneChange.LoadAfter(this, delayTime, SceneNames.MainMenu);

    private void Click() => soundManager_Script?.PlayAudioClip("buttonClick");

    private void CloseLevel()
    {
        _resultShown = true;
        // A result takes the screen: an offer still up (a catch while it was asked) goes.
        revive_Dialog?.SetActive(false);
        GiveWayFromPause();
        GameConstants.isGameOver = true;
        GameConstants.isGameStarted = false;
        driveControls_UI?.SetActive(false);
        gamePlay_UI?.SetActive(false);
        gameOver_Dialog?.SetActive(true);
    }

    // The pause opens before the frame's clock runs: asked for on the frame the level ends, it would sit over
    // the result or the offer and cover their buttons.
    private void GiveWayFromPause() => gamePlayScript?.pauseDialog_UI?.SetActive(false);

    private void ShowReason()
    {
        if (endReason_Text != null) endReason_Text.Text = _end.Text;
    }

    private void SetTitle(string title)
    {
        if (gameOverTitle_text != null) gameOverTitle_text.Text = title;
    }

    // Reads "cash", adds this result's cash (0 on a failure) and shows the stored total.
    private void ShowCash()
    {
        if (missionReward_Text != null) missionReward_Text.Text = currentCash.ToString(CultureInfo.InvariantCulture);
        var store = Engine.Store;
        // A saved total near the largest integer must not wrap round to a debt.
        var total = (long)SavedProgress.Cash(store) + currentCash;
        store.SetInt(ProgressKeys.Cash, (int)Math.Min(total, int.MaxValue));
        if (TotalMissionReward_Text != null)
            TotalMissionReward_Text.Text = SavedProgress.Cash(store).ToString(CultureInfo.InvariantCulture);
    }

    private void MoveRestartIntoNextPlace()
    {
        if (restart_Button == null || next_Button == null) return;
        restart_Button.AnchorMax = next_Button.AnchorMax;
        restart_Button.AnchorMin = next_Button.AnchorMin;
        restart_Button.Position = next_Button.Position;
    }

    private void ShowInterstitial()
    {
        Engine.Ads.ShowInterstitial(AdPlacements.Gameplay);
        Engine.Ads.LoadInterstitial(AdPlacements.Gameplay);
    }
}
