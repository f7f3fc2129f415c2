/*
 * Tests the arena's robot form through a whole game stepped frame by frame. Start loads the level
 * and closes its objective dialog, and InRobot goes on through the switch from car to robot; both
 * return a Town record holding the game and the objects the tests use. Tests then set axes, press
 * buttons or call the robot's methods, step time, and read state back. Many of them bracket a
 * moment by checking just before and just after it, so the step lengths matter as much as the
 * assertions. Axes keep their values until they are set again.
 */
using System.Numerics;
using Deskrunner.Game.Level;
using Deskrunner.Game.Scenes.Kit;
using Deskrunner.Game.Scenes.Town;
using Deskrunner.Game.State;
using Deskrunner.Game.Town;
using Deskrunner.Platform.Animation;
using Deskrunner.Platform.Core;
using Deskrunner.Platform.Input;
using Deskrunner.Platform.Pathing;
using Deskrunner.Platform.Physics;
using Deskrunner.Platform.Rendering;
using Deskrunner.Platform.Ui;
using Deskrunner.Tests.Support;
using Xunit;

namespace Deskrunner.Tests.Game;

/// <summary>The town's robot form: walking with the axes, jump and attack, crushing traffic, damage and death, and the switches.</summary>
public sealed class RobotTests
{
    private sealed record Town(FrameStepper Game, GamePlayScript GamePlay, PlayerRobotScript Robot, PlayerCar Car);

    /// <summary>
    /// The level kind, level and car number are statics, so they are set here before the load and
    /// don't depend on what an earlier test left. The objective dialog must be answered before the
    /// level runs; the second after it lets the car settle.
    /// </summary>
    private static Town Start()
    {
        var game = GameScenes.NewGame();
        LevelChoice.Kind = GamePlayLevel.Arena;
        GameConstants.levelNo = 1;
        GameConstants.carNo = 1;
        game.Load(SceneNames.GamePlay).Step().Click(nameof(GamePlayScript.OkObjectiveButton_OnClick)).StepSeconds(1);
        var gamePlay = game.Find<GamePlayScript>();
        return new Town(game, gamePlay, gamePlay.robot!.GetComponent<PlayerRobotScript>()!, gamePlay.Car!.GetComponent<PlayerCar>()!);
    }

    // In robot form, where the car stood, with the switch's fade over.
    private static Town InRobot()
    {
        var town = Start();
        town.Game.Click(nameof(GamePlayScript.SwitchToRobot_OnClick)).StepSeconds(1.5f);
        Assert.True(town.GamePlay.InRobot);
        return town;
    }

    /// <summary>
    /// The switch's length in whole frames, for the test that has to stop one frame before its end.
    /// </summary>
    private const int SwitchFrames = (int)(GamePlayScript.SwitchSeconds * GameTime.FramesPerSecond);

    private static void Axes(FrameStepper game, float horizontal, float vertical)
    {
        game.Engine.Input.SetAxis("Horizontal", horizontal);
        game.Engine.Input.SetAxis("Vertical", vertical);
    }

    /// <summary>
    /// Counts footsteps since the game began, so callers take a count first and compare with it.
    /// </summary>
    private static int Footsteps(FrameStepper game) => game.Audio.Events.Count(e => e.Clip == SoundBank.Footstep.Name);

    /// <summary>
    /// The dead zone includes its edge: 0.11 either way stands still and 0.12 walks. Since 0.12 and
    /// 1 must cover the same distance, the stick chooses between standing and full speed and
    /// doesn't scale the pace.
    /// </summary>
    [Theory]
    [InlineData(0.11f, false)]
    [InlineData(-0.11f, false)]
    [InlineData(0.12f, true)]
    [InlineData(1f, true)]
    public void TheStickWalksTheRobotAtFullSpeedPastTheDeadZoneAndNotAtIt(float vertical, bool walks)
    {
        var town = InRobot();
        var start = town.Robot.Transform.Position;
        var steps = Footsteps(town.Game);
        Axes(town.Game, 0, vertical);
        town.Game.StepSeconds(1);
        // Height is left out, so settling on the ground doesn't count as walking. Over one second
        // the distance in metres can be compared directly with the speed.
        var moved = Vector3.Distance(start with { Y = 0 }, town.Robot.Transform.Position with { Y = 0 });
        if (walks)
        {
            Assert.InRange(moved, ArenaLevelBuilder.RobotSpeed * 0.9f, ArenaLevelBuilder.RobotSpeed * 1.05f);
            Assert.True(Footsteps(town.Game) > steps);
        }
        else
        {
            Assert.InRange(moved, 0, 0.05f);
            Assert.Equal(steps, Footsteps(town.Game));
        }
    }

