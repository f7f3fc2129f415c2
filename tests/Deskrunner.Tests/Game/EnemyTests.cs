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

    private static int Shots(Town town) => town.Game.Audio.Events.Count(e => e.Clip == SoundBank.EnemyShot.Name);

    [Fact]
    public void EnemiesChaseTheCarAndTheRobotFromTheFrameItIsShown()
    {
        var town = Start();
        town.Game.Step(2);
        Assert.Equal(town.GamePlay.Car!.Transform.Position.X, Agent(town).Destination.X, 2);
        town.Game.Click(nameof(GamePlayScript.SwitchToRobot_OnClick));
        town.Game.RunUntil(() => town.GamePlay.InRobot, 120);
        town.Game.Step();
        var robot = town.GamePlay.robot!.Transform.Position;
        Assert.Equal(robot.X, Agent(town).Destination.X, 2);
        Assert.Equal(robot.Z, Agent(town).Destination.Z, 2);
    }

    [Fact]
    public void AnEnemyWithinItsStoppingDistanceFiresAtOnceAndAgainSixSecondsLater()
    {
        var town = Start();
        var car = town.GamePlay.Car!.Transform;
        // Put down close to the car, in plain sight along its road.
        town.Enemy.Transform.Position = car.Position + new Vector3(0, -car.Position.Y, -10);
        Agent(town).ResetPath();
        town.Game.RunUntil(() => Shots(town) == 1, 120);
        Assert.True(town.Enemy.CoolingDown);
        town.Game.StepSeconds(5.8f);
        Assert.Equal(1, Shots(town));
        town.Game.StepSeconds(0.4f);
        Assert.Equal(2, Shots(town));
    }

    [Fact]
    public void AnEnemyWhosePathIsNotKnownYetDoesNotShoot()
    {
        var town = Start();
        var agent = Agent(town);
        // Far from the car, asked to go there this frame: the remaining distance is unknown, not 0.
        agent.ResetPath();
        agent.Destination = town.GamePlay.Car!.Transform.Position;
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
        ProjectileRules.Contact(ShotBy(town, robot), enemy);
        Assert.Equal(1, town.GamePlay.CurrentHits);
        Assert.True(marker.IsRemoved);
        ProjectileRules.Contact(ShotBy(town, robot), enemy);
        Assert.Equal(2, town.GamePlay.CurrentHits);
        Assert.Equal(EnemyPrefab.HitPoints - 2 * ProjectileRules.EnemyDamage, receiver.HitPoints);
    }

    // A real projectile of the given shooter, in flight.
    private static Projectile ShotBy(Town town, GameObject shooter)
    {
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
        Assert.Equal(0.8f, town.GamePlay.currentHealth, 4);
        Assert.Contains(town.Game.Log.Lines, l => l == "Going to Tank Damage");
    }

    [Fact]
    public void AfterTheLevelIsDecidedEnemiesNeitherChaseNorShoot()
    {
        var town = Start();
        GameConstants.levelComplete = true;
        var destination = Agent(town).Destination;
        town.Enemy.Transform.Position = town.GamePlay.Car!.Transform.Position with { Y = 0 } + new Vector3(0, 0, -10);
        town.GamePlay.Car.Transform.Position += new Vector3(0, 0, -5);
        town.Game.StepSeconds(2);
        Assert.Equal(destination, Agent(town).Destination);
        Assert.Equal(0, Shots(town));
    }

    [Fact]
    public void AHealthBarOnATurningEnemyKeepsFacingTheSameWay()
    {
        var town = Start();
        var bar = town.Enemy.GameObject.FindChild("HealthBar")!.Transform;
        var before = bar.Rotation;
        town.Enemy.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1.2f);
        town.Game.Step();
        Assert.True(Quaternion.Dot(before, bar.Rotation) > 0.9999f);
    }
}
