/*
 * Checks what follows the end of a level: the results buttons, the rate-us question and the offer
 * of more time. The results tests go through Ended, which finishes a classroom level as passed or
 * failed and stops time, then they click handlers by name and wait for the scene change. The
 * revive tests start a running classroom instead, and Offered lets its clock run out to bring up
 * the dialog. Level, car and game-over state live in the static GameConstants, so assertions read
 * them there as well as from the scene.
 */
using Deskrunner.Game.Classroom;
using Deskrunner.Game.Level;
using Deskrunner.Game.State;
using Deskrunner.Platform.Runtime;
using Deskrunner.Platform.Services;
using Deskrunner.Platform.Ui;
using Deskrunner.Tests.Support;
using Xunit;

namespace Deskrunner.Tests.Game;

public sealed class ResultsActionsTests
{
    /// <summary>A level ended by a player who has answered the rate-us question before, so nothing covers the results.</summary>
    private static (FrameStepper Game, GameOverScript Results) Ended(int level, bool passed, bool answeredRateUs = true)
    {
        // The answer has to be in the store before the classroom starts and the level ends,
        // because the results decide from it whether to put the question over themselves.
        var services = EngineServices.InMemory();
        if (answeredRateUs) services.Store.SetInt(ProgressKeys.RateUs, 1);
        var room = Classroom.Start(level, services);
        if (passed)
        {
            GameConstants.levelComplete = true;
            room.Results.LevelComplete();
        }
        else room.Results.LevelFailed();
        // Time is stopped by hand, so a later check that TimeScale is 1 shows the clicked button
        // started it again.
        room.Game.Engine.Time.TimeScale = 0;
        room.Game.Step();
        return (room.Game, room.Results);
    }

    /// <summary>
    /// Compares scene objects and not names, because a restart goes from one GamePlay scene to
    /// another and the name would match before anything had loaded. The limit of 130 frames is two
    /// seconds at sixty a second, plus ten to spare.
    /// </summary>
    private static void WaitForLoad(FrameStepper game, string scene)
    {
        var old = game.Scene;
        game.RunUntil(() => game.Scene != old, 2 * 60 + 10);
        Assert.Equal(scene, game.Scene.Name);
    }

    /// <summary>
    /// Next adds one to the level, 4 to 5, while Restart keeps it after a pass, after a failure and
    /// on the last level, 10. The overlay and the running clock are checked right after the click,
    /// before the load has replaced the scene.
    /// </summary>
    [Theory]
    [InlineData(4, true, nameof(GameOverScript.NextButton_OnClick), 5)]
    [InlineData(4, true, nameof(GameOverScript.RestartButton_OnClick), 4)]
    [InlineData(4, false, nameof(GameOverScript.RestartButton_OnClick), 4)]
    [InlineData(10, true, nameof(GameOverScript.RestartButton_OnClick), 10)]
    public void ResultButtonsLoadTheRightLevelAfterTheLoadingPause(int level, bool passed, string button, int next)
    {
        var (game, _) = Ended(level, passed);
        game.Click(button);
        Assert.True(game.Object("LoadingOverlay").ActiveInHierarchy);
        Assert.Equal(1, game.Engine.Time.TimeScale);
        WaitForLoad(game, SceneNames.GamePlay);
        Assert.Equal(next, GameConstants.levelNo);
        Assert.False(GameConstants.isGameOver);
    }

    /// <summary>
    /// Reads the handlers of the buttons that can be seen, so a Next button that exists but is
    /// hidden still counts as not offered.
    /// </summary>
    [Fact]
    public void AfterTheLastLevelOnlyRestartAndMainMenuAreOffered()
    {
        var (game, _) = Ended(10, passed: true);
        var buttons = new List<Button>();
        game.Scene.Ui.VisibleButtons(buttons);
        var handlers = buttons.Select(b => b.Primary!.Handler).ToList();
        Assert.DoesNotContain(nameof(GameOverScript.NextButton_OnClick), handlers);
        Assert.Contains(nameof(GameOverScript.RestartButton_OnClick), handlers);
        Assert.Contains(nameof(GameOverScript.MainMenuButton_OnClick), handlers);
    }

