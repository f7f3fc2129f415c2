using System.Numerics;
using Deskrunner.Game.Level;
using Deskrunner.Game.Scenes.Town;
using Deskrunner.Game.State;
using Deskrunner.Game.Town;
using Deskrunner.Platform.Core;
using Deskrunner.Platform.Input;
using Deskrunner.Platform.Pathing;
using Deskrunner.Platform.Physics;
using Deskrunner.Platform.Vehicles;
using Deskrunner.Tests.Support;
using Xunit;

namespace Deskrunner.Tests.Game;

/// <summary>
/// What the player sees move in the town, at frame rates that do not match the physics step: the car and the
/// camera behind it, the traffic and its wrecks. Drawn poses are read as the drawing reads them.
/// </summary>
public sealed class TownDrawnMotionTests
{
    private static FrameStepper Town()
    {
        var game = GameScenes.NewGame();
        LevelChoice.Kind = GamePlayLevel.Arena;
        GameConstants.levelNo = 1;
        return game.Load(SceneNames.GamePlay).Step().Click(nameof(GamePlayScript.OkObjectiveButton_OnClick));
    }

    private static PlayerCar Car(FrameStepper game) => game.Object(ObjectNames.PlayerCar).GetComponent<PlayerCar>()!;

    [Theory]
    [InlineData(60f)]
    [InlineData(75f)]
    [InlineData(144f)]
    [InlineData(45f)]
    public void TheDrawnCarAndItsCameraMoveOnEveryFrameAtASteadySpeed(float framesPerSecond)
    {
        var game = Town().StepSeconds(1);
        var car = Car(game);
        var camera = game.Find<ChaseCamera>().Transform;
        var body = car.GetComponent<Rigidbody>()!;
        game.KeyDown("w");
        while (car.SpeedKmh < 33) game.Step();
        // Coasting: nearly steady, with a little drag.
        game.KeyUp("w").Step(30);

        var frame = 1f / framesPerSecond;
        var drawn = car.Transform.DrawnPosition;
        var behind = camera.Position - drawn;
        var stillSolvedFrames = 0;
        for (var i = 0; i < 40; i++)
        {
            var solved = car.Transform.Position;
            game.Engine.RunFrame(frame);
            if (car.Transform.Position == solved) stillSolvedFrames++;

            var now = car.Transform.DrawnPosition;
            var expected = body.Velocity.Length() * frame;
            var moved = Vector3.Distance(now, drawn);
            Assert.True(MathF.Abs(moved - expected) < 0.25f * expected,
                $"frame {i} at {framesPerSecond}/s: drawn {moved:F4} m, speed x frame {expected:F4} m");
            // The camera keeps its place behind the drawn car: no judder of the car on screen.
            var nowBehind = camera.Position - now;
            Assert.True(Vector3.Distance(nowBehind, behind) < 0.2f * expected + 1e-3f,
                $"frame {i}: camera offset from {behind} to {nowBehind}");
            drawn = now;
            behind = nowBehind;
        }
        // The solved pose itself stands still on the frames without a step; the fast rates show it.
        if (framesPerSecond > 1 / GameTime.FixedDeltaTime) Assert.True(stillSolvedFrames > 0);
        // The rules still see the solved car: within a step's travel of the drawn one.
        Assert.True(Vector3.Distance(car.Transform.Position, drawn) <= body.Velocity.Length() * GameTime.FixedDeltaTime + 1e-3f);
    }

