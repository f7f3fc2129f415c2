/*
 * Drives the player's car in the real gameplay scene and reads the results from its inputs,
 * position, speed, camera and engine sound. Town loads the first arena level with a chosen car and
 * closes the objective, and Car fetches the component that the tests then watch. Input goes in as
 * keys or as presses on the on-screen buttons, both of which end up in Gas, Brake, Steer and
 * Handbrake. The level choice and GameConstants are static, so each test sets what it needs before
 * the scene loads.
 */
using System.Numerics;
using Deskrunner.Game.Level;
using Deskrunner.Game.Scenes.Kit;
using Deskrunner.Game.Scenes.Town;
using Deskrunner.Game.State;
using Deskrunner.Game.Town;
using Deskrunner.Platform.Core;
using Deskrunner.Platform.Physics;
using Deskrunner.Platform.Rendering;
using Deskrunner.Platform.Vehicles;
using Deskrunner.Tests.Support;
using Xunit;

namespace Deskrunner.Tests.Game;

/// <summary>The player's car in the town, driven through the on-screen buttons and their keys.</summary>
public sealed class TownCarTests
{
    /// <summary>
    /// Leaves the game running with the objective closed. The car number counts from one, and the
    /// level settings must be in place before Load, as the scene is built from them.
    /// </summary>
    private static FrameStepper Town(int car = 1)
    {
        var game = GameScenes.NewGame();
        LevelChoice.Kind = GamePlayLevel.Arena;
        GameConstants.levelNo = 1;
        GameConstants.carNo = car;
        return game.Load(SceneNames.GamePlay).Step().Click(nameof(GamePlayScript.OkObjectiveButton_OnClick));
    }

    private static PlayerCar Car(FrameStepper game) => game.Object(ObjectNames.PlayerCar).GetComponent<PlayerCar>()!;

    [Theory]
    [InlineData(1)]
    [InlineData(8)]
    public void TheChosenCarStandsOnTheRoadAtTheStartFacingNorthWithTheChaseCameraBehindIt(int carNo)
    {
        // Two seconds let the car settle on its wheels, so that its rest position and speed can be
        // checked tightly.
        var game = Town(carNo).StepSeconds(2);
        var car = Car(game);
        var gamePlay = game.Find<GamePlayScript>();

        Assert.Equal("Player", car.GameObject.Tag);
        Assert.Equal(4, car.GroundedWheels);
        var at = car.Transform.Position;
        var start = ArenaLayout.PlayerStart;
        // Only X and Z are compared, to within 5 cm; the height is covered by the wheels' contact
        // points.
        Assert.True(MathF.Abs(at.X - start.X) < 0.05f && MathF.Abs(at.Z - start.Z) < 0.05f, $"at {at}");
        Assert.True(car.SpeedKmh < 0.1f);
        // North is minus Z, and a dot product above 0.999 allows a heading error of under three
        // degrees.
        Assert.True(Vector3.Dot(car.Transform.Forward, -Vector3.UnitZ) > 0.999f);
        // Its tyres rest on the asphalt.
        foreach (var wheel in car.Wheels) Assert.InRange(wheel.ContactPoint.Y, -0.01f, 0.01f);

        Assert.Equal(CarPrefab.Count, gamePlay.Tanks.Count);
        // Car numbers start at one and the list at zero, so car 8 is Tanks[7].
        Assert.Same(car.GameObject, gamePlay.Tanks[carNo - 1]);
        Assert.Same(car.GameObject, gamePlay.Car);
        Assert.Single(gamePlay.Tanks, t => t.ActiveInHierarchy);
        Assert.Equal(carNo, gamePlay.carNumber);
        Assert.Same(game.Scene.ActiveCamera, gamePlay.tankCamera);
        var chase = gamePlay.tankCamera!.GetComponent<ChaseCamera>()!;
        Assert.Same(car.Transform, chase.Target);
        var behind = gamePlay.tankCamera.Transform.Position - at;
        // The car faces minus Z, so a camera behind it has the larger Z: over 4 m back and 1 m up.
        Assert.True(behind.Z > 4 && behind.Y > 1, $"camera offset {behind}");
    }