    /// <summary>
    /// Fifty physics steps giving 55 degrees means 1.1 degrees a step. Heading is compared without
    /// wrapping, as before plus 55.
    /// </summary>
    [Fact]
    public void FiftyStepsOfFullRightTurnTheRobotFiftyFiveDegreesAndAngleWrapsOnce()
    {
        var town = InRobot();
        var before = town.Robot.Heading;
        // Turning is per physics step: held for exactly fifty of them.
        town.Game.Engine.Input.SetAxis("Horizontal", 1);
        var steps = 0;
        while (steps < 50)
        {
            var was = town.Robot.Heading;
            town.Game.Step();
            // A drawn frame need not hold exactly one physics step, so steps are counted from the
            // turn itself: the change in heading divided by the turn per step. Rounding removes
            // the floating-point remainder, and a frame without a turn adds nothing.
            if (town.Robot.Heading != was) steps += (int)MathF.Round((town.Robot.Heading - was) / town.Robot.rotationSpeed);
        }
        town.Game.Engine.Input.SetAxis("Horizontal", 0);
        Assert.Equal(before + 55f, town.Robot.Heading, 3);
        // One full turn is taken off or added only beyond 360 either way: 361 becomes 1 and -361
        // becomes -1, while 360 itself stays.
        Assert.Equal(1f, PlayerRobotScript.ClampAngle(361f));
        Assert.Equal(-1f, PlayerRobotScript.ClampAngle(-361f));
        Assert.Equal(360f, PlayerRobotScript.ClampAngle(360f));
    }

    /// <summary>
    /// The two presses come with no frame between them, so the first must take its lock within the
    /// call itself. The waits of 3.4 s and 2.4 s are long enough for the jump's and the attack's
    /// lock to run out.
    /// </summary>
    [Fact]
    public void AJumpLocksOutTheAttackAndTheAttackTheJump()
    {
        var town = InRobot();
        var robot = town.Robot;
        robot.JumpButton_Down();
        robot.AttackButton_Down();
        Assert.True(robot.IsJumping);
        Assert.False(robot.IsAttacking);
        town.Game.StepSeconds(3.4f);
        Assert.False(robot.IsJumping);

        robot.AttackButton_Down();
        robot.JumpButton_Down();
        Assert.True(robot.IsAttacking);
        Assert.False(robot.IsJumping);
        town.Game.StepSeconds(2.4f);
        Assert.False(robot.IsAttacking);
    }

    /// <summary>
    /// The cars stand 4 m and 8 m ahead. The landing has to take the nearer one and stop there,
    /// leaving the second whole and the count at 1.
    /// </summary>
    [Fact]
    public void TheLandingCrushesTheFirstTrafficCarAheadOnlyForOneHit()
    {
        var town = InRobot();
        var robot = town.Robot.Transform;
        var cars = town.Game.Find<TrafficSpawner>().Cars;
        // Two cars stopped in a line ahead, within the strike's reach.
        for (var i = 0; i < 2; i++)
        {
            cars[i].GetComponent<PathMover>()!.Pause(0);
            cars[i].Transform.Position = robot.Position + robot.Forward * (4 + 4 * i);
        }
        town.Game.Step();
        town.Robot.JumpButton_Down();
        // No hit after 1.6 s and one after 1.9 s puts the strike between the two, at the landing
        // and not at the button press.
        town.Game.StepSeconds(1.6f);
        Assert.Equal(0, town.GamePlay.CurrentHits);
        town.Game.StepSeconds(0.3f);
        Assert.Equal(1, town.GamePlay.CurrentHits);
        Assert.True(cars[0].GetComponent<TrafficCar>()!.isDestory);
        Assert.False(cars[1].GetComponent<TrafficCar>()!.isDestory);
    }

