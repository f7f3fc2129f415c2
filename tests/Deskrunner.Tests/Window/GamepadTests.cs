/*
 * Drives whole scenes of the game with a pretend pad and checks what the car, robot, dialogs and
 * car selection make of it. A test sets the state of the shared FakeRawInput, then runs frames; in
 * each one the mapper carries that state into the engine before the game steps. Most driving tests
 * begin with Town, which loads the level and confirms its first dialog, so that the car is ready
 * to take input. State set on the fake stays set until a test changes it, so a press needs its own
 * release.
 */
using Deskrunner.Game.Level;
using Deskrunner.Game.State;
using Deskrunner.Game.Town;
using Deskrunner.Platform.Input;
using Deskrunner.Rendering;
using Deskrunner.Tests.Support;
using Deskrunner.Window;
using Xunit;

namespace Deskrunner.Tests.Window;

/// <summary>
/// A gamepad playing the real game through the window's input path: its buttons, sticks and triggers set on the
/// fake raw input, frame by frame, as a pad's would read.
/// </summary>
public sealed class GamepadTests
{
    private static readonly CanvasMapping Window = CanvasMapping.ForWindow(1280, 720);

    private readonly FakeRawInput _raw = new();
    private readonly InputMapper _mapper;
    private readonly FrameStepper _game = GameScenes.NewGame();

    public GamepadTests() => _mapper = new InputMapper(_raw, _ => default, GameActions.Table, GameActions.Back);

    /// <summary>
    /// Feeding comes before stepping, so the state a test has just set is read within the same
    /// frame, and one frame is enough to see its effect.
    /// </summary>
    private void Frame(int count = 1)
    {
        for (var i = 0; i < count; i++)
        {
            _mapper.Feed(_game.Engine, Window);
            _game.Step();
        }
    }

    /// <summary>
    /// Runs at most 600 frames. The closing assertion makes a condition that never comes true fail
    /// the test instead of looping for ever.
    /// </summary>
    private void FrameUntil(Func<bool> condition)
    {
        for (var i = 0; i < 600 && !condition(); i++) Frame();
        Assert.True(condition());
    }

    /// <summary>
    /// Leaves the button in the given state after the frames have run, so a full press takes two
    /// calls, down and then up.
    /// </summary>
    private void Pad(PadButton button, bool down, int frames = 1)
    {
        _raw.Pad(button, down);
        Frame(frames);
    }

    /// <summary>
    /// Loads the arena level and gets past its objective. The level, its kind and the car are
    /// static state, set before the load so that the scene is built with them in place.
    /// </summary>
    private GamePlayScript Town()
    {
        LevelChoice.Kind = GamePlayLevel.Arena;
        GameConstants.levelNo = 1;
        GameConstants.carNo = 1;
        _game.Load(SceneNames.GamePlay);
        Frame();
        // The objective's OK, as A confirms it.
        Pad(PadButton.FaceSouth, down: true);
        // The 30 frames after the release give the dialog time to go; the assertion below stops
        // the test here if it is still up.
        Pad(PadButton.FaceSouth, down: false, frames: 30);
        var gamePlay = _game.Find<GamePlayScript>();
        Assert.False(gamePlay.objective_UI!.ActiveSelf);
        return gamePlay;
    }

    private PlayerCar Car() => _game.Object(ObjectNames.PlayerCar).GetComponent<PlayerCar>()!;

    /// <summary>
    /// The rows imply a dead zone of 0.25 for the stick and 0.125 for the triggers: (0.625 - 0.25)
    /// / 0.75 = 0.5 and (0.5625 - 0.125) / 0.875 = 0.5. A change to either zone must change these
    /// travels too.
    /// </summary>
    public static TheoryData<string, float, string, float> AnalogueDriving() => new()
    {
        // Inside the dead zone nothing moves; past it the input runs from 0 at the zone's edge to 1 all the way.
        { "stick", 0.2f, "steer", 0 },
        { "stick", 0.625f, "steer", 0.5f },
        { "stick", 1, "steer", 1 },
        { "stick", -0.625f, "steer", -0.5f },
        { "right trigger", 0.1f, "gas", 0 },
        { "right trigger", 0.5625f, "gas", 0.5f },
        { "left trigger", 1, "brake", 1 },
    };

    [Theory]
    [MemberData(nameof(AnalogueDriving))]
    public void TheLeftStickSteersAndTheTriggersPressThePedalsAsFarAsTheyArePushedPastTheDeadZone(
        string control, float travel, string input, float expected)
    {
        Town();
        var car = Car();
        Push(control, travel);
        Frame();
        var read = input switch { "steer" => car.Steer, "gas" => car.Gas, _ => car.Brake };
        // Compared to three decimals because the value comes from float scaling; the return to
        // rest below must be exactly zero.
        Assert.Equal(expected, read, 3);

        Push(control, 0);
        Frame();
        Assert.Equal((0f, 0f, 0f), (car.Steer, car.Gas, car.Brake));
    }

    /// <summary>
    /// Any control name but the stick and the left trigger moves the right trigger.
    /// </summary>
    private void Push(string control, float travel)
    {
        if (control == "stick") _raw.LeftStick(travel, 0);
        else _raw.Trigger(control == "left trigger" ? PadAxis.LeftTrigger : PadAxis.RightTrigger, travel);
    }