    [Fact]
    public void HoldingGasDrivesNorthUpTheRoadAndLettingGoCoasts()
    {
        var game = Town().StepSeconds(1);
        var car = Car(game);
        var start = car.Transform.Position;
        game.Press(nameof(DrivingControls.Gas_Down)).StepSeconds(3);
        var at = car.Transform.Position;
        // Driving north lowers Z, hence start minus end. The bound on X then shows that the car
        // keeps straight without steering.
        Assert.True(start.Z - at.Z > 15, $"from {start} to {at}");
        Assert.True(MathF.Abs(at.X - start.X) < 0.5f, $"drifted to {at}");
        Assert.True(car.SpeedKmh > 40, $"{car.SpeedKmh} km/h");

        game.Release();
        Assert.Equal(0, car.Gas);
    }

    [Fact]
    public void ACarThrownOverTheWallsTopIsStoppedInsideTheTown()
    {
        // Climbing a tumbling wreck can throw the car higher than the wall it can see, and over it.
        var game = Town().StepSeconds(1);
        var car = Car(game);
        var d = ArenaLayout.WallDistance;
        // Starts 8 m inside the wall and 3 m above its top, moving outwards at 20 m/s. Unhindered
        // it would cross the wall's line after 0.4 s, about frame 24 of the 180, and the upward 5
        // m/s helps to keep it above the top until then.
        car.Transform.Position = new Vector3(-d + 8, ArenaLayout.WallHeight + 3, 0);
        car.GetComponent<Rigidbody>()!.Velocity = new Vector3(-20, 5, 0);
        for (var frame = 0; frame < 180; frame++)
        {
            game.Step();
            // Checked at every frame, since a car that went over and came back would pass a single
            // check at the end.
            Assert.True(car.Transform.Position.X > -d, $"over the wall, at {car.Transform.Position}");
        }
    }

    /// <summary>
    /// Each row names a key, the input it drives and that input's value while held. Steering is
    /// signed, with left at -1 and right at 1; the pedals and the handbrake go from 0 to 1.
    /// </summary>
    public static TheoryData<string, Func<PlayerCar, float>, float> HeldKeys() => new()
    {
        { "w", c => c.Gas, 1 },
        { "up", c => c.Gas, 1 },
        { "s", c => c.Brake, 1 },
        { "down", c => c.Brake, 1 },
        { "a", c => c.Steer, -1 },
        { "left", c => c.Steer, -1 },
        { "d", c => c.Steer, 1 },
        { "right", c => c.Steer, 1 },
        { "space", c => c.Handbrake, 1 },
    };

    [Theory]
    [MemberData(nameof(HeldKeys))]
    public void EachDrivingKeyHoldsItsInputWhileItIsDown(string key, Func<PlayerCar, float> input, float held)
    {
        var game = Town();
        var car = Car(game);
        game.KeyDown(key);
        Assert.Equal(held, input(car));
        game.KeyUp(key);
        // Letting go must bring the input back to zero, or the car would go on driving or turning
        // by itself.
        Assert.Equal(0, input(car));
    }

    [Fact]
    public void TheCameraKeyCyclesTheViewsAndLeftWithRightSteersStraight()
    {
        var game = Town();
        var chase = game.Find<ChaseCamera>();
        game.Key("c");
        Assert.Equal(1, chase.ViewIndex);
        // The key moved the view from 0 to 1, and two clicks bring it round to 0, so key and
        // button step through the same cycle of three views.
        game.Click(nameof(DrivingControls.Camera_OnClick)).Click(nameof(DrivingControls.Camera_OnClick));
        Assert.Equal(0, chase.ViewIndex);

        var car = Car(game);
        game.KeyDown("a").KeyDown("d");
        // Left and right held together cancel out. Letting go of one must leave the other in
        // force, so Steer goes to 1 and not to zero.
        Assert.Equal(0, car.Steer);
        game.KeyUp("a");
        Assert.Equal(1, car.Steer);
    }