    /// <summary>
    /// Both halves bring robot and car together, and what differs is which of them moves. A car
    /// placed against a standing robot survives a full second of contact; the same car is crushed
    /// once the robot walks into it.
    /// </summary>
    [Fact]
    public void WalkingIntoTrafficCrushesItButStandingAgainstItDoesNot()
    {
        var town = InRobot();
        var robot = town.Robot.Transform;
        var car = town.Game.Find<TrafficSpawner>().Cars[0];
        car.GetComponent<PathMover>()!.Pause(0);
        car.Transform.Rotation = robot.Rotation;
        // Driven up against the standing robot: a touch, no crush.
        car.Transform.Position = robot.Position + robot.Forward * 6f;
        town.Game.Step();
        car.Transform.Position = robot.Position + robot.Forward * 3f;
        town.Game.StepSeconds(1);
        Assert.False(car.GetComponent<TrafficCar>()!.isDestory);
        Assert.Equal(0, town.GamePlay.CurrentHits);

        // Moved back out to 4.5 m for a frame, so the walk starts with a gap and ends in a new
        // touch.
        car.Transform.Position = robot.Position + robot.Forward * 4.5f;
        town.Game.Step();

        Axes(town.Game, 0, 1);
        town.Game.RunUntil(() => car.GetComponent<TrafficCar>()!.isDestory, 120);
        Assert.Equal(1, town.GamePlay.CurrentHits);
    }

    /// <summary>
    /// Six hits leave one seventh of the health, shown in red, and the seventh kills. The failure
    /// is bracketed between 6.5 s and 7.5 s after the death.
    /// </summary>
    [Fact]
    public void TheSeventhHitFromFullHealthKillsAndTheLevelFailsSevenSecondsLaterOnceEvenThroughASwitch()
    {
        var town = InRobot();
        var robot = town.Robot;
        for (var i = 0; i < 6; i++) robot.DoDamage();
        Assert.False(robot.IsDead);
        Assert.Equal(Color.Red, robot.health_Image!.Color);
        robot.DoDamage();
        Assert.True(robot.IsDead);
        Assert.True(town.Robot.GetComponent<Animator>()!.GetBool("death"));
        // Hits while it lies dying, and the car button (hidden, pressed anyway), change nothing.
        robot.DoDamage();
        robot.DoDamage();
        town.GamePlay.SwitchToCar_OnClick();
        town.Game.StepSeconds(6.5f);
        Assert.False(GameConstants.isGameOver);
        town.Game.StepSeconds(1);
        var results = town.Game.Find<GameOverScript>();
        Assert.True(results.HasResult);
        Assert.Equal(GameOverScript.FailedTitle, results.gameOverTitle_text!.Text);
        // A single log line shows that the two extra hits didn't start the death again.
        Assert.Single(town.Game.Log.Lines, l => l.Contains("Robot died"));
    }

    /// <summary>
    /// Half a second into the switch the robot is still active and can be killed, but it is hidden
    /// before the seven seconds are over. The checks at 6.9 s and 7.1 s require the countdown to
    /// outlive it and keep its timing.
    /// </summary>
    [Fact]
    public void ARobotKilledDuringTheSwitchBackToTheCarStillFailsTheLevelSevenSecondsLater()
    {
        var town = InRobot();
        town.Game.Click(nameof(GamePlayScript.SwitchToCar_OnClick)).StepSeconds(0.5f);
        for (var i = 0; i < 7; i++) town.Robot.DoDamage();
        Assert.True(town.Robot.IsDead);
        town.Game.StepSeconds(6.9f);
        // The switch has ended and hidden the robot, whose routines went with it.
        Assert.False(town.GamePlay.InRobot);
        var results = town.Game.Find<GameOverScript>();
        Assert.False(results.HasResult);
        town.Game.StepSeconds(0.2f);
        Assert.True(results.HasResult);
        Assert.Equal(GameOverScript.FailedTitle, results.gameOverTitle_text!.Text);
    }

    /// <summary>
    /// Calls the jump and attack methods directly, so the refusal has to come from the robot itself
    /// and not from controls that are hidden after its death.
    /// </summary>
    [Fact]
    public void ADeadRobotNeitherWalksNorStrikes()
    {
        var town = InRobot();
        for (var i = 0; i < 7; i++) town.Robot.DoDamage();
        var at = town.Robot.Transform.Position;
        Axes(town.Game, 0, 1);
        town.Robot.JumpButton_Down();
        town.Robot.AttackButton_Down();
        town.Game.StepSeconds(2);
        Assert.False(town.Robot.IsJumping || town.Robot.IsAttacking);
        Assert.InRange(Vector3.Distance(at with { Y = 0 }, town.Robot.Transform.Position with { Y = 0 }), 0, 0.05f);
    }

