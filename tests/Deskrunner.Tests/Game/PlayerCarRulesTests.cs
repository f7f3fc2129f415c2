/*
 * Tests what contacts and shells do to the player's car in the arena level, and how a crash
 * becomes a failed level. Start brings the level to where it runs, Touch gives the car a speed and
 * passes one contact to its two handlers, and DoDamage stands for a shell. A crash sets the shared
 * GameConstants.crashed at once, but its result follows a second of game time later, so the tests
 * step to just before and just after that moment. The seventh shell fails the level with no such
 * wait.
 */
using System.Numerics;
using Deskrunner.Game.Level;
using Deskrunner.Game.State;
using Deskrunner.Game.Town;
using Deskrunner.Platform.Core;
using Deskrunner.Platform.Physics;
using Deskrunner.Tests.Support;
using Xunit;

namespace Deskrunner.Tests.Game;

/// <summary>
/// The player's car's crash, smash and damage rules in the town. Contacts are handed to the car as the physics
/// reports them, at speeds set exactly, so that the thresholds can be tested to the km/h.
/// </summary>
public sealed class PlayerCarRulesTests
{
    /// <summary>
    /// Car and Rules are two components of the same car object, and each handles contacts in its
    /// own right.
    /// </summary>
    private sealed record Town(FrameStepper Game, PlayerCar Car, PlayerCarScript Rules, GamePlayScript GamePlay, GameOverScript Results);

    /// <summary>
    /// The objective has to be confirmed before the car is touched, because contacts made before
    /// the level runs count for nothing.
    /// </summary>
    private static Town Start(int level = 1)
    {
        var game = GameScenes.NewGame();
        LevelChoice.Kind = GamePlayLevel.Arena;
        GameConstants.levelNo = level;
        game.Load(SceneNames.GamePlay).Step().Click(nameof(GamePlayScript.OkObjectiveButton_OnClick)).Step();
        var car = game.Object(ObjectNames.PlayerCar);
        return new Town(game, car.GetComponent<PlayerCar>()!, car.GetComponent<PlayerCarScript>()!, game.Find<GamePlayScript>(),
            game.Find<GameOverScript>());
    }

    // What the physics reports when the car touches o, with the car moving at the given speed.
    private static void Touch(Town town, GameObject other, float kmh)
    {
        // Speeds are given in km/h and the body takes metres per second, hence the division by
        // 3.6: 60 km/h becomes about 16.7.
        town.Car.GetComponent<Rigidbody>()!.Velocity = town.Car.Transform.Forward * (kmh / 3.6f);
        var collider = other.GetComponent<Collider>()!;
        var contact = new Collision(collider, other.Transform.Position, Vector3.UnitZ, Vector3.Zero);
        ((ICollisionEnterHandler)town.Car).OnCollisionEnter(contact);
        ((ICollisionEnterHandler)town.Rules).OnCollisionEnter(contact);
    }

    /// <summary>
    /// Takes the first object with the tag; a scene without one makes the test fail here by an
    /// index error.
    /// </summary>
    private static GameObject Tagged(Town town, string tag) => town.Game.Scene.FindAllWithTag(tag)[0];

    [Fact]
    public void TheFifthWallKnockCrashesTheSixthDoesNotAgainAndTheLevelFailsASecondAfterTheBlast()
    {
        var town = Start();
        var wall = Tagged(town, PlayerCar.SideWallsTag);
        // Four knocks at 20 km/h must leave the car whole, so that the fifth is shown to be the
        // one that crashes it.
        for (var i = 0; i < 4; i++) Touch(town, wall, 20);
        Assert.False(GameConstants.crashed);
        Touch(town, wall, 20);
        Assert.True(GameConstants.crashed);
        var blast = town.Car.transitionParticles!;
        // Car numbers count from 1 and Tanks from 0, so car 1 is looked up at index 0.
        Assert.Equal(town.GamePlay.Tanks[GameConstants.carNo - 1].Transform.Position, blast.Transform.Position);
        Touch(town, wall, 20);
        // The sixth knock still raises the count, but the blast must remain the same object: the
        // car does not crash a second time.
        Assert.Equal(6, town.Car.damagepercent);
        Assert.Same(blast, town.Car.transitionParticles);

        // Checks at 0.9 and 1.1 seconds enclose the one-second wait without depending on the exact
        // frame.
        town.Game.StepSeconds(0.9f);
        Assert.False(town.Results.HasResult);
        town.Game.StepSeconds(0.2f);
        Assert.True(town.Results.HasResult);
        Assert.Equal(GameOverScript.FailedTitle, town.Results.gameOverTitle_text!.Text);
    }

