using System.Collections;
using System.Globalization;
using Deskrunner.Game.Level;
using Deskrunner.Game.State;
using Deskrunner.Platform.Animation;
using Deskrunner.Platform.Core;
using Deskrunner.Platform.Rendering;
using Deskrunner.Platform.Ui;

namespace Deskrunner.Game.Classroom;

/// <summary>
/// The level's timer: counts the level's time down on screen, warns in orange with a beep a second during the
/// last ten seconds, and at time-out passes the level if the cheating bar reached the level's grade.
/// </summary>
public sealed class Countdown : Component, ILevelTimer
{
    /// <summary>The warning colour of the label (255, 111, 0).</summary>
    public static readonly Color WarningColor = Color.FromBytes(255, 111, 0);

    /// <summary>Countdown of a level scene started without a level.</summary>
    public const float NoLevelSeconds = 1000f;

    public GameOverScript? gameOverScript;
    public SoundManagerScript? soundManager_Script;
    public PlayerScript? playerScript;
    public float timeLeft = 300;
    public bool stop = true;
    private float minutes;
    private float seconds;
    public Label? text;
    private bool timerWarning;

    /// <summary>
    /// Whether the time-out judges the cheating bar. A level without one (the vehicle mode, which is won by its hits)
    /// has no pass at time-out: only the revive offer or the time-up failure.
    /// </summary>
    public bool judgesCheatingBar = true;

    /// <summary>The level's time in seconds when the scene data sets one; otherwise the level table's.</summary>
    public float? levelSeconds;

    /// <summary>
    /// What a level that does not judge the cheating bar was short of when its time ran out (the town's hits).
    /// </summary>
    public Func<LevelEnd>? timeOutReason;

    private float _barAtTimeOut;

    // The routines started while the level runs, kept as delegates so that starting one allocates nothing.
    private readonly RoutineStep _timerWarningSound;
    private readonly RoutineStep _waitforseconds;

    public Countdown()
    {
        _timerWarningSound = TimerWarningSound;
        _waitforseconds = waitforseconds;
    }

    public float Minutes => minutes;
    public float Seconds => seconds;
    public bool IsWarning => timerWarning;

    protected override void Start()
    {
        var level = GameConstants.levelNo;
        startTimer(level <= 0 ? NoLevelSeconds : levelSeconds ?? LevelConstants.levelTime[level - 1]);
    }

    public void startTimer(float from)
    {
        for (var second = 0; second <= (int)MathF.Ceiling(from); second++) LabelText(second / 60, second % 60);
        stop = false;
        timeLeft = from;
        Update();
        StartRoutine(updateCoroutine());
    }

    protected override void Update()
    {
        if (GameConstants.isGameOver || GameConstants.isGamePause || !GameConstants.isGameStarted || stop) return;
        timeLeft -= Time.DeltaTime;
        minutes = MathF.Floor(timeLeft / 60);
        seconds = MathF.Min(59, timeLeft % 60);

        if (minutes < 0) TimeUp();

        if (minutes == 0 && seconds < 11 && !timerWarning)
        {
            if (text != null) text.Color = WarningColor;
            SetWarningAnimation(true);
            timerWarning = true;
            StartRoutine(_timerWarningSound);
        }
        else if (seconds > 11)
        {
            SetWarningAnimation(false);
            timerWarning = false;
        }
    }

    private void TimeUp()
    {
        stop = true;
        minutes = 0;
        seconds = 0;
        // A level on its way out (or already decided) takes no more results; the label just stops.
        if (gameOverScript is { CanEnd: false }) return;
        var level = GameConstants.levelNo;
        var bar = playerScript?.CheatingBar?.FillAmount ?? 0f;
        // A caught student fails whatever her bar shows. A level scene started without a level has no grade to
        // reach: its time-out is a failure too.
        var mark = level >= 1 ? LevelConstants.LevelBumps[level - 1] : 0f;
        if (judgesCheatingBar && !GameConstants.caught && level >= 1 && bar >= mark)
        {
            _barAtTimeOut = bar;
            GameConstants.levelComplete = true;
            playerScript?.pathMover?.Pause(5);
            playerScript?.animator?.SetBool("complete", true);
            soundManager_Script?.PlayAudioClip("complete");
            StartRoutine(_waitforseconds);
        }
        else if (GameConstants.caught || level < 1 || gameOverScript == null)
        {
            gameOverScript?.EndLevel(GameConstants.caught ? LevelEnd.Caught : new LevelEnd(LevelEndKind.TimeOut));
        }
        else
        {
            // Short of the mark: the results screen offers a revive once a level, or fails it as a time-up. An
            // offer leaves time running for its own two seconds; a failure freezes it as every classroom result does.
            var shortOf = timeOutReason?.Invoke() ??
                (judgesCheatingBar ? LevelEnd.BarShort(bar, mark) : new LevelEnd(LevelEndKind.TimeOut));
            gameOverScript.FailChecker(shortOf);
            if (gameOverScript.HasResult) Time.TimeScale = 0;
        }
    }

    private IEnumerator updateCoroutine()
    {
        while (!stop)
        {
            if (text != null) text.Text = LabelText(minutes, seconds);
            yield return Wait.Seconds(0.2f);
        }
    }

    // "{0:0} : {1:00}" of the minutes and the seconds rounded half up, made once per distinct value: the label
    // changes five times a second and would otherwise allocate a new text each time.
    private static readonly Dictionary<int, string> LabelTexts = new();

    internal static string LabelText(float minutes, float seconds)
    {
        var m = (int)minutes;
        var s = (int)MathF.Round(seconds, MidpointRounding.AwayFromZero);
        var key = m * 100 + s;
        if (!LabelTexts.TryGetValue(key, out var label))
        {
            label = string.Format(CultureInfo.InvariantCulture, "{0:0} : {1:00}", m, s);
            LabelTexts[key] = label;
        }
        return label;
    }

    // A beep now, and a fresh routine a second later that beeps again while the warning lasts.
    private float TimerWarningSound(int step)
    {
        if (step > 0)
        {
            StartRoutine(_timerWarningSound);
            return Routine.Done;
        }
        if (GameConstants.isGameOver || GameConstants.isGamePause || !timerWarning) return Routine.Done;
        soundManager_Script?.PlayAudioClip("timerWarning");
        return 1;
    }

    private float waitforseconds(int step)
    {
        if (step == 0) return 1;
        gameOverScript?.EndLevel(LevelEnd.BarFilled(_barAtTimeOut));
        return Routine.Done;
    }

    // The warning animation sits on the first child of the label's parent.
    private void SetWarningAnimation(bool on)
    {
        var holder = text?.GameObject.Parent;
        if (holder == null || holder.ChildCount == 0) return;
        var animation = holder.GetChild(0).GetComponent<Animator>();
        if (animation == null) return;
        animation.Enabled = on;
        if (on) animation.Play("warning");
    }
}