    /// <summary>
    /// Follows a switch each way. The robot takes over the car's place and heading between 0.9 s
    /// and 1.1 s after the click, and the car later comes back at the robot's place, not where it
    /// was left.
    /// </summary>
    [Fact]
    public void CarToRobotKeepsThePoseAndRobotToCarPutsTheCarDownOneAndAHalfAboveTheRobot()
    {
        var town = Start();
        var car = town.Car.Transform;
        var carAt = car.Position;
        var heading = Headings.Of(car.Rotation);
        town.Game.Click(nameof(GamePlayScript.SwitchToRobot_OnClick));
        // A second of fade, both switch buttons gone, then the robot where the car stood.
        Assert.False(town.GamePlay.robotSwitchButton!.ActiveSelf);
        Assert.False(town.GamePlay.carSwitchButton!.ActiveSelf);
        town.Game.StepSeconds(0.9f);
        Assert.False(town.GamePlay.InRobot);
        town.Game.StepSeconds(0.2f);
        Assert.True(town.GamePlay.InRobot);
        var robot = town.Robot.Transform;
        Assert.Equal(carAt.X, robot.Position.X, 2);
        Assert.Equal(carAt.Z, robot.Position.Z, 2);
        Assert.Equal(heading, Headings.Of(robot.Rotation), 1);
        Assert.False(town.Car.GameObject.ActiveSelf);
        Assert.False(town.GamePlay.driveControls_UI!.ActiveSelf);
        Assert.True(town.GamePlay.robotControls_UI!.ActiveSelf);
        Assert.True(town.GamePlay.carSwitchButton.ActiveSelf);
        Assert.Same(town.GamePlay.robot_Camera, town.Game.Scene.ActiveCamera);

        // The robot walks off first, so the car's return can be told from its old position. The
        // axes are released before robotAt is read, or the robot would walk on during the fade.
        Axes(town.Game, 0, 1);
        town.Game.StepSeconds(1);
        Axes(town.Game, 0, 0);
        town.Game.Step();
        var robotAt = robot.Position;
        town.Game.Click(nameof(GamePlayScript.SwitchToCar_OnClick)).StepSeconds(1);
        town.Game.Step();
        Assert.True(town.Car.GameObject.ActiveSelf);
        // The car is put down 1.5 above the robot and may already have begun to fall, hence the
        // wider margin below than above.
        Assert.InRange(town.Car.Transform.Position.Y, robotAt.Y + 1.2f, robotAt.Y + 1.6f);
        Assert.Equal(robotAt.X, town.Car.Transform.Position.X, 1);
        Assert.True(town.GamePlay.driveControls_UI.ActiveSelf);
        Assert.False(town.GamePlay.robotControls_UI.ActiveSelf);
        Assert.Same(town.Car.Transform, town.GamePlay.carCamera!.Target);
    }

    /// <summary>
    /// One bar serves both forms, so damage taken as a robot must still show on the car: two hits
    /// of seven leave 5/7, about 0.714.
    /// </summary>
    [Fact]
    public void TheHealthBarShowsEachHitAtOnceWhicheverFormIsShownAndEmptiesWhenTheRobotDies()
    {
        var town = InRobot();
        town.Robot.DoDamage();
        town.Robot.DoDamage();
        var bar = town.Robot.health_Image!;
        Assert.Equal(5f / 7, bar.FillAmount, 4);
        town.Game.Click(nameof(GamePlayScript.SwitchToCar_OnClick)).StepSeconds(1.5f);
        Assert.Same(bar, town.Car.GetComponent<PlayerCarScript>()!.health_Image);
        Assert.Equal(5f / 7, bar.FillAmount, 4);

        town.Game.Click(nameof(GamePlayScript.SwitchToRobot_OnClick)).StepSeconds(1.5f);
        // Starts at 2 because two hits have been taken already; five more bring the total to
        // ShellsToDestroy.
        for (var i = 2; i < GamePlayScript.ShellsToDestroy; i++) town.Robot.DoDamage();
        Assert.True(town.Robot.IsDead);
        // The robot's controls go with its death; the bar stays, empty.
        town.Game.Step();
        Assert.True(bar.GameObject.ActiveInHierarchy);
        Assert.Equal(0f, bar.FillAmount);
    }

    /// <summary>
    /// The switch hides the robot half a second into a jump whose lock lasts longer. If the lock
    /// stayed on, the attack at the end would be refused.
    /// </summary>
    [Fact]
    public void AJumpCutShortByASwitchDoesNotLockTheRobotWhenItIsShownAgain()
    {
        var town = InRobot();
        town.Robot.JumpButton_Down();
        town.Game.StepSeconds(0.5f);
        town.Game.Click(nameof(GamePlayScript.SwitchToCar_OnClick)).StepSeconds(1.5f);
        town.Game.Click(nameof(GamePlayScript.SwitchToRobot_OnClick)).StepSeconds(1.5f);
        Assert.False(town.Robot.IsJumping);
        town.Robot.AttackButton_Down();
        Assert.True(town.Robot.IsAttacking);
    }

