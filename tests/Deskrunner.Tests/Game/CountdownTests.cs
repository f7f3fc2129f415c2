/*
 * Covers the level countdown: its label, the warning near the end, and what happens when time runs
 * out. A test starts a classroom level, sets the remaining time with startTimer and often the
 * cheating bar by hand, then steps frames and reads the dialogs, sounds and flags. At zero the bar
 * is compared with the level's grade, leading to a pass, a revive offer or a failure. The outcome
 * flags in GameConstants are static, so they are shared state and not part of the room.
 */
using Deskrunner.Game.Classroom;
using Deskrunner.Game.Level;
using Deskrunner.Game.State;
using Deskrunner.Platform.Animation;
using Deskrunner.Tests.Support;
using Xunit;

namespace Deskrunner.Tests.Game;

public sealed class CountdownTests
{
    // Frozen, so that starting the timer reads the value exactly as given.
    private static Classroom Frozen(int level)
    {
        var room = Classroom.Start(level);
        // Set after the room has started. With time running, a frame's 1/60 s taken off 11 would
        // give 10.98, which already warns.
        room.Game.Engine.Time.TimeScale = 0;
        room.Game.Step();
        return room;
    }

    [Theory]
    [InlineData(1, "1 : 00")]
    [InlineData(9, "1 : 20")]
    public void LabelShowsTheLevelsTimeAtLoad(int level, string text)
    {
        var game = GameScenes.GamePlayAt(level).Step();
        Assert.Equal(text, game.Find<Countdown>().text!.Text);
    }

    /// <summary>
    /// 119.7 leaves 59.7 seconds, which must read 59, since rounding up would show 1 : 60. Below
    /// that, rounding is to the nearest second, with the half in 9.5 going up to 10.
    /// </summary>
    [Theory]
    [InlineData(119.7f, "1 : 59")]
    [InlineData(60f, "1 : 00")]
    [InlineData(59.4f, "0 : 59")]
    [InlineData(9.5f, "0 : 10")]
    [InlineData(0.2f, "0 : 00")]
    public void LabelShowsMinutesAndRoundedSeconds(float left, string text)
    {
        var room = Frozen(1);
        room.Timer.startTimer(left);
        Assert.Equal(text, room.Timer.text!.Text);
    }

    /// <summary>
    /// 11 itself does not warn. 65 has just 5 seconds beyond the full minute, so it checks that the
    /// minutes are looked at too.
    /// </summary>
    [Theory]
    [InlineData(10.99f, true)]
    [InlineData(11f, false)]
    [InlineData(65f, false)]
    public void WarningStartsBelowElevenSecondsOfTheLastMinute(float left, bool warns)
    {
        var room = Frozen(1);
        // Drops the sounds of the loading, so that a beep found below belongs to startTimer.
        room.Game.Audio.Clear();
        room.Timer.startTimer(left);

        Assert.Equal(warns, room.Timer.IsWarning);
        Assert.Equal(warns, room.Timer.text!.Color == Countdown.WarningColor);
        Assert.Equal(warns, room.Game.Object("WarningPulse").GetComponent<Animator>()!.Enabled);
        Assert.Equal(warns, room.Game.Audio.Lines().Contains("SoundManager: once timerWarning"));
    }

    [Fact]
    public void WarningBeepsEverySecondAndMoreTimeSwitchesItsAnimationOff()
    {
        var room = Classroom.Start(1);
        room.Timer.startTimer(10.5f);
        room.Game.Audio.Clear();
        // Three seconds, from 10.5 down to about 7.5, stay inside the warning and give one beep
        // for each.
        room.Game.Step(3 * 60);
        Assert.Equal(3, room.Game.Audio.Lines().Count(l => l == "SoundManager: once timerWarning"));

        room.Timer.startTimer(60);
        Assert.False(room.Game.Object("WarningPulse").GetComponent<Animator>()!.Enabled);
        // More time stops the animation, but the label keeps its warning colour.
        Assert.Equal(Countdown.WarningColor, room.Timer.text!.Color);
    }

