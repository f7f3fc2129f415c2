/*
 * Ends a level in each listed way and compares the reason shown to the player with the one in the
 * LevelReport dump. The first string of a theory row selects a branch of the test's switch, which
 * brings that ending about; the test then runs until GameOverScript has a result and reads the
 * text. Town endings are driven by calling the game's own handlers directly, with Touch standing
 * in for a physical collision, while classroom endings use the laser or a very short timer.
 */
using System.Numerics;
using Deskrunner.Game;
using Deskrunner.Game.Classroom;
using Deskrunner.Game.Level;
using Deskrunner.Game.State;
using Deskrunner.Game.Town;
using Deskrunner.Platform.Core;
using Deskrunner.Platform.Physics;
using Deskrunner.Tests.Support;
using Xunit;

namespace Deskrunner.Tests.Game;

/// <summary>
/// The line under the results' title says why the level ended, for every way a level of either kind ends, and the
/// state dump names the same reason.
/// </summary>
public sealed class EndReasonTests
{
    /// <summary>
    /// Each row holds the way, the exact text and the dump's code. The way must match a case label
    /// in the test, or nothing would end the level. The texts spell out numbers such as 5 knocks
    /// and 25 hits, so changing those game values means changing the rows too.
    /// </summary>
    public static TheoryData<string, string, string> TownEnds() => new()
    {
        { "barrier", "Crashed into a barrier", "barrierCrash" },
        { "speed bump", "Took a speed bump at 60 km/h or more", "speedBumpCrash" },
        { "wall knocks", "Too many wall knocks: 5", "wallKnocks" },
        { "shells on the car", "Your car was destroyed by enemy fire", "carDestroyed" },
        { "shells on the robot", "Your robot was destroyed by enemy fire", "robotDestroyed" },
        { "target", "Target reached: 25 hits", "targetReached" },
        { "time out", "Time ran out with 3 of 25 hits", "timeOut" },
        { "time out, no revive", "Time ran out with 3 of 25 hits", "timeOut" },
    };

    [Theory]
    [MemberData(nameof(TownEnds))]
    public void ATownLevelsResultSaysWhyItEnded(string way, string line, string code)
    {
        var game = GameScenes.NewGame();
        // The level to build is chosen through statics, so both are set before the scene is
        // loaded.
        LevelChoice.Kind = GamePlayLevel.Arena;
        GameConstants.levelNo = 1;
        // One step brings the scene up with its objective dialog; play begins only once that is
        // confirmed.
        game.Load(SceneNames.GamePlay).Step().Click(nameof(GamePlayScript.OkObjectiveButton_OnClick)).Step();
        var level = game.Find<GamePlayScript>();
        var results = game.Find<GameOverScript>();
        var car = game.Object(ObjectNames.PlayerCar);
        switch (way)
        {
            case "barrier": Touch(game, car, PlayerCar.HurdleTag, 30); break;
            // Exactly 60 km/h, the lowest speed that the text "60 km/h or more" covers.
            case "speed bump": Touch(game, car, PlayerCar.SpeedBumpTag, 60); break;
            case "wall knocks":
                for (var i = 0; i < PlayerCar.WallKnocksToCrash; i++) Touch(game, car, PlayerCar.SideWallsTag, 20);
                break;
            case "shells on the car":
                for (var i = 0; i < GamePlayScript.ShellsToDestroy; i++) car.GetComponent<PlayerCarScript>()!.DoDamage();
                break;
            case "shells on the robot":
                // The change into the robot takes time, so it is given 1.5 seconds before the
                // damage starts.
                game.Click(nameof(GamePlayScript.SwitchToRobot_OnClick)).StepSeconds(1.5f);
                for (var i = 0; i < GamePlayScript.ShellsToDestroy; i++) level.robot!.GetComponent<PlayerRobotScript>()!.DoDamage();
                break;
            // Hits are added until the game itself declares the level complete, so the 25 in the
            // expected text is the game's target and not a loop bound chosen here.
            case "target":
                while (!GameConstants.levelComplete) level.Hit_Increament();
                break;
            case "time out":
            case "time out, no revive":
                for (var i = 0; i < 3; i++) level.Hit_Increament();
                // With isloaded true the time-out first offers a revive, which is refused below;
                // with false the result comes without the offer. The row called "time out" is thus
                // the one that passes through the offer.
                results.isloaded = way == "time out";
                // Less than one frame of about 0.017 s, so the clock runs out on the next step.
                game.Find<Countdown>().timeLeft = 0.01f;
                game.Step(2);
                if (results.isloaded) game.Click(nameof(GameOverScript.Revive_No));
                break;
        }
        // Long enough for the slowest of them, the robot's seven seconds of dying.
        game.RunUntil(() => results.HasResult, 10 * 60);

        Assert.Equal(line, results.endReason_Text!.Text);
        Assert.Equal(code, LevelReport.Of(game.Scene)["endReason"]);
    }