    /// <summary>
    /// Pausing hides the controls of the form in play, and resuming has to show that form's set
    /// again. The car's controls and the button to the robot stay hidden throughout.
    /// </summary>
    [Fact]
    public void ResumeInRobotFormGivesBackTheRobotsControlsNotTheCars()
    {
        var town = InRobot();
        town.Game.Click(nameof(GamePlayScript.PauseButton_OnClick));
        Assert.False(town.GamePlay.robotControls_UI!.ActiveSelf);
        Assert.False(town.GamePlay.carSwitchButton!.ActiveSelf);
        town.Game.Click(nameof(GamePlayScript.ResumeButton_OnClick));
        Assert.True(town.GamePlay.robotControls_UI.ActiveSelf);
        Assert.True(town.GamePlay.carSwitchButton.ActiveSelf);
        Assert.False(town.GamePlay.driveControls_UI!.ActiveSelf);
        Assert.False(town.GamePlay.robotSwitchButton!.ActiveSelf);
    }

    /// <summary>
    /// West is negative X, so being inside the wall means an X greater than minus WallDistance. The
    /// height check makes sure the robot has neither sunk into the ground nor climbed the wall.
    /// </summary>
    [Fact]
    public void TheRobotCannotWalkThroughTheTownsWall()
    {
        var town = InRobot();
        // Turned to face west, the wall 10 m or so away, and walked into it for a long while.
        town.Robot.Transform.Rotation = Headings.Upright(-90);
        town.Robot.ShownAgain();
        Axes(town.Game, 0, 1);
        town.Game.StepSeconds(8);
        Assert.True(town.Robot.Transform.Position.X > -ArenaLayout.WallDistance, $"at {town.Robot.Transform.Position}");
        Assert.InRange(town.Robot.Transform.Position.Y, -0.2f, 0.5f);
    }

    /// <summary>
    /// Pauses 0.8 s into the switch, when the fade is above 0.7. The second after Resume covers
    /// what is left of the switch and the fade back to a clear screen.
    /// </summary>
    [Fact]
    public void APauseWhileTheSwitchHasTheScreenDarkCanBeAnsweredAndTheSwitchThenEnds()
    {
        var town = Start();
        town.Game.Click(nameof(GamePlayScript.SwitchToRobot_OnClick)).StepSeconds(0.8f);
        Assert.True(town.Game.Scene.Tweens.CameraFadeAmount > 0.7f);
        // Looking away pauses; the dialog is above the fade, so Resume can be pressed.
        town.Game.Engine.SetFocus(false);
        town.Game.Step();
        Assert.Equal(0, town.Game.Engine.Time.TimeScale);
        town.Game.Engine.SetFocus(true);
        town.Game.Click(nameof(GamePlayScript.ResumeButton_OnClick)).StepSeconds(1);
        Assert.True(town.GamePlay.InRobot);
        Assert.Equal(0, town.Game.Scene.Tweens.CameraFadeAmount, 3);
        Assert.True(town.GamePlay.carSwitchButton!.ActiveSelf);
    }

    [Theory]
    [InlineData("pointer")]
    [InlineData("escape")]
    public void ThePauseButtonStaysAboveTheSwitchsFadeAndPausesByPointerOrEscape(string way)
    {
        var town = Start();
        town.Game.Click(nameof(GamePlayScript.SwitchToRobot_OnClick)).StepSeconds(0.5f);
        Assert.True(town.Game.Scene.Tweens.CameraFadeAmount > 0.4f);
        // The fade darkens the readouts, drawn under it, and not the pause button, drawn over it.
        var drawn = town.Game.Scene.Ui.DrawList().ToList();
        var fade = drawn.FindIndex(e => e.GameObject.Name == "CameraFade");
        Assert.True(fade >= 0);
        foreach (var readout in new[] { "CurrentHits", "CountdownText", "HealthFill", "LevelNumber" })
            Assert.True(drawn.FindIndex(e => e.GameObject.Name == readout) is >= 0 and var at && at < fade, readout);
        Assert.True(drawn.IndexOf(town.Game.ButtonFor(nameof(GamePlayScript.PauseButton_OnClick))) > fade);

        if (way == "pointer") town.Game.Click(nameof(GamePlayScript.PauseButton_OnClick));
        else town.Game.Key("escape");
        Assert.Equal(0, town.Game.Engine.Time.TimeScale);
        Assert.True(town.GamePlay.pauseDialog_UI!.ActiveSelf);
        // Half a second of the switch remains, yet two seconds of frames must not finish it: it
        // stands still while TimeScale is 0 and ends after Resume.
        town.Game.StepSeconds(2);
        Assert.False(town.GamePlay.InRobot);

        town.Game.Click(nameof(GamePlayScript.ResumeButton_OnClick)).StepSeconds(1);
        Assert.True(town.GamePlay.InRobot);
        Assert.True(town.GamePlay.robotControls_UI!.ActiveSelf);
        Assert.True(town.GamePlay.carSwitchButton!.ActiveSelf);
        Assert.False(town.GamePlay.driveControls_UI!.ActiveSelf);
        Assert.False(town.GamePlay.robotSwitchButton!.ActiveSelf);
    }

