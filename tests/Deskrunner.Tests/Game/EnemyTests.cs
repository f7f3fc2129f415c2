/*
 * Drives the town's enemies through a real level and checks whom they chase, when they fire, how
 * they aim and what a projectile's contact does. Start loads level 1 and confirms its objective,
 * and returns the game, its GamePlayScript and one enemy. Tests about shooting move that enemy
 * next to the player's form and reset its path, then step until a shot is heard; tests about
 * scoring and damage skip the flight and call ProjectileRules.Contact themselves. Being decided or
 * being destroyed is read from GameConstants and GamePlayScript.
 */
using System.Numerics;
using Deskrunner.Game.Level;
using Deskrunner.Game.Scenes.Kit;
using Deskrunner.Game.Scenes.Town;
using Deskrunner.Game.State;
using Deskrunner.Game.Town;
using Deskrunner.Platform.Combat;
using Deskrunner.Platform.Core;
using Deskrunner.Platform.Minimaps;
using Deskrunner.Platform.Pathing;
using Deskrunner.Platform.Physics;
using Deskrunner.Platform.Vehicles;
using Deskrunner.Tests.Support;
using Xunit;

namespace Deskrunner.Tests.Game;

/// <summary>The town's enemies: chasing the form on screen, shooting from their stopping distance, and the projectiles' rule.</summary>
public sealed class EnemyTests
{
    private sealed record Town(FrameStepper Game, GamePlayScript GamePlay, NavMeshEnemyScript Enemy);

    private static Town Start()
    {
        var game = GameScenes.NewGame();
        LevelChoice.Kind = GamePlayLevel.Arena;
        GameConstants.levelNo = 1;
        game.Load(SceneNames.GamePlay).Step().Click(nameof(GamePlayScript.OkObjectiveButton_OnClick)).Step();
        var enemy = game.Find<NavMeshEnemyScript>();
        return new Town(game, game.Find<GamePlayScript>(), enemy);
    }

    private static NavigationAgent Agent(Town town) => town.Enemy.GetComponent<NavigationAgent>()!;

    /// <summary>
    /// Counted from the audio log by clip name, so this covers the shots of all enemies in the
    /// level and not just the one in the Town record.
    /// </summary>
    private static int Shots(Town town) => town.Game.Audio.Events.Count(e => e.Clip == SoundBank.EnemyShot.Name);