    [Fact]
    public void MainMenuArrivesWithLevelZeroAndCarOne()
    {
        var (game, _) = Ended(3, passed: true);
        // Set after the level has ended, so the 1 expected below must come from the main menu
        // button and not from the starting value.
        GameConstants.carNo = 2;
        game.Click(nameof(GameOverScript.MainMenuButton_OnClick));
        WaitForLoad(game, SceneNames.MainMenu);
        Assert.Equal(0, GameConstants.levelNo);
        Assert.Equal(1, GameConstants.carNo);
        Assert.False(GameConstants.goingToLevelSelection);
    }

    /// <summary>
    /// The question needs both a pass and no stored answer: a failure doesn't bring it up, nor does
    /// a pass once the answer is in the store.
    /// </summary>
    [Theory]
    [InlineData(true, false, true)]
    [InlineData(false, false, false)]
    [InlineData(true, true, false)]
    public void TheRateUsQuestionComesOverAPassUntilItIsAnswered(bool passed, bool answered, bool asked)
    {
        var (game, results) = Ended(1, passed, answeredRateUs: answered);
        Assert.Equal(asked, results.rateUs_Dialog!.ActiveInHierarchy);
        // Over the results it covers their buttons until it is answered.
        var restart = game.ButtonFor(nameof(GameOverScript.RestartButton_OnClick));
        // WhyNotReachable gives null for a button that can be pressed, so a reason is expected
        // exactly when the question is up.
        Assert.Equal(asked, game.Scene.Ui.WhyNotReachable(restart) != null);
        // ... and leaves the reward and the total in sight: nothing of it is drawn over them.
        var question = results.rateUs_Dialog.FindChild("CardEdge")!.GetComponent<RectTransform>()!.CanvasRect;
        foreach (var label in new[] { results.gameOverTitle_text!, results.missionReward_Text!, results.TotalMissionReward_Text! })
        {
            var shown = label.GetComponent<RectTransform>()!.CanvasRect;
            // Y grows downwards here: a label whose largest Y is no more than the card's smallest
            // Y ends above the card's top edge.
            Assert.True(shown.Max.Y <= question.Min.Y, $"'{label.Text}' reaches down to {shown.Max.Y}, the question starts at {question.Min.Y}");
        }
        // The dialog's own image must be almost transparent, or it would dim the results that the
        // card leaves uncovered.
        Assert.True(results.rateUs_Dialog.GetComponent<Image>()!.Color.A < 0.05f);
    }

    [Theory]
    [InlineData(true, 3)]
    [InlineData(false, 1)]
    public void RateUsAnswersAreStoredAndCloseTheDialog(bool yes, int stored)
    {
        var (game, results) = Ended(1, passed: true);
        var opener = (SafeWebOpener)game.Engine.Web;
        // Ended has stored an answer already, which keeps the dialog closed, so it is opened by
        // hand.
        results.rateUs_Dialog!.SetActive(true);
        game.Click(yes ? nameof(GameOverScript.RateUs_Yes) : nameof(GameOverScript.RateUs_No));
        Assert.Equal(stored, game.Store.GetInt(ProgressKeys.RateUs));
        Assert.False(results.rateUs_Dialog.ActiveSelf);
        Assert.Equal(yes ? 1 : 0, opener.Opened.Count);
    }

