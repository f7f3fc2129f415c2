/*
 * Walks one agent across the game's arena town to show that the grid baked there leaves a usable
 * way between two far roads. The test starts the level through GameScenes, hides the enemies, adds
 * a fast walker with its destination already set, and steps frames until it arrives. The walker
 * must stand on a walkable cell in every frame of the walk.
 */
using System.Numerics;
using Deskrunner.Game.Level;
using Deskrunner.Game.Scenes.Town;
using Deskrunner.Game.State;
using Deskrunner.Game.Town;
using Deskrunner.Platform.Pathing;
using Deskrunner.Tests.Support;
using Xunit;
using Xunit.Abstractions;

namespace Deskrunner.Tests.Platform;

public sealed class NavigationTownTests(ITestOutputHelper output)
{
    [Fact]
    public void AnAgentOnARoadWalksAcrossTheTownToTheFarSideOnWalkableGroundOnly()
    {
        var game = GameScenes.NewGame();
        // The level is chosen through static state, so it is set before the load and not left to
        // whatever ran earlier.
        LevelChoice.Kind = GamePlayLevel.Arena;
        GameConstants.levelNo = 1;
        game.Load(SceneNames.GamePlay).Step().Click(nameof(GamePlayScript.OkObjectiveButton_OnClick));
        // The town's own grid; its enemies are sent away so that only the buildings stand in the walker's way.
        var grid = game.Find<NavigationGrid>();
        foreach (var enemy in game.Scene.FindAllWithTag(NavMeshEnemyScript.Tag)) enemy.SetActive(false);
        NavigationAgent agent = null!;
        var from = new Vector3(ArenaLayout.RoadCentre(0), 0, ArenaLayout.RoadCentre(0) + 20);
        var to = new Vector3(ArenaLayout.RoadCentre(3), 0, ArenaLayout.RoadCentre(3) - 20);
        game.Scene.Build(s =>
        {
            var walker = s.CreateObject("Walker");
            walker.Transform.Position = from;
            agent = walker.AddComponent<NavigationAgent>();
            // At 30 m/s the 30 seconds allowed for the walk cover up to 900 m.
            agent.Speed = 30;
            agent.Destination = to;
            return walker;
        });
        game.Step();
        output.WriteLine($"Baked {grid.Width} x {grid.Depth} cells in {grid.BakeMilliseconds:0.0} ms");
        // The buildings and the walls block; the roads and pavements do not.
        Assert.False(grid.IsWalkable(ArenaLayout.BlockCentre(1, 1)));
        Assert.False(grid.IsWalkable(new Vector3(0, 0, -ArenaLayout.WallDistance)));
        Assert.True(grid.IsWalkable(ArenaLayout.BlockCentre(1, 1) + new Vector3(ArenaLayout.BlockSize / 2 - 1, 0, 0)));

        var frames = game.RunUntil(() =>
        {
            Assert.True(grid.IsWalkable(agent.Transform.Position), $"walked into an obstacle at {agent.Transform.Position}");
            // HasPath is asked as well, so that only an agent with a path can count as arrived.
            return agent.HasPath && agent.RemainingDistance <= agent.StoppingDistance;
        }, 60 * 30);
        output.WriteLine($"Walked {frames} frames");
        Assert.True(Vector3.Distance(agent.Transform.Position, to) <= agent.StoppingDistance + 1e-3f);
    }
}