    /// <summary>
    /// One crash comes as the switch begins and one shortly before it ends, so the car is hidden
    /// late in the failure's second or early in it.
    /// </summary>
    [Theory]
    [InlineData(0.1f)]
    [InlineData(0.9f)]
    public void ACrashDuringASwitchToTheRobotStillFailsTheLevelASecondAfterTheBlast(float intoTheSwitch)
    {
        // The switch hides the wreck before its second is up: the failure must not go with it.
        var town = Start();
        town.Game.Click(nameof(GamePlayScript.SwitchToRobot_OnClick)).StepSeconds(intoTheSwitch);
        Touch(town, Tagged(town, PlayerCar.HurdleTag), 30);
        Assert.True(GameConstants.crashed);
        town.Game.StepSeconds(0.9f);
        // By now 1.0 or 1.8 seconds have passed since the switch began, so the robot is out in
        // both cases while the failure is still to come.
        Assert.True(town.GamePlay.InRobot);
        Assert.False(town.Results.HasResult);
        // Game time still runs while the failure is pending, and it stops with the result.
        Assert.Equal(1f, town.Game.Engine.Time.TimeScale);

        town.Game.StepSeconds(0.2f);
        Assert.True(town.Results.HasResult);
        Assert.Equal(0f, town.Game.Engine.Time.TimeScale);
        Assert.Equal(GameOverScript.FailedTitle, town.Results.gameOverTitle_text!.Text);
        // A failed level pays no cash and does not move the player on from level 1.
        Assert.Equal(0, town.Results.CurrentCash);
        Assert.Equal(1, GameConstants.levelNo);
    }

    [Fact]
    public void TheSeventhShellDuringASwitchFailsTheLevelAtOnceAndItsRestartLeavesCleanly()
    {
        var town = Start();
        town.Game.Click(nameof(GamePlayScript.SwitchToRobot_OnClick)).StepSeconds(0.5f);
        for (var i = 0; i < 7; i++) town.Rules.DoDamage();
        // Checked before any step: unlike a crash, the last shell brings the result within the
        // call itself.
        Assert.True(town.Results.HasResult);
        town.Game.Step();
        // The car is gone only after a frame has been stepped, which is why the step comes before
        // this check.
        Assert.True(town.Car.GameObject.IsDestroyed);

        // The switch's second runs on in the loading pause, over a car that is gone.
        var old = town.Game.Scene;
        town.Game.Click(nameof(GameOverScript.RestartButton_OnClick));
        town.Game.RunUntil(() => town.Game.Scene != old, 3 * 60);
        // A routine of the switch that still reached for the destroyed car would be counted as a
        // component error.
        Assert.Equal(0, town.Game.Engine.ComponentErrors);
    }

    [Fact]
    public void APauseDuringTheCrashsSecondHoldsTheFailureUntilTheGameRunsOn()
    {
        var town = Start();
        Touch(town, Tagged(town, PlayerCar.HurdleTag), 30);
        // Only unpaused time counts: 0.5 seconds before the pause and 0.4 after it make 0.9, still
        // too early, and the last 0.2 make 1.1. The five paused seconds must add nothing.
        town.Game.StepSeconds(0.5f).Click(nameof(GamePlayScript.PauseButton_OnClick)).StepSeconds(5);
        Assert.False(town.Results.HasResult);
        town.Game.Click(nameof(GamePlayScript.ResumeButton_OnClick)).StepSeconds(0.4f);
        Assert.False(town.Results.HasResult);
        town.Game.StepSeconds(0.2f);
        Assert.Equal(GameOverScript.FailedTitle, town.Results.gameOverTitle_text!.Text);
    }

    /// <summary>
    /// The limit is inclusive: 59 km/h passes over the bump and exactly 60 crashes.
    /// </summary>
    [Theory]
    [InlineData(59f, false)]
    [InlineData(60f, true)]
    public void ASpeedBumpCrashesTheCarFromSixtyKmh(float kmh, bool crashes)
    {
        var town = Start();
        Touch(town, Tagged(town, PlayerCar.SpeedBumpTag), kmh);
        Assert.Equal(crashes, GameConstants.crashed);
    }

    [Fact]
    public void AnyBarrierCrashesTheCarAndContactsBeforeTheLevelRunsCountNothing()
    {
        var town = Start();
        // Puts the running level back to its state before the start. The same barrier at the same
        // 5 km/h is then touched with the flag off and on, so the flag alone makes the difference.
        GameConstants.isGameStarted = false;
        Touch(town, Tagged(town, PlayerCar.HurdleTag), 5);
        Touch(town, Tagged(town, PlayerCar.SideWallsTag), 5);
        Assert.False(GameConstants.crashed);
        Assert.Equal(0, town.Car.damagepercent);
        GameConstants.isGameStarted = true;
        Touch(town, Tagged(town, PlayerCar.HurdleTag), 5);
        Assert.True(GameConstants.crashed);
    }