    [Fact]
    public void ADrivingTrafficCarAndItsWreckAreDrawnMovingOnEveryFrame()
    {
        var game = Town();
        var path = new WaypointPath("TestRoad", new[] { new Vector3(100, 0, 60), new Vector3(100, 0, -60) });
        var car = TrafficCarPrefab.Build(game.Scene, "TestCar", 1, path, 0, game.Find<SoundManagerScript>());
        game.Step(10);
        const float frame = 1f / 144;

        var drawn = car.Transform.DrawnPosition;
        for (var i = 0; i < 20; i++)
        {
            game.Engine.RunFrame(frame);
            var moved = Vector3.Distance(car.Transform.DrawnPosition, drawn);
            Assert.InRange(moved, 0.8f * TrafficCar.Speed * frame, 1.2f * TrafficCar.Speed * frame);
            drawn = car.Transform.DrawnPosition;
        }

        Assert.True(car.GetComponent<TrafficCar>()!.DestroyCar());
        var wreck = car.Transform.GetChild(0);
        game.Step(2);
        var wreckDrawn = wreck.DrawnPosition;
        for (var i = 0; i < 20; i++)
        {
            game.Engine.RunFrame(frame);
            Assert.True(Vector3.Distance(wreck.DrawnPosition, wreckDrawn) > 1e-3f, $"frame {i}: the tumbling wreck is drawn still");
            wreckDrawn = wreck.DrawnPosition;
        }
    }

    [Fact]
    public void TheWalkingRobotMovedInItsPhysicsStepsIsDrawnMovingOnEveryFrame()
    {
        var game = Town().StepSeconds(1).Click(nameof(GamePlayScript.SwitchToRobot_OnClick)).StepSeconds(1.5f);
        var robot = game.Find<GamePlayScript>().robot!.Transform;
        game.Engine.Input.SetAxis("Vertical", 1);
        game.StepSeconds(1);
        const float frame = 1f / 144;

        var drawn = robot.DrawnPosition;
        for (var i = 0; i < 30; i++)
        {
            game.Engine.RunFrame(frame);
            var moved = Vector3.Distance(robot.DrawnPosition, drawn);
            Assert.InRange(moved, 0.75f * ArenaLevelBuilder.RobotSpeed * frame, 1.25f * ArenaLevelBuilder.RobotSpeed * frame);
            drawn = robot.DrawnPosition;
        }
    }

    [Theory]
    [InlineData(0, 4.6f)]
    [InlineData(1, 4.6f)]
    [InlineData(0, 6f)]
    [InlineData(1, 6f)]
    public void TheCameraStaysOutsideACarParkedRightBehindAndTheWreckItBecomesWithoutPoppingInAndOut(int view, float apart)
    {
        var game = Town().StepSeconds(1);
        var car = Car(game);
        var chase = game.Find<ChaseCamera>();
        for (var i = 0; i < view; i++) chase.ChangeView();
        var at = car.Transform.Position;
        var back = -car.Transform.Forward;
        // Standing behind the player, bumper to bumper or a little further back.
        var from = new Vector3(at.X + back.X * apart, 0, at.Z + back.Z * apart);
        var path = new WaypointPath("Parked", new[] { from, from + back * 40 });
        var parked = TrafficCarPrefab.Build(game.Scene, "Parked", 2, path, 0, game.Find<SoundManagerScript>());
        parked.GetComponent<PathMover>()!.Stop();
        parked.Transform.Rotation = car.Transform.Rotation;

        void Check(GameObject solid, int frame)
        {
            var camera = chase.Transform.Position;
            Assert.True(Solids.Outside(solid, camera) > 0.15f, $"frame {frame}: camera {camera} in {solid.Name}");
            Assert.True(Solids.Outside(car.GameObject, camera) > 0.15f, $"frame {frame}: camera {camera} in the player's car");
        }

        for (var frame = 0; frame < 60; frame++)
        {
            game.Step();
            Check(parked, frame);
        }

        // Smashed, it tumbles up behind the car, in and out of the camera's way.
        Assert.True(parked.GetComponent<TrafficCar>()!.DestroyCar());
        var wreck = parked.Transform.GetChild(0).GameObject;
        var last = chase.Transform.Position;
        var jumps = 0;
        for (var frame = 0; frame < 180; frame++)
        {
            game.Step();
            Check(wreck, frame);
            if (Vector3.Distance(last, chase.Transform.Position) > 1f) jumps++;
            last = chase.Transform.Position;
        }
        // Pulled in at once when it rises into the way, then held: never out and back in again.
        Assert.True(jumps <= 1, $"{jumps} jumps of a metre or more");
    }
}