    [Fact]
    public void EnemiesChaseTheCarAndTheRobotFromTheFrameItIsShown()
    {
        var town = Start();
        town.Game.Step(2);
        Assert.Equal(town.GamePlay.Car!.Transform.Position.X, Agent(town).Destination.X, 2);
        town.Game.Click(nameof(GamePlayScript.SwitchToRobot_OnClick));
        // The change of form takes a while. Once the robot is the form on screen, one more step
        // lets the enemies set their new destination.
        town.Game.RunUntil(() => town.GamePlay.InRobot, 120);
        town.Game.Step();
        var robot = town.GamePlay.robot!.Transform.Position;
        // Only X and Z are compared, since the agent's destination need not share the robot's
        // height.
        Assert.Equal(robot.X, Agent(town).Destination.X, 2);
        Assert.Equal(robot.Z, Agent(town).Destination.Z, 2);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    public void ACarParkedOnTheLastLevelIsShotToPiecesByTheSeventhShellWhicheverModelItIs(int carNo)
    {
        var game = GameScenes.NewGame();
        LevelChoice.Kind = GamePlayLevel.Arena;
        GameConstants.levelNo = LevelConstants.LevelCount;
        GameConstants.carNo = carNo;
        game.Load(SceneNames.GamePlay).Step().Click(nameof(GamePlayScript.OkObjectiveButton_OnClick));
        var gamePlay = game.Find<GamePlayScript>();
        var car = gamePlay.Car!;
        var shells = 0;
        // Visits the whole scene and wraps the contact rule of each enemy launcher; objects
        // without an enemy script or a launcher are passed over.
        game.Scene.Walk(go =>
        {
            if (go.GetComponent<NavMeshEnemyScript>()?.weaponLauncher is not { } launcher) return;
            var rule = launcher.ContactRule!;
            // Counts the shell and then calls the rule it replaced. Without that call the shells
            // would do no damage and the car would never be destroyed.
            launcher.ContactRule = (shot, struck) =>
            {
                if (struck == car) shells++;
                rule(shot, struck);
            };
        });

        // The enemies walk over from the far side of the town first.
        game.RunUntil(() => car.IsDestroyed, 90 * 60);
        // The count goes up before the rule runs, so the shell that destroys the car is included
        // in the seven.
        Assert.Equal(7, shells);
        Assert.True(gamePlay.HealthWornOut);
        Assert.True(GameConstants.isGameOver);
        Assert.Equal(GameOverScript.FailedTitle, game.Find<GameOverScript>().gameOverTitle_text!.Text);
    }

    [Fact]
    public void AnEnemyWithinItsStoppingDistanceFiresAtOnceAndAgainSixSecondsLater()
    {
        var town = Start();
        var car = town.GamePlay.Car!.Transform;
        // Put down close to the car, in plain sight along its road.
        town.Enemy.Transform.Position = car.Position + new Vector3(0, -car.Position.Y, -10);
        // The enemy was moved by hand, so the path planned from its old place is dropped and a new
        // one is worked out from here.
        Agent(town).ResetPath();
        town.Game.RunUntil(() => Shots(town) == 1, 120);
        Assert.True(town.Enemy.CoolingDown);
        // The two waits bracket the six-second cooldown: no second shot at 5.8 s, and one by 6.2
        // s.
        town.Game.StepSeconds(5.8f);
        Assert.Equal(1, Shots(town));
        town.Game.StepSeconds(0.4f);
        Assert.Equal(2, Shots(town));
    }

    [Theory]
    [InlineData(false, "Going to Tank Damage")]
    [InlineData(true, "Going to Robot Damage")]
    public void AnEnemysFirstShellStrikesTheFormStandingBeforeIt(bool robot, string damage)
    {
        var town = Start();
        if (robot)
        {
            town.Game.Click(nameof(GamePlayScript.SwitchToRobot_OnClick));
            // Both conditions are needed, because the robot can already count as the form on
            // screen while the switch is still running.
            town.Game.RunUntil(() => town.GamePlay.InRobot && !town.GamePlay.IsSwitching, 120);
        }
        var form = robot ? town.GamePlay.robot!.Transform : town.GamePlay.Car!.Transform;
        // Its muzzle stands higher than the car's roof: only a shell aimed down at the form meets it.
        town.Enemy.Transform.Position = form.Position with { Y = 0 } + new Vector3(0, 0, -12);
        Agent(town).ResetPath();
        town.Game.RunUntil(() => Shots(town) == 1, 120);
        // Time for the shell to cross the 12 m. The health checked next must be down by exactly
        // one hit, which shows that the first shell struck and no other did.
        town.Game.StepSeconds(1);
        Assert.Equal(GamePlayScript.MaxHealth - PlayerCarScript.DamagePerHit, town.GamePlay.currentHealth, 4);
        Assert.Contains(town.Game.Log.Lines, l => l == damage);
    }

    [Fact]
    public void AnEnemyAimsAtTheMiddleOfAParkedCarAndAheadOfADrivingOneWithMoreRoomToMissTheFasterItGoes()
    {
        var town = Start();
        var car = town.GamePlay.Car!;
        var launcher = town.Enemy.weaponLauncher!;
        var hull = car.GetComponent<BoxCollider>()!;
        // Fourteen metres aside and twenty along Z, about 24 m in all, so that the enemy sees the
        // car at an angle and not straight along its road.
        town.Enemy.Transform.Position = car.Transform.Position with { Y = 0 } + new Vector3(-14, 0, -20);
        Agent(town).ResetPath();
        town.Game.Step();
        var aim = town.Enemy.Aim(launcher, car.Transform, out var still);
        // For a parked car there is nothing to lead, so the aim must fall on the centre of the
        // hull's collider to within a centimetre.
        Assert.Equal(0, Vector3.Distance(car.Transform.TransformPoint(hull.Center), aim), 2);
        Assert.Equal(NavMeshEnemyScript.AimErrorStill, still, 3);

        // Gas, then coasting a moment: the enemy reads a steady velocity off what it sees.
        float ErrorAt(float seconds)
        {
            town.Game.Press(nameof(DrivingControls.Gas_Down)).StepSeconds(seconds);
            town.Game.Release().StepSeconds(0.6f);
            var body = car.GetComponent<Rigidbody>()!;
            var middle = car.Transform.TransformPoint(hull.Center);
            var lead = town.Enemy.Aim(launcher, car.Transform, out var error);
            // Solves the meeting point again from the car's true velocity, which the enemy has to
            // estimate from what it sees.
            LeadAim.TryIntercept(launcher.Muzzle, EnemyPrefab.Shell.Speed, middle, body.Velocity, out var expected, out _);
            // Ahead of the car, where it will be when the shell arrives.
            Assert.True(Vector3.Dot(lead - middle, body.Velocity) > 0, $"aimed at {lead}, the car at {middle}");
            // The tolerance grows with the lead: if the car should be met 4 m ahead of its middle,
            // the enemy's aim may be off by less than 0.6 m.
            Assert.True(Vector3.Distance(lead, expected) < 0.15f * Vector3.Distance(expected, middle), $"aimed at {lead}, meeting at {expected}");
            return error;
        }
        // The order matters: the second call drives on from the speed the first one left, so the
        // same 1.5 seconds of gas give a faster car.
        var slower = ErrorAt(1.5f);
        var faster = ErrorAt(1.5f);
        Assert.True(still < slower && slower < faster, $"{still} m still, {slower} m slower, {faster} m faster");
    }

    [Fact]
    public void AnEnemyWhosePathIsNotKnownYetDoesNotShoot()
    {
        var town = Start();
        var agent = Agent(town);
        // Far from the car, asked to go there this frame: the remaining distance is unknown, not 0.
        agent.ResetPath();
        agent.Destination = town.GamePlay.Car!.Transform.Position;
        // An infinite distance keeps the enemy outside its stopping distance. A 0 here would look
        // like arrival and set off a shot from across the town.
        Assert.Equal(float.PositiveInfinity, agent.RemainingDistance);
        town.Game.Step();
        Assert.Equal(0, Shots(town));
        Assert.False(town.Enemy.CoolingDown);
    }

    [Fact]
    public void TwoOfThePlayersProjectilesOnOneEnemyCountTwoHitsAndItsMarkerGoesAtTheFirst()
    {
        var town = Start();
        var robot = town.GamePlay.robot!;
        var enemy = town.Enemy.GameObject;
        var marker = enemy.GetComponent<MinimapMarker>()!;
        var receiver = enemy.GetComponent<DamageReceiver>()!;
        // The contact is applied by hand with the robot as shooter, so it counts as the player's
        // hit. The marker goes now, and the second contact must still score although no marker is
        // left to remove.
        ProjectileRules.Contact(ShotBy(town, robot), enemy);
        Assert.Equal(1, town.GamePlay.CurrentHits);
        Assert.True(marker.IsRemoved);
        ProjectileRules.Contact(ShotBy(town, robot), enemy);
        Assert.Equal(2, town.GamePlay.CurrentHits);
        // Both hits must take their full damage, so neither is swallowed as a repeat on the same
        // enemy.
        Assert.Equal(EnemyPrefab.HitPoints - 2 * ProjectileRules.EnemyDamage, receiver.HitPoints);
    }

    // A real projectile of the given shooter, in flight.
    private static Projectile ShotBy(Town town, GameObject shooter)
    {
        // The level starts in the car, so the robot is switched on before its launcher is used.
        shooter.SetActive(true);
        var launcher = shooter.GetComponent<WeaponLauncher>()!;
        var shot = launcher.Shoot()!;
        return shot;
    }

    [Fact]
    public void AnEnemysShotIntoAnotherEnemyScoresNothingForThePlayer()
    {
        var town = Start();
        var enemy = town.Enemy.GameObject;
        // The enemy that fires also serves as the one struck. The score must stay at 0 because of
        // who fired, although what is struck is a valid target.
        var shot = enemy.GetComponent<WeaponLauncher>()!.Shoot()!;
        ProjectileRules.Contact(shot, enemy);
        Assert.Equal(0, town.GamePlay.CurrentHits);
    }

    [Fact]
    public void AnEnemysShotDamagesTheCarItStrikes()
    {
        var town = Start();
        var shot = town.Enemy.GetComponent<WeaponLauncher>()!.Shoot()!;
        ProjectileRules.Contact(shot, town.GamePlay.Car!);
        Assert.Equal(GamePlayScript.MaxHealth - PlayerCarScript.DamagePerHit, town.GamePlay.currentHealth, 4);
        Assert.Contains(town.Game.Log.Lines, l => l == "Going to Tank Damage");
    }

    [Fact]
    public void AfterTheLevelIsDecidedEnemiesNeitherChaseNorShoot()
    {
        var town = Start();
        GameConstants.levelComplete = true;
        // Noted before anything moves, so a later difference could only come from the enemy taking
        // up the chase again.
        var destination = Agent(town).Destination;
        town.Enemy.Transform.Position = town.GamePlay.Car!.Transform.Position with { Y = 0 } + new Vector3(0, 0, -10);
        // Moves the car as well: an enemy still chasing would change its destination, and one only
        // 5 m away would have fired within the two seconds.
        town.GamePlay.Car.Transform.Position += new Vector3(0, 0, -5);
        town.Game.StepSeconds(2);
        Assert.Equal(destination, Agent(town).Destination);
        Assert.Equal(0, Shots(town));
    }

    [Fact]
    public void AHealthBarOnATurningEnemyKeepsFacingTheSameWay()
    {
        var town = Start();
        // The bar is a child of the enemy and would turn with it unless something turned it back
        // on each frame.
        var bar = town.Enemy.GameObject.FindChild("HealthBar")!.Transform;
        var before = bar.Rotation;
        town.Enemy.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1.2f);
        town.Game.Step();
        // The dot product of two rotations is the cosine of half the angle between them. A bar
        // that followed the 1.2 radian turn would give about 0.83, while 0.9999 allows less than
        // two degrees.
        Assert.True(Quaternion.Dot(before, bar.Rotation) > 0.9999f);
    }
}
