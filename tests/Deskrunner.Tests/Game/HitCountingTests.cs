/*
 * Calls Hit_Increament() on a started level and follows the count in CurrentHits,
 * GameConstants.hitCount and the stored CurrentHit, which have to agree. The hit that reaches the
 * level's totalCarsHit sets levelComplete and clears isGameStarted at once, but the results, the
 * reward and the next levelNo come two seconds later. A restart within that wait drops the pass.
 * Once a level is decided, crashed or being left, further hits are ignored.
 */
using Deskrunner.Game.Level;
using Deskrunner.Game.Scenes.Town;
using Deskrunner.Game.State;
using Deskrunner.Game.Town;
using Deskrunner.Platform.Persistence;
using Deskrunner.Platform.Ui;
using Deskrunner.Tests.Support;
using Xunit;

namespace Deskrunner.Tests.Game;

/// <summary>
/// The level controller's hit counting and the pass it leads to. The hits are counted in a GamePlay level as the
/// vehicle mode's smashes would call them.
/// </summary>
public sealed class HitCountingTests
{
    private static string PopupText(Classroom room) =>
        room.GamePlay.HitCount_Increament_Parent!.GetComponentInChildren<Label>()!.Text;

    [Fact]
    public void TheTargetHitPassesTwoSecondsLaterAndLaterHitsCountNothing()
    {
        var room = Classroom.Start(1);
        var store = room.Game.Engine.Store;
        var cash = store.GetInt(ProgressKeys.Cash);
        // Level 1 needs 25 hits, so 24 leave it one short and undecided.
        for (var i = 0; i < 24; i++) room.GamePlay.Hit_Increament();
        Assert.False(GameConstants.levelComplete);
        Assert.Equal(24, store.GetInt(ProgressKeys.CurrentHit));

        room.GamePlay.Hit_Increament();
        Assert.True(GameConstants.levelComplete);
        Assert.False(GameConstants.isGameStarted);
        Assert.False(room.GamePlay.driveControls_UI!.ActiveSelf);
        // Counted, these would make 30; all three copies of the count must stay at 25.
        for (var i = 0; i < 5; i++) room.GamePlay.Hit_Increament();
        Assert.Equal((25, 25, 25), (room.GamePlay.CurrentHits, GameConstants.hitCount, store.GetInt(ProgressKeys.CurrentHit)));

        room.Game.StepSeconds(1.9f);
        Assert.False(room.Results.HasResult);
        // Together with the 1.9 seconds before it this makes 2.1, so the two checks enclose the
        // two-second wait.
        room.Game.StepSeconds(0.2f);
        Assert.True(room.Results.HasResult);
        Assert.Equal(GameOverScript.PassedTitle, room.Results.gameOverTitle_text!.Text);
        Assert.Equal(0, room.Game.Engine.Time.TimeScale);
        Assert.Equal(cash + LevelConstants.levelReward[0], store.GetInt(ProgressKeys.Cash));
        Assert.Equal(2, GameConstants.levelNo);
    }

    [Fact]
    public void ThePopupReadsPerfectOrAwesomeNeverGoodAndTheCounterFollows()
    {
        var room = Classroom.Start(10);
        var seen = new HashSet<string>();
        // Stops one hit short of the target, since the deciding hit would end the level and the
        // counting with it.
        for (var i = 1; i < LevelConstants.totalCarsHit[9]; i++)
        {
            room.GamePlay.Hit_Increament();
            seen.Add(PopupText(room));
            Assert.Equal(CountTexts.Of(i), room.GamePlay.currentHit_Text!.Text);
        }
        // Set equality works both ways: a third text would fail the test, and so would one of
        // these two never turning up.
        Assert.Equal(new HashSet<string> { "Perfect Hit", "Awesome Hit" }, seen);
        Assert.True(room.GamePlay.HitCount_Increament_Parent!.ActiveSelf);
        Assert.False(GameConstants.levelComplete);
    }

    public static TheoryData<string> DecidedLevels => new() { "failed", "crashed", "leaving" };

