/*
 * Takes the window's focus away and gives it back, and checks what that does to the level. For a
 * level in play the pause dialog must open, time must stop, and both must last until the player
 * resumes. For a level that is waiting on a dialog, caught or finished, the time scale must stay
 * as it was and no pause dialog may appear.
 */
using Deskrunner.Game.Level;
using Deskrunner.Game.State;
using Deskrunner.Tests.Support;
using Xunit;

namespace Deskrunner.Tests.Game;

/// <summary>A level in play pauses itself when the window loses focus; one on a dialog or over is left alone.</summary>
public sealed class FocusPauseTests
{
    [Fact]
    public void ALevelInPlayThatLosesFocusIsPausedQuietlyAndStaysPausedWhenFocusReturns()
    {
        var room = Classroom.Start(1);
        var game = room.Game;
        room.PressSeat(2);
        game.Step(10);
        // Sounds and ad calls are counted before focus goes, so that the later checks look only at
        // what the pause itself caused.
        var sounds = game.Audio.Lines().Count;
        var adCalls = game.Ads.History.Count;

        game.Engine.SetFocus(false);
        game.Step();
        // Read one step after the loss and compared 120 frames later: game time must not move,
        // even though focus came back in between.
        var gameTime = game.Engine.Time.GameTimeSeconds;
        game.Engine.SetFocus(true);
        game.Step(120);

        Assert.True(room.GamePlay.pauseDialog_UI!.ActiveInHierarchy);
        Assert.Equal(0, game.Engine.Time.TimeScale);
        Assert.Equal(gameTime, game.Engine.Time.GameTimeSeconds);
        // Pausing by the button would leave a click sound in the log; pausing by lost focus must
        // not, nor may it call for an ad.
        Assert.DoesNotContain("SoundManager: once buttonClick", game.Audio.Lines().Skip(sounds));
        Assert.Equal(adCalls, game.Ads.History.Count);

        game.Release().Click(nameof(GamePlayScript.ResumeButton_OnClick));
        Assert.Equal(1, game.Engine.Time.TimeScale);
    }

    /// <summary>
    /// Each name selects a set-up in the test. "objective" stops before the dialog is confirmed,
    /// while the other three start from a classroom in play.
    /// </summary>
    public static TheoryData<string> NotInPlay => ["objective", "guide", "caught", "results"];

    [Theory]
    [MemberData(nameof(NotInPlay))]
    public void ALevelThatIsNotInPlayIsLeftAsItWasWhenFocusGoesAndComes(string where)
    {
        FrameStepper game;
        GamePlayScript gamePlay;
        if (where == "objective")
        {
            game = GameScenes.GamePlayAt(1).Step();
            gamePlay = game.Find<GamePlayScript>();
        }
        else
        {
            var room = Classroom.Start(1);
            game = room.Game;
            gamePlay = room.GamePlay;
            if (where == "guide") game.Click(nameof(GamePlayScript.GuideButton));
            if (where == "caught") GameConstants.caught = true;
            if (where == "results") room.Results.EndLevel(LevelEnd.Caught);
            game.Step();
        }
        // Taken after the set-up has settled, because the right value differs from case to case
        // and only a change would be wrong.
        var timeScale = game.Engine.Time.TimeScale;
        var shown = game.VisibleTexts();

        game.Engine.SetFocus(false);
        game.Step();
        game.Engine.SetFocus(true);
        game.Step();

        Assert.False(gamePlay.pauseDialog_UI!.ActiveInHierarchy);
        Assert.Equal(timeScale, game.Engine.Time.TimeScale);
        // After a catch the level runs on until its result, so its texts may change by themselves
        // and are not compared.
        if (where != "caught") Assert.Equal(shown, game.VisibleTexts());
    }
}