    /// <summary>
    /// In the first case the crawl leaves the traffic car whole and the later touch at 30 km/h
    /// smashes it; in the second it is smashed already. Either way three touches must end in one
    /// hit.
    /// </summary>
    [Theory]
    [InlineData(0.1f, false)]
    [InlineData(0.2f, true)]
    public void TrafficTouchedAtACrawlSurvivesAndAtTwoTenthsKmhIsSmashedAndCountedOnce(float kmh, bool smashed)
    {
        var town = Start();
        var traffic = town.Game.Find<TrafficSpawner>().Cars[0];
        Touch(town, traffic, kmh);
        Assert.Equal(smashed, traffic.GetComponent<TrafficCar>()!.isDestory);
        Assert.Equal(smashed ? 1 : 0, town.GamePlay.CurrentHits);
        Touch(town, traffic, 30);
        Touch(town, traffic, 30);
        Assert.Equal(1, town.GamePlay.CurrentHits);
    }

    /// <summary>
    /// The same touch at 30 km/h counts as a hit on a whole car, so the zero comes from the crash
    /// before it.
    /// </summary>
    [Fact]
    public void AHitAfterACrashPaysNothing()
    {
        var town = Start();
        Touch(town, Tagged(town, PlayerCar.HurdleTag), 30);
        Touch(town, town.Game.Find<TrafficSpawner>().Cars[0], 30);
        Assert.Equal(0, town.GamePlay.CurrentHits);
    }

    [Fact]
    public void AHydrantSplashesOnce()
    {
        var town = Start();
        var hydrant = Tagged(town, PlayerCar.FireWaterTag);
        Touch(town, hydrant, 10);
        // The hydrant loses its tag with the first splash, so a later contact no longer finds a
        // hydrant there.
        Assert.Equal(GameObject.Untagged, hydrant.Tag);
        // The splashes are made ahead and wait hidden: the one shown is the hydrant's.
        GameObject? splash = null;
        town.Game.Scene.Walk(go =>
        {
            if (go.Name == "WaterSplash" && go.ActiveInHierarchy) splash = go;
        });
        Assert.Equal(hydrant.Transform.Position, splash!.Transform.Position);
        // The two checks, at 9.9 and 10.1 seconds, enclose the ten seconds a splash stays visible.
        town.Game.StepSeconds(9.9f);
        Assert.True(splash.ActiveInHierarchy);
        town.Game.StepSeconds(0.2f);
        Assert.False(splash.ActiveInHierarchy);
    }

    [Fact]
    public void ProjectileHitsWearTheHealthDownAsTheyLandAndTheSeventhFromFullEmptiesTheBarAndFailsTheLevelOnce()
    {
        var town = Start();
        var bar = town.Rules.health_Image!;
        var shown = new List<float>();
        for (var i = 0; i < 6; i++)
        {
            // The fill is read straight after the hit with no frame stepped, so the bar has to
            // change inside DoDamage and not in a later update.
            town.Rules.DoDamage();
            shown.Add(bar.FillAmount);
        }
        // Each hit shows at once: six sevenths left after the first, one seventh after the sixth.
        Assert.Equal(new[] { 6, 5, 4, 3, 2, 1 }.Select(n => MathF.Round(n / 7f, 3)), shown.Select(v => MathF.Round(v, 3)));
        Assert.Equal(Color.Red, bar.Color);
        Assert.False(town.Results.HasResult);
        town.Rules.DoDamage();
        Assert.True(town.Results.HasResult);
        Assert.Equal(0f, bar.FillAmount);
        // An eighth shell after the result must not upset it: the car still goes with the next
        // frame and the title still reads as failed.
        town.Rules.DoDamage();
        town.Game.Step();
        Assert.True(town.Car.GameObject.IsDestroyed);
        town.Game.StepSeconds(1);
        Assert.Equal(GameOverScript.FailedTitle, town.Results.gameOverTitle_text!.Text);
    }

    [Fact]
    public void TheCarIsHeldDuringThePassWaitAndAfterTheResult()
    {
        var town = Start();
        // The array counts from 0, so its first entry is the number of hits level 1 asks for, and
        // the last of them starts the wait for the pass.
        for (var i = 0; i < LevelConstants.totalCarsHit[0]; i++) town.GamePlay.Hit_Increament();
        town.Car.Gas = 1;
        town.Game.StepSeconds(1);
        // Full gas is requested, yet the inputs that reach the car are no gas and a full
        // handbrake.
        Assert.Equal(1f, town.Car.AppliedInputs.Handbrake);
        Assert.Equal(0f, town.Car.AppliedInputs.Gas);
        Touch(town, Tagged(town, PlayerCar.HurdleTag), 30);
        // With the level already won, a barrier touched during the wait may not turn the pass into
        // a crash.
        Assert.False(GameConstants.crashed);
        // Together with the first second this makes 2.2, past the two seconds a pass takes to show
        // its result.
        town.Game.StepSeconds(1.2f);
        Assert.Equal(GameOverScript.PassedTitle, town.Results.gameOverTitle_text!.Text);
    }
}