    /// <summary>
    /// Only "caught" has its own branch in the test; each other row is a time-out that differs in
    /// how full the bar is and whether a revive is offered.
    /// </summary>
    public static TheoryData<string, string> ClassroomEnds() => new()
    {
        { "caught", "Caught by the teacher" },
        { "bar short", "Time ran out with the bar at 30 %, short of the 50 % mark" },
        { "bar short, revive refused", "Time ran out with the bar at 30 %, short of the 50 % mark" },
        { "bar filled", "Passed with the bar at 80 %" },
    };

    [Theory]
    [MemberData(nameof(ClassroomEnds))]
    public void AClassroomLevelsResultSaysWhyItEnded(string way, string line)
    {
        var room = Classroom.Start(1);
        switch (way)
        {
            case "caught":
                room.Laser.SetActive(true);
                room.Game.Find<LaserDetection>().Catch();
                break;
            default:
                // The pass mark is 50 %: 0.8 lies above it and passes, 0.3 lies below it and
                // fails.
                room.Student.CheatingBar!.FillAmount = way == "bar filled" ? 0.8f : 0.3f;
                room.Results.isloaded = way == "bar short, revive refused";
                // The timer lasts about three frames, and the twelve frames stepped next carry the
                // level safely past its end.
                room.Timer.startTimer(0.05f);
                room.Game.StepSeconds(0.2f);
                if (room.Results.isloaded) room.Game.Click(nameof(GameOverScript.Revive_No));
                break;
        }
        room.Game.RunUntil(() => room.Results.HasResult, 10 * 60);

        Assert.Equal(line, room.Results.endReason_Text!.Text);
        // The titles stay as they were.
        Assert.Equal(way switch
        {
            "caught" => GameOverScript.CaughtTitle,
            "bar filled" => GameOverScript.PassedTitle,
            _ => GameOverScript.FailedTitle,
        }, room.Results.gameOverTitle_text!.Text);
    }

    [Fact]
    public void ACrashsReasonIsInTheDumpFromTheBlastAndTheResultsReasonIsEmptyWhenNothingSaidWhy()
    {
        var game = GameScenes.NewGame();
        LevelChoice.Kind = GamePlayLevel.Arena;
        GameConstants.levelNo = 1;
        game.Load(SceneNames.GamePlay).Step().Click(nameof(GamePlayScript.OkObjectiveButton_OnClick)).Step();
        // While the level is still in play the key is missing from the dump altogether, not
        // present with a blank value.
        Assert.False(LevelReport.Of(game.Scene).ContainsKey("endReason"));
        Touch(game, game.Object(ObjectNames.PlayerCar), PlayerCar.HurdleTag, 30);
        // Read straight after the touch with no step between, so the reason must be recorded in
        // the collision call and not when the results appear.
        Assert.Equal("barrierCrash", LevelReport.Of(game.Scene)["endReason"]);

        var room = Classroom.Start(1);
        // Fails the level directly, with no crash, catch or time-out before it to record a reason.
        // The line must then be blank rather than hold a leftover from an earlier ending.
        room.Results.LevelFailed();
        Assert.Equal("", room.Results.endReason_Text!.Text);
        Assert.False(LevelReport.Of(room.Game.Scene).ContainsKey("endReason"));
    }

    // What the physics reports when the car touches the first object tagged so, with the car moving at that speed.
    internal static void Touch(FrameStepper game, GameObject car, string tag, float kmh)
    {
        // Takes the first match, so the scene must hold at least one object with this tag.
        var other = game.Scene.FindAllWithTag(tag)[0];
        // Dividing by 3.6 turns km/h into the metres per second of the physics body: 60 km/h
        // becomes about 16.7 m/s along the car's nose.
        car.GetComponent<Rigidbody>()!.Velocity = car.Transform.Forward * (kmh / 3.6f);
        // The contact is handed straight to the car's handler, so the car need not be near the
        // object and no physics step can alter its speed first.
        var contact = new Collision(other.GetComponent<Collider>()!, other.Transform.Position, Vector3.UnitZ, Vector3.Zero);
        ((ICollisionEnterHandler)car.GetComponent<PlayerCar>()!).OnCollisionEnter(contact);
    }
}
