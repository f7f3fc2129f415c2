using Deskrunner.Game.Classroom;
using Deskrunner.Game.Level;
using Deskrunner.Game.State;
using Deskrunner.Platform.Runtime;
using Deskrunner.Platform.Ui;
using Deskrunner.Tests.Support;
using Xunit;

namespace Deskrunner.Tests.Game;

/// <summary>
/// A level ends in exactly one result, and a level that is being left never ends at all: whatever result was
/// pending when the player chose Restart or Main menu, the loading pause runs out and the next scene arrives clean.
/// </summary>
public sealed class LevelEndingTests
{
    /// <summary>
    /// Exits lists these with Enum.GetValues, so a new member is run against both ways out by
    /// itself, but it needs its own case in WithPendingResult to have anything pending.
    /// </summary>
    public enum Pending
    {
        PassHandOver,
        CaughtWait,
        RayGameOver,
    }

    /// <summary>Level 2 with a result on its way that will land about half a second from now.</summary>
    private static Classroom WithPendingResult(Pending pending)
    {
        // A player who has played before, so that the main menu's first-run values leave the cash alone.
        var services = EngineServices.InMemory();
        services.Store.SetInt(ProgressKeys.InitialValue, 1);
        services.Store.SetInt(ProgressKeys.Cash, 250);
        var room = Classroom.Start(2, services);
        switch (pending)
        {
            case Pending.PassHandOver:
                // A full bar when the time runs out is a pass. levelComplete turns true at that
                // decision while the result comes later, so half a second on it is still pending.
                room.Student.CheatingBar!.FillAmount = 1;
                room.Timer.startTimer(0.1f);
                room.Game.RunUntil(() => GameConstants.levelComplete, 30);
                room.Game.StepSeconds(0.5f);
                break;
            case Pending.CaughtWait:
            case Pending.RayGameOver:
                // The ray's fourth sighting ends the game and reports through the laser of the same inspection.
                if (pending == Pending.RayGameOver) GameConstants.isGameOver = true;
                // The catch reports ReportDelaySeconds after it is made. Stepping to 0.5 s short
                // of that leaves the report due during the loading pause.
                room.Laser.SetActive(true);
                room.Game.Find<LaserDetection>().Catch();
                room.Game.StepSeconds(LaserDetection.ReportDelaySeconds - 0.5f);
                break;
        }
        // Guards the setup: with a result already shown, the tests that leave the level would no
        // longer test a pending one.
        Assert.False(room.Results.HasResult);
        return room;
    }

    /// <summary>
    /// A pause asked for on the very frame the clock runs out opens before that frame's clock ends the level: what
    /// ends it (the revive offer, or a catch's result) takes the screen and the pause goes, instead of covering it.
    /// </summary>
    [Theory]
    [InlineData(false, nameof(GameOverScript.Revive_No))]
    [InlineData(true, nameof(GameOverScript.RestartButton_OnClick))]
    public void APauseOnTheFrameTheClockRunsOutGivesWayToWhatEndsTheLevel(bool caught, string answer)
    {
        var room = caught ? WithPendingResult(Pending.CaughtWait) : Classroom.Start(2);
        room.Timer.timeLeft = 0.001f;
        room.Game.Click(nameof(GamePlayScript.PauseButton_OnClick));

        Assert.False(room.GamePlay.pauseDialog_UI!.ActiveSelf);
        Assert.Equal(caught, room.Results.HasResult);
        Assert.Equal(!caught, room.Results.revive_Dialog!.ActiveSelf);
        // Fails the test if the pause still covered it.
        room.Game.Click(answer);
    }