    [Theory]
    [MemberData(nameof(DecidedLevels))]
    public void AHitOnADecidedOrLeavingLevelCountsAndPaysNothing(string how)
    {
        var room = Classroom.Start(1);
        var store = room.Game.Engine.Store;
        // At 24 of 25, a single hit wrongly counted would pass the level and pay its reward, so
        // the checks below can't miss it.
        for (var i = 0; i < 24; i++) room.GamePlay.Hit_Increament();
        var cash = store.GetInt(ProgressKeys.Cash);
        switch (how)
        {
            case "failed": room.Results.EndLevel(LevelEnd.Caught); break;
            case "crashed": GameConstants.crashed = true; break;
            case "leaving": room.Game.Click(nameof(GamePlayScript.PauseButton_OnClick)).Click(nameof(GamePlayScript.RestartButton_OnClick)); break;
        }

        room.GamePlay.Hit_Increament();
        Assert.Equal(24, room.GamePlay.CurrentHits);
        Assert.False(GameConstants.levelComplete);
        // Has to be read before time moves on: in the leaving case the reloaded level sets the
        // stored count back to 0.
        Assert.Equal(24, store.GetInt(ProgressKeys.CurrentHit));
        // Longer than the two seconds a pass waits, so a reward that was merely delayed would show
        // up too.
        room.Game.StepSeconds(3);
        Assert.Equal(cash, store.GetInt(ProgressKeys.Cash));
        Assert.Equal(1, GameConstants.levelNo);
    }

    [Fact]
    public void ARestartInThePasssTwoSecondsStartsTheLevelAgainUndecided()
    {
        var room = Classroom.Start(1);
        for (var i = 0; i < LevelConstants.totalCarsHit[0]; i++) room.GamePlay.Hit_Increament();
        // The pass is decided but its results are still to come when the player restarts, so
        // levelComplete is true as the old level is left.
        room.Game.StepSeconds(1).Click(nameof(GamePlayScript.PauseButton_OnClick)).Click(nameof(GamePlayScript.RestartButton_OnClick));
        var old = room.Game.Scene;
        // The loading pause runs on past the pass's two seconds.
        room.Game.RunUntil(() => room.Game.Scene != old, 3 * 60);
        room.Game.Step();

        Assert.True(room.Game.Object("ObjectiveDialog").ActiveSelf);
        Assert.False(GameConstants.levelComplete);
        Assert.Equal(1, GameConstants.levelNo);
    }

    [Fact]
    public void GatesAreATallyThatNeverPassesALevelOnlyHitsDo()
    {
        var room = Classroom.Start(1);
        // The static tally is itself the loop counter, because LevelComplete() takes no argument.
        // It runs from 0 up to and including the number of gates, so the full tally is tried as
        // well.
        for (GameConstants.bumps = 0; GameConstants.bumps <= ArenaLayout.Gates.Length; GameConstants.bumps++)
            room.GamePlay.LevelComplete();
        room.Game.StepSeconds(3);
        Assert.False(GameConstants.levelComplete);
        Assert.True(GameConstants.isGameStarted);
    }

    [Fact]
    public void ThePopupShowsForAMomentAfterEachHitAndThenClears()
    {
        var room = Classroom.Start(1);
        var label = room.GamePlay.HitCount_Increament_Parent!.GetComponentInChildren<Label>()!;
        room.GamePlay.Hit_Increament();
        room.Game.Step(3);
        // Whether the popup shows is read from the label's alpha and not from an active flag: near
        // 1 three frames after a hit, and exactly 0 once HitPopupAnimation.Seconds more have
        // passed.
        Assert.True(label.Color.A > 0.9f);
        room.Game.StepSeconds(HitPopupAnimation.Seconds);
        Assert.Equal(0, label.Color.A);
        // The next hit shows it again.
        room.GamePlay.Hit_Increament();
        room.Game.Step(3);
        Assert.True(label.Color.A > 0.9f);
    }
}