    [Fact]
    public void BarExactlyAtTheGradePassesOneSecondAfterTimeOutWithTimeFrozen()
    {
        var room = Classroom.Start(2);
        // Exactly level 2's grade, so the comparison has to include equality; the tests below use
        // 0.6499 to fall just short.
        room.Student.CheatingBar!.FillAmount = 0.65f;
        room.Timer.startTimer(0.5f);

        room.Game.RunUntil(() => GameConstants.levelComplete, 60);
        Assert.True(room.Student.animator!.GetBool("complete"));
        Assert.True(room.Student.pathMover!.IsPaused);
        Assert.Contains("SoundManager: once complete", room.Game.Audio.Lines());
        // The level is complete at once, but the result dialog must wait, leaving time for the
        // student's animation and sound.
        Assert.False(room.Results.gameOver_Dialog!.ActiveSelf);

        var frames = room.Game.RunUntil(() => room.Results.gameOver_Dialog!.ActiveSelf, 120);
        // One second at 60 frames, give or take a frame. Game time is frozen by the end, so this
        // wait is counted in frames run.
        Assert.InRange(frames, 59, 61);
        Assert.Equal(0, room.Game.Engine.Time.TimeScale);
        Assert.Equal(GameOverScript.PassedTitle, room.Results.gameOverTitle_text!.Text);
        Assert.Equal(1000, room.Game.Store.GetInt(ProgressKeys.Cash));
    }

    [Fact]
    public void BarBelowTheGradeOffersTheReviveWithTimeRunningForTwoSeconds()
    {
        var room = Classroom.Start(2);
        room.Student.CheatingBar!.FillAmount = 0.6499f;
        room.Timer.startTimer(0.5f);

        room.Game.RunUntil(() => room.Results.revive_Dialog!.ActiveSelf, 60);
        Assert.False(room.Results.HasResult);
        // Time still runs while the offer appears and is frozen two seconds later, with no result
        // decided yet.
        Assert.Equal(1, room.Game.Engine.Time.TimeScale);
        room.Game.StepSeconds(2);
        Assert.Equal(0, room.Game.Engine.Time.TimeScale);
        Assert.False(GameConstants.levelComplete);
    }

    [Fact]
    public void BarBelowTheGradeOnceTheReviveIsUsedFailsAtOnceWithTimeFrozen()
    {
        var room = Classroom.Start(2);
        // Puts the room in the state where the revive is already spent, so running out of time
        // goes straight to the failed result.
        room.Results.isloaded = false;
        room.Student.CheatingBar!.FillAmount = 0.6499f;
        room.Timer.startTimer(0.5f);

        room.Game.RunUntil(() => room.Results.HasResult, 60);
        Assert.Equal(0, room.Game.Engine.Time.TimeScale);
        Assert.Equal(GameOverScript.FailedTitle, room.Results.gameOverTitle_text!.Text);
        Assert.True(GameConstants.timeup);
        Assert.False(room.Results.revive_Dialog!.ActiveSelf);
    }

    [Fact]
    public void TimeStandsStillOnceTheGameIsOver()
    {
        var room = Classroom.Start(1);
        // Setting the flag alone must stop the clock: 120 frames would otherwise take two seconds
        // off.
        GameConstants.isGameOver = true;
        var left = room.Timer.timeLeft;
        room.Game.Step(120);
        Assert.Equal(left, room.Timer.timeLeft);
    }

    [Theory]
    [InlineData(1f, 59.4999f)]
    [InlineData(0f, 9.5f)]
    [InlineData(0f, 10.49f)]
    [InlineData(16f, 39.99f)]
    [InlineData(1f, 0.5f)]
    public void CachedLabelTextsReadAsTheFormatWould(float minutes, float seconds)
    {
        // The format itself gives the expected text, so the cached strings cannot drift from it.
        // The values sit around rounding edges: 59.4999 stays 59, 9.5 goes up to 10, 10.49 goes
        // down to 10 and 0.5 becomes 01. The invariant culture keeps the result the same on any
        // machine.
        var formatted = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0:0} : {1:00}", minutes, seconds);
        Assert.Equal(formatted, Countdown.LabelText(minutes, seconds));
    }
}
