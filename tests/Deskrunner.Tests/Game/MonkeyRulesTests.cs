/*
 * Checks the monkey's rules for the game in two ways, after TwoHitsIn has brought an arena level
 * to a sound state with two hits. Some tests ask DeskrunnerGame.RuleBroken directly, which answers
 * null or a sentence naming the broken rule and compares the hit count with the one it saw before.
 * Others let Decide settle the level and step it frame by frame under a MonkeyWatch, which must
 * report a result that stays away too long and keep quiet about one that comes in time.
 */
using System.Numerics;
using Deskrunner.Game.Level;
using Deskrunner.Game.State;
using Deskrunner.Game.Town;
using Deskrunner.Hosting;
using Deskrunner.Monkey;
using Deskrunner.Platform.Core;
using Deskrunner.Tests.Support;
using Xunit;

namespace Deskrunner.Tests.Game;

/// <summary>The game's own rules that the monkey checks after every frame, in a town level a few hits in.</summary>
public sealed class MonkeyRulesTests
{
    /// <summary>
    /// The rules are asked before and after the hits. Both answers must be null, and the second
    /// also leaves a count of 2 remembered, from which a later drop can be noticed.
    /// </summary>
    private static (FrameStepper Game, DeskrunnerGame Rules, GamePlayScript Level) TwoHitsIn()
    {
        var rules = new DeskrunnerGame();
        rules.ResetForNewRun();
        var game = GameScenes.NewGame();
        LevelChoice.Kind = GamePlayLevel.Arena;
        GameConstants.levelNo = 1;
        game.Load(SceneNames.GamePlay).Step().Click(nameof(GamePlayScript.OkObjectiveButton_OnClick)).Step();
        var level = game.Find<GamePlayScript>();
        Assert.Null(rules.RuleBroken(game.Engine));
        // The hits go through the level so that its own count and the shared one rise together;
        // setting only the shared count would break the rule that they agree.
        level.Hit_Increament();
        level.Hit_Increament();
        game.Step();
        Assert.Null(rules.RuleBroken(game.Engine));
        return (game, rules, level);
    }

    /// <summary>
    /// Only the start of each message is compared, so the remaining coordinates of the car need not
    /// be spelled out.
    /// </summary>
    [Theory]
    [InlineData("health", "health is 1.5, above its maximum of 1")]
    [InlineData("hits down", "the hit count went down from 2 to 1 within a level")]
    [InlineData("hits apart", "the hit count is 3 while the level counted 2")]
    [InlineData("car beyond the walls", "the car left the town, at <1000")]
    [InlineData("car under the ground", "the car left the town, at <0, -5")]
    public void EachBrokenRuleIsNamed(string breach, string named)
    {
        var (game, rules, level) = TwoHitsIn();
        var car = game.Object(ObjectNames.PlayerCar).Transform;
        switch (breach)
        {
            case "health": level.currentHealth = 1.5f; break;
            // A count of 1 is both lower than before and different from the level's 2, so this
            // case also fixes that the drop is the fault named. A count of 3 has not dropped and
            // leaves only the mismatch.
            case "hits down": GameConstants.hitCount = 1; break;
            case "hits apart": GameConstants.hitCount = 3; break;
            case "car beyond the walls": car.Position = new Vector3(1000, 1, 0); break;
            case "car under the ground": car.Position = new Vector3(0, -5, 0); break;
        }

        Assert.StartsWith(named, rules.RuleBroken(game.Engine));
    }

    [Theory]
    [InlineData(nameof(GamePlayScript.RestartButton_OnClick))]
    [InlineData(nameof(GamePlayScript.MainMenuButton_OnClick))]
    public void HitsClearedOnTheWayOutOfALevelBreakNothing(string way)
    {
        // The way out clears the count while the level is still on screen, leaving; a restart starts from none.
        var (game, rules, _) = TwoHitsIn();
        game.Click(nameof(GamePlayScript.PauseButton_OnClick)).Click(way);
        var left = game.Scene;
        for (var frame = 0; frame < 4 * GameTime.FramesPerSecond; frame++)
        {
            // Asked before each step, so the state right after the click is checked as well as
            // each frame of the leaving.
            Assert.Null(rules.RuleBroken(game.Engine));
            game.Step();
        }
        // Shows that the way out was completed within the loop. The scene objects are compared
        // because a restart can lead to a scene of the same name.
        Assert.NotSame(left, game.Scene);
    }