    [Fact]
    public void AStickOrTriggerHoldingWithAKeyIsOnePressThatFollowsItOnceTheKeyLetsGo()
    {
        Town();
        var car = Car();
        _raw.Key(Key.D, true);
        _raw.LeftStick(0.625f, 0);
        _raw.Trigger(PadAxis.RightTrigger, 0.5625f);
        Frame();
        // The key steers fully and wins over the stick's half, while the gas, with no key on it,
        // follows the trigger alone.
        Assert.Equal((1f, 0.5f), (car.Steer, car.Gas));

        // The key let go, the stick steers on by as far as it leans; the trigger pulled further presses further.
        _raw.Key(Key.D, false);
        _raw.Trigger(PadAxis.RightTrigger, 1);
        Frame();
        Assert.Equal((0.5f, 1f), (car.Steer, car.Gas));

        // A key pressed while the stick holds presses all the way, and its letting go leaves the stick's lean.
        _raw.Key(Key.D, true);
        Frame();
        Assert.Equal(1f, car.Steer);
        // The stick is centred first while D is still down, so steering must stay at 1 until the
        // key comes up as well.
        _raw.LeftStick(0, 0);
        Frame();
        Assert.Equal(1f, car.Steer);
        _raw.Key(Key.D, false);
        _raw.Trigger(PadAxis.RightTrigger, 0);
        Frame();
        Assert.Equal((0f, 0f), (car.Steer, car.Gas));
    }

    [Fact]
    public void TheFaceButtonsAreTheHandbrakeAndTheSwitchInTheCarAndJumpAttackAndTheSwitchInTheRobot()
    {
        var gamePlay = Town();
        var car = Car();
        Pad(PadButton.FaceWest, down: true);
        Assert.Equal(1f, car.Handbrake);
        Pad(PadButton.FaceWest, down: false);
        Assert.Equal(0f, car.Handbrake);

        Pad(PadButton.FaceNorth, down: true);
        // The switch takes a while, so 90 frames run before the robot is looked for.
        Pad(PadButton.FaceNorth, down: false, frames: 90);
        Assert.True(gamePlay.InRobot);
        var robot = gamePlay.robot!.GetComponent<PlayerRobotScript>()!;

        // The pad's stick pushes the robot's stick as far as it leans.
        _raw.LeftStick(0.625f, 1);
        Frame();
        // Each axis is scaled by itself: 0.625 sideways still gives 0.5 while the other axis is at
        // its full 1.
        Assert.Equal((0.5f, 1f), (_game.Engine.Input.GetAxis("Horizontal"), _game.Engine.Input.GetAxis("Vertical")));
        _raw.LeftStick(0, 0);
        Frame();
        Assert.Equal((0f, 0f), (_game.Engine.Input.GetAxis("Horizontal"), _game.Engine.Input.GetAxis("Vertical")));

        Pad(PadButton.FaceSouth, down: true);
        Assert.True(robot.IsJumping);
        Pad(PadButton.FaceSouth, down: false);
        // Waits for the jump to end, so that the attack is tried from a finished move.
        FrameUntil(() => !robot.IsJumping);
        Pad(PadButton.FaceWest, down: true);
        Assert.True(robot.IsAttacking);
        Pad(PadButton.FaceWest, down: false);
        FrameUntil(() => !robot.IsAttacking);

        Pad(PadButton.FaceNorth, down: true);
        Pad(PadButton.FaceNorth, down: false, frames: 90);
        Assert.False(gamePlay.InRobot);
    }

    [Fact]
    public void StartPausesTheTownAndAResumesItAndAPedalHiddenByThePauseDoesNotFollowItsTrigger()
    {
        var gamePlay = Town();
        var car = Car();
        _raw.Trigger(PadAxis.RightTrigger, 0.5625f);
        Frame();
        Pad(PadButton.Start, down: true);
        Pad(PadButton.Start, down: false);
        Assert.True(gamePlay.pauseDialog_UI!.ActiveSelf);
        // The trigger moves from half to full while the pause dialog is up, and the gas must keep
        // the 0.5 it had before.
        _raw.Trigger(PadAxis.RightTrigger, 1);
        Frame();
        Assert.Equal(0.5f, car.Gas);

        Pad(PadButton.FaceSouth, down: true);
        Pad(PadButton.FaceSouth, down: false);
        Assert.False(gamePlay.pauseDialog_UI.ActiveSelf);
        // A new travel after resuming shows the pedal following again: (0.78125 - 0.125) / 0.875 =
        // 0.75.
        _raw.Trigger(PadAxis.RightTrigger, 0.78125f);
        Frame();
        Assert.Equal(0.75f, car.Gas);
        _raw.Trigger(PadAxis.RightTrigger, 0);
        Frame();
        Assert.Equal(0f, car.Gas);
    }

    [Fact]
    public void TheDpadsSidesBrowseTheCarSelectionsCars()
    {
        _game.Load(SceneNames.CarSelection);
        Frame();
        var cars = _game.Find<Deskrunner.Game.FrontEnd.CarSelectionScript>();
        // Each press is let go before the next, as a held button counts once. Two to the right
        // reach index 2, and one to the left goes back to 1.
        Pad(PadButton.DpadRight, down: true);
        Pad(PadButton.DpadRight, down: false);
        Pad(PadButton.DpadRight, down: true);
        Pad(PadButton.DpadRight, down: false);
        Assert.Equal(2, cars.currentCar);
        Pad(PadButton.DpadLeft, down: true);
        Pad(PadButton.DpadLeft, down: false);
        Assert.Equal(1, cars.currentCar);
    }
}
