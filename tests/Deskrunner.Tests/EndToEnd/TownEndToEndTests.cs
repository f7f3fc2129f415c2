/*
 * Each test plays a named script through E2eScript.Run in its own GameWorkspace, then judges the
 * run by the state dumps the script left there. The exit code is checked before the dumps are
 * read, so a failed run reports its own output instead of a missing file. Dumps are read in the
 * order of the story they tell, and later ones are often compared with values taken from earlier
 * ones. No state passes between tests. The names of scripts, dumps and constants must agree with
 * what the scripts write.
 */
using Deskrunner.Game.Level;
using Deskrunner.Game.Scenes.Town;
using Deskrunner.Game.State;
using Deskrunner.Tests.Support;
using Xunit;

namespace Deskrunner.Tests.EndToEnd;

/// <summary>The town's car, driven through the real executable headless.</summary>
public sealed class TownEndToEndTests
{
    [Fact]
    public void GasDrivesTheCarNorthUpItsRoadAndTheBrakeStopsIt()
    {
        using var workspace = new GameWorkspace();
        var run = E2eScript.Run(workspace, "town_drive");
        Assert.True(run.ExitCode == 0, run.ToString());

        var start = workspace.ReadState("town_start.json");
        // The gas button is missing from the first dump and present in the next, so driving
        // controls must appear only between the two.
        Assert.DoesNotContain("Gas_Down", start.Buttons);
        var standing = workspace.ReadState("town_standing.json");
        Assert.Contains("Gas_Down", standing.Buttons);
        Assert.Contains("Camera_OnClick", standing.Buttons);
        Assert.InRange(standing.CarSpeedKmh, 0, 0.5f);
        // The standing position is the base for both distance checks below, so they measure travel
        // from where the car really stood.
        var from = standing.CarPosition;
        Assert.InRange(from.Z, ArenaLayout.PlayerStart.Z - 0.1f, ArenaLayout.PlayerStart.Z + 0.1f);

        var driving = workspace.ReadState("town_driving.json");
        Assert.InRange(driving.CarSpeedKmh, 40, 120);
        // North is towards smaller Z, hence start minus current: from 10 to -20 gives 30 and
        // passes, while driving south gives a negative number and fails.
        Assert.True(from.Z - driving.CarPosition.Z > 25, $"from {from} to {driving.CarPosition}");
        // Sideways drift is held to 1.5 either way, so a car that covers the distance but veers
        // off its line still fails.
        Assert.InRange(driving.CarPosition.X, from.X - 1.5f, from.X + 1.5f);

        var stopped = workspace.ReadState("town_stopped.json");
        Assert.InRange(stopped.CarSpeedKmh, 0, 3);
    }

    /// <summary>
    /// A speed bump taken flat out, and a road barrier: the script's dumps as the car crashes, (for the barrier) a
    /// moment before the second is up, and after it.
    /// </summary>
    [Theory]
    [InlineData("town_speed_bump_crash", "town_crashed", null, "town_failed", "speedBumpCrash")]
    [InlineData("town_hurdle_crash", "town_hurdle_crashed", "town_hurdle_still_waiting", "town_hurdle_failed", "barrierCrash")]
    public void AnObstacleCrashesTheCarAndTheLevelFailsASecondAfterTheBlast(string script, string crashedState,
        string? waitingState, string failedState, string reason)
    {
        using var workspace = new GameWorkspace();
        var run = E2eScript.Run(workspace, script);
        Assert.True(run.ExitCode == 0, run.ToString());

        var crashed = workspace.ReadState(crashedState + ".json");
        Assert.True(crashed.Flag("crashed"));
        // The crash and the end of the level are separate steps: the crash flag is already up here
        // while the game-over flag must still be down.
        Assert.False(crashed.Flag("isGameOver"));
        if (waitingState != null)
        {
            var waiting = workspace.ReadState(waitingState + ".json");
            Assert.False(waiting.Flag("isGameOver"));
            // The clock must still run at full speed during the wait; it reads 0 only in the dump
            // taken after the failure.
            Assert.Equal(1.0, waiting.TimeScale);
        }

        // The reason is already fixed at the moment of the crash, before game over, and must be
        // the same in the final dump.
        Assert.Equal(reason, crashed.EndReason);

        var failed = workspace.ReadState(failedState + ".json");
        Assert.True(failed.Flag("isGameOver"));
        Assert.Contains(GameOverScript.FailedTitle, failed.Texts);
        Assert.Equal(reason, failed.EndReason);
        // Only the start of the message is compared, and the reason picks which start is expected;
        // a new reason would fall into the speed bump branch.
        Assert.Contains(failed.Texts, t => t.StartsWith(reason == "barrierCrash" ? "Crashed into a barrier" : "Took a speed bump", StringComparison.Ordinal));
        Assert.Equal(1, failed.LevelNo);
        Assert.Equal(0.0, failed.TimeScale);
        // Hitting an obstacle must not count as hitting traffic.
        Assert.Equal(0, failed.Constant("hitCount").GetInt32());
    }

    [Fact]
    public void BackingIntoTrafficWaitingBehindSmashesACarForOneHit()
    {
        using var workspace = new GameWorkspace();
        var run = E2eScript.Run(workspace, "town_smash");
        Assert.True(run.ExitCode == 0, run.ToString());

        var smashed = workspace.ReadState("town_smashed.json");
        Assert.Equal(1, smashed.Constant("hitCount").GetInt32());
        // The hit has to reach the stored progress as well as the running counter.
        Assert.Equal(1, smashed.StoredInt(ProgressKeys.CurrentHit));
        // Either praise text is accepted, so the test does not depend on which one the game shows.
        Assert.Contains(smashed.Texts, t => t is "Perfect Hit" or "Awesome Hit");
        Assert.False(smashed.Flag("crashed"));
    }