    /// <summary>
    /// With isloaded set, the first FailChecker leads to a frozen game after about two seconds
    /// instead of a failure. Granting more time restarts the clock at 60 s and clears isloaded, so
    /// the second FailChecker goes straight to the time-up result.
    /// </summary>
    [Fact]
    public void DecliningTheReviveFailsAsATimeUpAndMoreTimeIsGrantedOnlyOnce()
    {
        var room = Classroom.Start(2);
        room.Results.isloaded = true;
        room.Results.FailChecker();
        room.Game.StepSeconds(2.1f);
        Assert.Equal(0, room.Game.Engine.Time.TimeScale);

        room.Results.Revive_Yes();
        room.Results.GetMoreTime();
        Assert.Equal(1, room.Game.Engine.Time.TimeScale);
        Assert.Equal(60, room.Timer.timeLeft, 1);
        Assert.False(room.Results.isloaded);

        room.Results.FailChecker();
        Assert.True(GameConstants.timeup);
        Assert.Equal(GameOverScript.FailedTitle, room.Results.gameOverTitle_text!.Text);
    }

    /// <summary>Level 2 timed out short of its mark, the revive offered.</summary>
    private static Classroom Offered()
    {
        var room = Classroom.Start(2);
        room.Timer.startTimer(0.1f);
        room.Game.RunUntil(() => room.Results.revive_Dialog!.ActiveSelf, 30);
        return room;
    }

    /// <summary>
    /// Answers the same offer twice. The first Yes finds no video and leaves the dialog up with
    /// time stopped; the second, a second later, closes it and gives 60 s. Loading therefore has to
    /// go on while TimeScale is 0.
    /// </summary>
    [Fact]
    public void AVideoThatCannotBeShownBringsTheOfferBackAndALoadedOneRevivesWithoutTheLateFreeze()
    {
        var room = Offered();
        // At once: the video asked for with the offer has not loaded yet.
        room.Game.Click(nameof(GameOverScript.Revive_Yes));
        Assert.True(room.Results.revive_Dialog!.ActiveSelf);
        Assert.Equal(0, room.Game.Engine.Time.TimeScale);

        room.Game.StepSeconds(1);
        room.Game.Click(nameof(GameOverScript.Revive_Yes));
        Assert.False(room.Results.revive_Dialog.ActiveSelf);
        Assert.True(GameConstants.isGameStarted);
        Assert.Equal(60, room.Timer.timeLeft, 0);
        // The classroom plays on with its seats, not with the town's driving buttons.
        Assert.False(room.GamePlay.driveControls_UI!.ActiveInHierarchy);
        Assert.Equal(PlayerScript.SeatCount, room.SeatButtonsShown);
        // The freeze the offer scheduled for two seconds after it was withdrawn by the answer.
        room.Game.StepSeconds(3);
        Assert.Equal(1, room.Game.Engine.Time.TimeScale);
        // 60 s less the three just run is 57. A late freeze would have stopped the timer higher
        // up.
        Assert.InRange(room.Timer.timeLeft, 56.9f, 57.1f);
    }

    /// <summary>
    /// The catch comes while the offer is open, so its result has to wait for the answer and then
    /// carry the caught title, not the time-up one. Once there is a result, GetMoreTime must not
    /// start the game again.
    /// </summary>
    [Fact]
    public void ACatchWhileTheReviveIsOfferedFailsAsACatchAndNoMoreTimeComesAfterTheResult()
    {
        var room = Offered();
        room.Laser.SetActive(true);
        room.Game.Find<LaserDetection>().Catch();
        // The offer freezes the game two seconds on, before the catch's own report: the answer decides.
        room.Game.StepSeconds(4);
        Assert.False(room.Results.HasResult);
        room.Game.Click(nameof(GameOverScript.Revive_No));
        Assert.False(room.Results.revive_Dialog!.ActiveSelf);
        Assert.Equal(GameOverScript.CaughtTitle, room.Results.gameOverTitle_text!.Text);
        room.Results.GetMoreTime();
        Assert.False(GameConstants.isGameStarted);
        // Leaves time for a delayed report from the catch; a second result would play levelFailed
        // twice.
        room.Game.StepSeconds(4);
        Assert.Single(room.Game.Audio.Lines(), l => l == "ResultChannel: play levelFailed");
    }
}