    [Fact]
    public void GasAndSteeringKeysAreHeldTogetherAndTheCarTurnsWhileItDrives()
    {
        var game = Town().StepSeconds(1);
        var car = Car(game);
        game.KeyDown("w").KeyDown("d").KeyDown("space");
        Assert.Equal((1f, 1f, 1f), (car.Gas, car.Steer, car.Handbrake));
        game.KeyUp("space").StepSeconds(2);
        // A right turn from north swings the heading towards plus X; 0.3 is about 17 degrees.
        Assert.True(car.Transform.Forward.X > 0.3f, $"heading {car.Transform.Forward}");
        Assert.Equal((1f, 1f, 0f), (car.Gas, car.Steer, car.Handbrake));

        // The pointer holds a pedal beside the keys; a pause hides the buttons, and the keys still let go.
        game.Press(nameof(DrivingControls.Brake_Down));
        Assert.Equal(1f, car.Brake);
        // Release lets go of the brake held by the pointer, and the two KeyUp calls end gas and
        // steering, so nothing may stay stuck.
        game.Release().KeyUp("w").KeyUp("d");
        Assert.Equal((0f, 0f, 0f), (car.Gas, car.Steer, car.Brake));
    }

    [Fact]
    public void TheDrivingButtonsShowInTheTownOnceTheObjectiveIsReadAndComeBackAfterAPause()
    {
        // Town is not used here because it already closes the objective, and the buttons must
        // first be seen hidden.
        var game = GameScenes.NewGame();
        LevelChoice.Kind = GamePlayLevel.Arena;
        GameConstants.levelNo = 1;
        game.Load(SceneNames.GamePlay).Step();
        var drive = game.Find<GamePlayScript>().driveControls_UI!;
        Assert.False(drive.ActiveInHierarchy);

        game.Click(nameof(GamePlayScript.OkObjectiveButton_OnClick));
        Assert.True(drive.ActiveInHierarchy);
        Assert.NotNull(game.ButtonFor(nameof(GamePlayScript.HornPressed_Event_OnDown)));
        game.Click(nameof(GamePlayScript.PauseButton_OnClick));
        Assert.False(drive.ActiveInHierarchy);
        game.Click(nameof(GamePlayScript.ResumeButton_OnClick));
        Assert.True(drive.ActiveInHierarchy);
    }

    [Fact]
    public void TheClassroomKeepsTheDrivingButtonsHidden()
    {
        LevelChoice.Kind = GamePlayLevel.Classroom;
        var game = GameScenes.GamePlayAt(1).Step().Click(nameof(GamePlayScript.OkObjectiveButton_OnClick));
        var gamePlay = game.Find<GamePlayScript>();
        Assert.False(gamePlay.driveControls_UI!.ActiveInHierarchy);
        Assert.Null(gamePlay.Car);
        // Resuming brings the buttons back in the town, so the same round is run here to show that
        // it does not bring them up in the classroom.
        game.Click(nameof(GamePlayScript.PauseButton_OnClick)).Click(nameof(GamePlayScript.ResumeButton_OnClick));
        Assert.False(gamePlay.driveControls_UI.ActiveInHierarchy);
    }

    [Fact]
    public void OnceTheLevelIsDecidedTheCarStandsOnItsHandbrakeWhateverIsHeld()
    {
        var game = Town().StepSeconds(1);
        var car = Car(game);
        // The key is never let go, so gas is still being asked for when the level is decided.
        game.KeyDown("w").StepSeconds(2);
        Assert.True(car.SpeedKmh > 20);

        GameConstants.levelComplete = true;
        game.StepSeconds(4);
        // AppliedInputs is what the car acts on: with the level decided it holds full handbrake
        // and no gas, although the key is still down.
        Assert.Equal(1f, car.AppliedInputs.Handbrake);
        Assert.Equal(0f, car.AppliedInputs.Gas);
        Assert.True(car.SpeedKmh < 1, $"{car.SpeedKmh} km/h");
    }