    [Fact]
    public void HuntingTheTrafficToTheTwentyFifthHitPassesTheFirstLevelAndPaysItsReward()
    {
        using var workspace = new GameWorkspace();
        var run = E2eScript.Run(workspace, "town_level1_passed");
        Assert.True(run.ExitCode == 0, run.ToString());

        var passed = workspace.ReadState("town_level1_passed.json");
        // The level tables are indexed from zero, so entry 0 belongs to level 1.
        Assert.Equal(LevelConstants.totalCarsHit[0], passed.Constant("hitCount").GetInt32());
        Assert.Equal(LevelConstants.totalCarsHit[0], passed.StoredInt(ProgressKeys.CurrentHit));
        Assert.True(passed.Flag("levelComplete"));
        Assert.False(passed.Flag("crashed"));
        Assert.Contains(GameOverScript.PassedTitle, passed.Texts);
        // The 25 is written out here, unlike the table lookups around it, so a changed target for
        // the first level has to be changed here too.
        Assert.Contains("Target reached: 25 hits", passed.Texts);
        Assert.Equal("targetReached", passed.EndReason);
        Assert.Equal(LevelConstants.totalCarsHit[0], passed.Level("hits").GetInt32());
        // The whole stored cash is compared, not the gain, so the run must end with the reward and
        // nothing else.
        Assert.Equal(LevelConstants.levelReward[0], passed.StoredInt(ProgressKeys.Cash));
        Assert.Equal(2, passed.StoredInt(ProgressKeys.UnlockLevel));
    }

    [Fact]
    public void TheRobotCrushesTrafficThenIsShotDeadAndTheLevelFailsSevenSecondsLater()
    {
        using var workspace = new GameWorkspace();
        var run = E2eScript.Run(workspace, "town_robot_dies");
        Assert.True(run.ExitCode == 0, run.ToString());

        var hits = workspace.ReadState("town_robot_hits.json");
        Assert.True(hits.Constant("hitCount").GetInt32() >= 1);
        Assert.Equal("robot", hits.Level("form").GetString());
        // Full health, no end reason and no damage line in the log together show that this dump
        // precedes the first shot to land.
        Assert.Equal(hits.Level("healthMax").GetSingle(), hits.Level("health").GetSingle());
        Assert.Null(hits.EndReason);
        Assert.DoesNotContain(hits.Log, l => l.Contains("Robot Damage Called"));

        // Dead after its seventh hit, lying there while the level runs on.
        var dead = workspace.ReadState("town_robot_dead.json");
        Assert.Contains(dead.Log, l => l == "Robot died");
        // Seven is a lower bound; further damage lines in the log do not fail the test.
        Assert.True(dead.Log.Count(l => l == "Robot Damage Called") >= 7);
        Assert.False(dead.Flag("isGameOver"));
        Assert.Equal(1.0, dead.TimeScale);
        var dying = workspace.ReadState("town_robot_dying.json");
        // A second dump between death and failure shows the level is still not over, so the delay
        // is real and not a single late frame.
        Assert.False(dying.Flag("isGameOver"));

        Assert.Equal("robotDestroyed", dead.EndReason);
        // The range is open downwards, so overshooting below zero passes. With a shell damage of
        // 10, a health of 5 or -3 passes and 10 fails.
        Assert.InRange(dead.Level("health").GetSingle(), float.MinValue, GamePlayScript.ShellDamage / 2);

        var failed = workspace.ReadState("town_robot_failed.json");
        Assert.True(failed.Flag("isGameOver"));
        Assert.Contains(GameOverScript.FailedTitle, failed.Texts);
        Assert.Contains("Your robot was destroyed by enemy fire", failed.Texts);
        // The hit count must not move between the first dump and the failure.
        Assert.Equal(hits.Constant("hitCount").GetInt32(), failed.Constant("hitCount").GetInt32());
    }

    /// <summary>
    /// Nearly twelve minutes of a seeded hunt's keys on the tenth level, played by three processes side by side:
    /// each process seeds its hash codes afresh, so anything the run takes from them (the order in which the physics
    /// library finds a step's contacts) sets the three apart.
    /// </summary>
    [Fact]
    [Trait("Category", "Slow")]
    public async Task ASeededHuntOnTheTenthLevelPlaysOutTheSameInThreeProcesses()
    {
        // Each run blocks, so it gets its own task, and its own workspace keeps the three from
        // sharing files. The dump's text is read inside the task because the workspace is disposed
        // when the lambda returns.
        var runs = await Task.WhenAll(Enumerable.Range(0, 3).Select(_ => Task.Run(() =>
        {
            using var workspace = new GameWorkspace();
            var run = E2eScript.Run(workspace, "town_level10_hunt");
            Assert.True(run.ExitCode == 0, run.ToString());
            return (Dump: run.Dump, Text: File.ReadAllText(workspace.PathOf("state.json")));
        })));

        // This is only the failure message: hits and game time for each run hint at how far they
        // drifted apart.
        var summary = string.Join("; ", runs.Select(r =>
            $"{r.Dump.Constant("hitCount").GetInt32()} hits, {r.Dump.GameTime:0.00} s of game time"));
        // The full text of the dumps is compared, so a difference in any dumped value fails the
        // test, even when hits and time agree.
        Assert.True(runs.All(r => r.Text == runs[0].Text), summary);
    }
}