    // A town level decided as a player decides it: the crash against a barrier, the robot's seventh hit, the target.
    private static void Decide(FrameStepper game, GamePlayScript level, string decision)
    {
        switch (decision)
        {
            case "crash":
                level.Car!.GetComponent<PlayerCar>()!.Crash(LevelEnd.BarrierCrash);
                break;
            case "death":
                // The wait lets the switch finish, so that the seven hits land on the robot in
                // play.
                game.Click(nameof(GamePlayScript.SwitchToRobot_OnClick)).StepSeconds(1.5f);
                for (var i = 0; i < 7; i++) level.robot!.GetComponent<PlayerRobotScript>()!.DoDamage();
                break;
            // Hits until the level itself reports completion, on top of the two already counted,
            // so the target number is not repeated here.
            case "pass":
                while (!GameConstants.levelComplete) level.Hit_Increament();
                break;
        }
    }

    // Frames until the watch first finds a fault, or null when none within the frames given.
    private static (int Frames, string Fault)? FirstFault(FrameStepper game, MonkeyWatch watch, float seconds)
    {
        // Counting starts at 1 and the check follows the step, so the number returned is the count
        // of frames stepped up to and including the faulty one.
        for (var frame = 1; frame <= seconds * GameTime.FramesPerSecond; frame++)
        {
            game.Step();
            if (watch.Check(game.Engine) is { } fault) return (frame, fault);
        }
        return null;
    }

    /// <summary>
    /// The seconds are the game time each decision may take to show its result: 1 after a crash, 7
    /// after the robot's death and 2 after a pass.
    /// </summary>
    [Theory]
    [InlineData("crash", "the car crashed", 1f)]
    [InlineData("death", "the robot died", 7f)]
    [InlineData("pass", "the level was passed", 2f)]
    public void ADecidedLevelWhoseResultNeverComesIsReportedWhenItsRulesGameTimeIsUp(string decision, string named, float seconds)
    {
        var (game, _, level) = TwoHitsIn();
        var watch = new MonkeyWatch(new DeskrunnerGame());
        Decide(game, level, decision);
        // The wait that would end the level is lost, as a hidden object's routines are.
        level.StopAllRoutines();
        // Stops half a second short of the limit, so a rule that fires early is caught here.
        Assert.Null(FirstFault(game, watch, seconds - 0.5f));
        // Paused, the rule's time stands still with the game's.
        game.Click(nameof(GamePlayScript.PauseButton_OnClick));
        // Ten paused seconds exceed the longest limit of 7, so a rule running on real time would
        // report in each case.
        Assert.Null(FirstFault(game, watch, 10));
        game.Click(nameof(GamePlayScript.ResumeButton_OnClick));

        var (frames, fault) = FirstFault(game, watch, 2) ?? throw new Xunit.Sdk.XunitException("no fault found");
        // Half a second was left before the pause, about 30 frames. The narrow range shows that
        // the rule went on from there and neither started over nor counted the pause.
        Assert.InRange(frames, 29, 32);
        Assert.StartsWith($"no result: {named} ", fault);
    }

    /// <summary>
    /// The counterpart with the level's routines left running: ten seconds outlast the longest
    /// limit, and the result must have appeared without a report.
    /// </summary>
    [Theory]
    [InlineData("crash")]
    [InlineData("death")]
    [InlineData("pass")]
    public void ADecidedLevelThatShowsItsResultOnTimeIsNoFault(string decision)
    {
        var (game, _, level) = TwoHitsIn();
        var watch = new MonkeyWatch(new DeskrunnerGame());
        Decide(game, level, decision);
        Assert.Null(FirstFault(game, watch, 10));
        Assert.True(game.Find<GameOverScript>().HasResult);
    }
}