    /// <summary>
    /// The rows place the crash speed above 55 and at most 65 km/h, both square on and at 25
    /// degrees to the bump.
    /// </summary>
    [Theory]
    [InlineData(30f, 0f, false)]
    [InlineData(45f, 0f, false)]
    [InlineData(45f, 25f, false)]
    [InlineData(55f, 25f, false)]
    [InlineData(65f, 0f, true)]
    [InlineData(65f, 25f, true)]
    public void ASpeedBumpRocksTheCarWithoutTippingItBelowTheCrashSpeedAndCrashesItFromThere(float kmh, float angleDegrees, bool crashes)
    {
        var game = Town().StepSeconds(1);
        var car = Car(game);
        var (bump, _) = ArenaLayout.SpeedBumps[0];
        // Heading north onto the bump from 12 m short of it, turned off square by the angle.
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -angleDegrees * MathUtil.Deg2Rad);
        // At 25 degrees the heading is about (0.42, 0, -0.91), so north with a lean to the east.
        var forward = Vector3.Transform(-Vector3.UnitZ, rotation);
        car.Transform.Position = bump - forward * 12 + new Vector3(0, 0.44f, 0);
        car.Transform.Rotation = rotation;
        // Dividing by 3.6 turns km/h into m/s: 45 becomes 12.5, which covers the 12 m in about a
        // second. Even at 30 km/h the bump is reached after some 1.4 s of the two seconds stepped.
        car.GetComponent<Rigidbody>()!.Velocity = forward * (kmh / 3.6f);
        var lowest = 1f;
        for (var i = 0; i < 120; i++)
        {
            game.Step();
            // Up.Y is 1 when the car is level, and its lowest value over the run is the worst
            // tilt; the 0.85 limit is about 32 degrees.
            lowest = MathF.Min(lowest, car.Transform.Up.Y);
        }
        Assert.Equal(crashes, GameConstants.crashed);
        // The limits on tilt and distance apply only to a car that gets over the bump.
        if (crashes) return;
        Assert.True(lowest > 0.85f, $"tipped to up.y {lowest}");
        // Measured along the heading, so an angled run must also end more than 2 m beyond the
        // bump.
        Assert.True(Vector3.Dot(car.Transform.Position - bump, forward) > 2, $"stopped at {car.Transform.Position}");
    }

    /// <summary>
    /// Each row gives the words for a failure message, an action that takes the car out of the
    /// player's hands, and one that hands it back, or null where the level is over.
    /// </summary>
    public static TheoryData<string, Action<FrameStepper>, Action<FrameStepper>?> EngineSilencers() => new()
    {
        {
            "switched to the robot",
            g => g.Click(nameof(GamePlayScript.SwitchToRobot_OnClick)).StepSeconds(1.5f),
            g => g.Click(nameof(GamePlayScript.SwitchToCar_OnClick)).StepSeconds(1.5f)
        },
        {
            "paused",
            g => g.Click(nameof(GamePlayScript.PauseButton_OnClick)),
            g => g.Click(nameof(GamePlayScript.ResumeButton_OnClick))
        },
        { "the level failed", g => g.Find<GameOverScript>().EndLevel(LevelEnd.BarrierCrash), null },
        { "the level passed", g => GameConstants.levelComplete = true, null },
    };

    [Theory]
    [MemberData(nameof(EngineSilencers))]
    public void TheEngineFallsSilentWhenTheCarIsNotDrivenAndStartsAgainWhenItIs(string when, Action<FrameStepper> silence,
        Action<FrameStepper>? resume)
    {
        // The gas key stays down for the whole test, so silence has to come from the change of
        // state and not from a released pedal.
        var game = Town().KeyDown("w").StepSeconds(1);
        var engine = Car(game).EngineSound!;
        Assert.True(engine.IsPlaying);
        Assert.Contains($"{engine.GameObject.Name}: play {SoundBank.PlayerEngine.Name}", game.Audio.Lines());

        // Emptied here so that the stop found later belongs to the silencing, and the play from
        // the drive's start is not mistaken for a restart.
        game.Audio.Clear();
        silence(game);
        game.Step(2);
        Assert.False(engine.IsPlaying, when);
        Assert.Contains($"{engine.GameObject.Name}: stop", game.Audio.Lines());
        game.Step(30);
        // Half a second more shows that the held gas does not start the engine again while the car
        // is out of use.
        Assert.DoesNotContain(game.Audio.Events, e => e.Source == engine.GameObject.Name && e.Action == "play");
        if (resume == null) return;

        resume(game);
        game.Step(2);
        Assert.True(engine.IsPlaying, $"after {when}");
    }
}
