using System.Numerics;
using Deskrunner.Game.Level;
using Deskrunner.Game.Scenes.Town;
using Deskrunner.Game.State;
using Deskrunner.Game.Town;
using Deskrunner.Monkey;
using Deskrunner.Platform.Pathing;
using Deskrunner.Platform.Physics;
using Deskrunner.Tests.Support;
using Xunit;

namespace Deskrunner.Tests.Game;

/// <summary>
/// The monkey's watch that the town's traffic and enemies keep moving, in the first level's town: what stands still
/// for the player passes however long, what stands still for nothing is named once it has for 20 s.
/// </summary>
public sealed class StandstillWatchTests
{
    public enum Case
    {
        TrafficStoppedByNothing,
        TrafficHeldByAPlayerLongGone,
        TrafficHeldByThePlayerWithALineBehind,
        EnemyStoppedOnItsWay,
        EnemyShootingThePlayer,
    }

    [Theory]
    [InlineData(Case.TrafficStoppedByNothing, "traffic car TrafficCar1 stood still at (2.5, -84.5) for 20.0 s of game time, held by no player (its mover stopped)")]
    [InlineData(Case.TrafficHeldByAPlayerLongGone, "traffic car TrafficCar1 stood still at (2.5, -84.5) for 20.0 s of game time, held by no player (waiting for a player 173 m away)")]
    [InlineData(Case.TrafficHeldByThePlayerWithALineBehind, null)]
    [InlineData(Case.EnemyStoppedOnItsWay, "enemy Enemy0 stood still at (27.0, -27.0) for 20.0 s of game time, held by no player")]
    [InlineData(Case.EnemyShootingThePlayer, null)]
    public void WhatStandsStillForTheLongestWithoutThePlayerHoldingItIsNamed(Case what, string? named)
    {
        var game = GameScenes.NewGame();
        LevelChoice.Kind = GamePlayLevel.Arena;
        GameConstants.levelNo = 1;
        game.Load(SceneNames.GamePlay).Step().Click(nameof(GamePlayScript.OkObjectiveButton_OnClick));
        var spawner = game.Find<TrafficSpawner>();
        var loop = spawner.Loops[1];
        // A car on the far side of the outer anticlockwise loop, where nothing merges into it, and two coming up behind.
        var line = spawner.Cars.Where(c => c.GetComponent<PathMover>()!.Path == loop).Take(3).ToList();
        for (var i = 0; i < line.Count; i++) TrafficCarPrefab.PutOnPath(line[i], loop, 420 - 20 * i);
        var car = line[0];
        var enemy = game.Find<NavMeshEnemyScript>();
        var playerCar = game.Object(ObjectNames.PlayerCar).Transform;
        switch (what)
        {
            case Case.TrafficStoppedByNothing:
                car.GetComponent<PathMover>()!.Stop();
                break;
            case Case.TrafficHeldByAPlayerLongGone:
                // A trigger's word that the player came, and none that they left.
                ((ITriggerEnterHandler)car.GetComponent<TrafficCar>()!).OnTriggerEnter(playerCar.GameObject.GetComponent<Collider>()!);
                break;
            case Case.TrafficHeldByThePlayerWithALineBehind:
                playerCar.Position = car.Transform.Position + car.Transform.Forward * 6;
                break;
            case Case.EnemyStoppedOnItsWay:
                enemy.GetComponent<NavigationAgent>()!.Stop();
                break;
            case Case.EnemyShootingThePlayer:
                enemy.Transform.Position = playerCar.Position + new Vector3(0, 0, -12);
                break;
        }
        var watch = new StandstillWatch();
        string? fault = null;
        var frames = 0;
        // Longer than the watch allows, and short of the six shots that would end the level.
        for (; frames < 30 * 60 && fault == null; frames++)
        {
            game.Step();
            fault = watch.Check(game.Engine);
        }

        Assert.False(GameConstants.isGameOver || GameConstants.levelComplete, "the level was decided");
        if (named == null)
        {
            Assert.Null(fault);
            return;
        }
        Assert.NotNull(fault);
        Assert.StartsWith(named, fault);
        Assert.InRange(frames / 60f, StandstillWatch.MaxStillSeconds, StandstillWatch.MaxStillSeconds + 0.1f);
    }
}