    public static TheoryData<Pending, string, string> Exits()
    {
        // Three pending results times two exits give six rows, each naming the scene that its exit
        // must lead to.
        var data = new TheoryData<Pending, string, string>();
        foreach (var pending in Enum.GetValues<Pending>())
        {
            data.Add(pending, nameof(GamePlayScript.RestartButton_OnClick), SceneNames.GamePlay);
            data.Add(pending, nameof(GamePlayScript.MainMenuButton_OnClick), SceneNames.MainMenu);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Exits))]
    public void LeavingThroughThePauseDialogWhileAResultIsPendingArrivesInTheNextScene(Pending pending, string exit, string scene)
    {
        var room = WithPendingResult(pending);
        var game = room.Game;
        // Read once the result is pending and before leaving, so the later comparison catches pay
        // that lands during the loading pause.
        var cash = game.Store.GetInt(ProgressKeys.Cash);

        game.Click(nameof(GamePlayScript.PauseButton_OnClick));
        game.Click(exit);
        // The scene object is compared, not its name, because Restart goes from GamePlay to
        // GamePlay and the name would never change.
        var old = game.Scene;
        game.RunUntil(() => game.Scene != old, 2 * 60 + 10);

        Assert.Equal(scene, game.Scene.Name);
        Assert.Equal(cash, game.Store.GetInt(ProgressKeys.Cash));
        Assert.False(GameConstants.caught || GameConstants.levelFailed || GameConstants.levelComplete || GameConstants.isGameOver);
        if (scene == SceneNames.GamePlay)
        {
            Assert.Equal(2, GameConstants.levelNo);
            game.Step();
            Assert.True(game.Object("ObjectiveDialog").ActiveSelf);
            Assert.Equal("1 : 00", game.Find<Countdown>().text!.Text);
        }
    }

    [Theory]
    [InlineData(nameof(GameOverScript.NextButton_OnClick), 3)]
    [InlineData(nameof(GameOverScript.RestartButton_OnClick), 2)]
    public void EveryWayIntoALevelShowsTheFullTimeBehindTheObjective(string button, int level)
    {
        var services = EngineServices.InMemory();
        // An answered rate-us question keeps its dialog from covering the result buttons that are
        // clicked below.
        services.Store.SetInt(ProgressKeys.RateUs, 1);
        var room = Classroom.Start(2, services);
        room.Student.CheatingBar!.FillAmount = 1;
        room.Timer.startTimer(0.1f);
        room.Game.RunUntil(() => room.Results.HasResult, 120);

        room.Game.Click(button);
        var old = room.Game.Scene;
        room.Game.RunUntil(() => room.Game.Scene != old, 2 * 60 + 10);
        room.Game.Step(3);

        Assert.Equal(level, GameConstants.levelNo);
        // Time is frozen behind the objective, so three steps after loading the countdown still
        // shows the full minute for levels 2 and 3.
        Assert.Equal(level <= 3 ? "1 : 00" : "1 : 10", room.Game.Find<Countdown>().text!.Text);
        Assert.Equal(0, room.Game.Engine.Time.TimeScale);
    }

    [Fact]
    public void ACatchAfterThePassDecisionLeavesThePassAndItsPay()
    {
        var room = Classroom.Start(1);
        var cash = room.Game.Store.GetInt(ProgressKeys.Cash);
        room.Student.CheatingBar!.FillAmount = 1;
        room.Timer.startTimer(0.1f);
        room.Game.RunUntil(() => GameConstants.levelComplete, 30);
        // The pass is already decided here but not yet shown. The catch must neither set caught
        // nor replace the title, and level 1's reward, at index 0, is still paid.
        room.Laser.SetActive(true);
        room.Game.Find<LaserDetection>().Catch();

        room.Game.RunUntil(() => room.Results.HasResult, 90);
        Assert.False(GameConstants.caught);
        Assert.Equal(GameOverScript.PassedTitle, room.Results.gameOverTitle_text!.Text);
        Assert.Equal(cash + LevelConstants.levelReward[0], room.Game.Store.GetInt(ProgressKeys.Cash));
        Assert.Equal(0, room.Game.Engine.Time.TimeScale);
    }

    [Fact]
    public void TheResultPanelsButtonsAreUncoveredAndTimeIsFrozen()
    {
        var room = WithPendingResult(Pending.CaughtWait);
        room.Game.RunUntil(() => room.Results.HasResult, 60);
        room.Game.Step();

        Assert.Equal(0, room.Game.Engine.Time.TimeScale);
        // WhyNotReachable gives null for a button that can be pressed and a reason otherwise, so
        // null means that nothing covers it.
        foreach (var handler in new[] { nameof(GameOverScript.RestartButton_OnClick), nameof(GameOverScript.MainMenuButton_OnClick) })
            Assert.Null(room.Game.Scene.Ui.WhyNotReachable(room.Game.ButtonFor(handler)));
    }

    [Fact]
    public void ACatchShowsCaughtAtOnceAndTheBarStopsFilling()
    {
        var room = Classroom.Start(1).PressSeat(2);
        room.RunUntilCopying();
        room.Laser.SetActive(true);
        room.Game.Find<LaserDetection>().Catch();
        room.Game.Step();

        Assert.Contains("Caught!", room.Game.VisibleTexts());
        // Taken after the catch and compared two seconds later. The further 1.5 s makes about 3.5
        // s in all, by which time the result has taken the place of the "Caught!" text.
        var bar = room.Bar;
        room.Game.StepSeconds(2);
        Assert.Equal(bar, room.Bar);
        Assert.Contains("Caught!", room.Game.VisibleTexts());
        room.Game.StepSeconds(1.5f);
        Assert.DoesNotContain("Caught!", room.Game.VisibleTexts());
        Assert.Contains(GameOverScript.CaughtTitle, room.Game.VisibleTexts());
    }
}