    /// <summary>
    /// Stops one frame short of the switch's end and lets the pause click run that last frame. The
    /// switch then completes with the dialog open, so it must not show the robot's controls yet but
    /// leave them for Resume.
    /// </summary>
    [Fact]
    public void APauseOnTheFrameTheSwitchEndsKeepsTheNewFormsControlsForTheResume()
    {
        var town = Start();
        town.Game.Click(nameof(GamePlayScript.SwitchToRobot_OnClick)).Step(SwitchFrames - 1);
        Assert.True(town.GamePlay.IsSwitching);
        // The button's handler runs before the frame's routines: the switch ends under the pause just opened.
        town.Game.Click(nameof(GamePlayScript.PauseButton_OnClick));
        Assert.True(town.GamePlay.InRobot);
        Assert.True(town.GamePlay.pauseDialog_UI!.ActiveSelf);
        Assert.False(town.GamePlay.robotControls_UI!.ActiveSelf);
        Assert.False(town.GamePlay.carSwitchButton!.ActiveSelf);

        town.Game.Click(nameof(GamePlayScript.ResumeButton_OnClick));
        Assert.True(town.GamePlay.robotControls_UI.ActiveSelf);
        Assert.True(town.GamePlay.carSwitchButton.ActiveSelf);
        Assert.False(town.GamePlay.driveControls_UI!.ActiveSelf);
    }

    [Fact]
    public void SomethingTallRightBehindTheRobotLiftsItsCameraOverRatherThanIntoTheRobot()
    {
        var town = InRobot();
        var robot = town.Robot.Transform;
        // A heavy enemy, say, standing at the robot's back.
        var block = town.Game.Scene.CreateObject("Block");
        // The block is 5 high with its centre at 2.5, so it stands on the ground. It is 1 thick
        // and centred 2.4 m back, which puts its near face 1.9 m behind the robot.
        block.Transform.Position = robot.Position - robot.Forward * 2.4f + Vector3.UnitY * 2.5f;
        block.Transform.Rotation = robot.Rotation;
        block.AddComponent<BoxCollider>().Size = new Vector3(4, 5, 1);
        town.Game.StepSeconds(2);
        var camera = town.GamePlay.robot_Camera!.Transform.Position;
        var flat = Vector3.Distance(camera with { Y = 0 }, robot.Position with { Y = 0 });
        // Either outcome keeps the camera out of the robot: more than half a metre clear of its
        // radius, or higher than its head.
        Assert.True(flat > RobotPrefab.Radius + 0.5f || camera.Y > RobotPrefab.Height, $"camera at {camera}, robot at {robot.Position}");
    }

    [Fact]
    public void AWalkingJumpingAttackingRobotAllocatesNothing()
    {
        var town = InRobot();
        Axes(town.Game, 0.3f, 1);
        // A stretch of walking with its footsteps, a jump and an attack, each lock run out.
        void Stretch()
        {
            town.Game.StepSeconds(2);
            town.Robot.JumpButton_Down();
            town.Robot.JumpButton_Up();
            town.Game.StepSeconds(3.5f);
            town.Robot.AttackButton_Down();
            town.Robot.AttackButton_Up();
            town.Game.StepSeconds(2.5f);
        }
        // The first pass is a warm-up, so one-time allocations such as compilation and growing
        // buffers happen before the measured pass.
        Stretch();
        SteadyAllocation.AssertNone(Stretch, "the robot's walking, jump and attack");
    }
}
