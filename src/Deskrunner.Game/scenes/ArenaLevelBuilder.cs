using System.Numerics;
using Deskrunner.Platform;

namespace Deskrunner.Game;

/// <summary>
/// The vehicle mode as a GamePlay level: the town, its bump gates, and the hit counter of the HUD. The player's car
/// and the traffic come with their own builders.
/// </summary>
internal sealed class ArenaLevelBuilder : IGamePlayLevelBuilder
{
    // The town seen through the classroom's windows is this one: the same skies and facades, by day and by night.
    private readonly ClassroomLook _look = new();

    public Camera BuildWorld(Scene scene)
    {
        ArenaTownPrefab.Build(scene, _look.Building);
        var camera = scene.CreateObject("Main Camera");
        camera.Transform.Position = ArenaLayout.PlayerStart + new Vector3(0, 6, 12);
        camera.Transform.LookAt(ArenaLayout.PlayerStart + new Vector3(0, 1, -6));
        var view = camera.AddComponent<Camera>();
        view.FieldOfView = 60;
        scene.ActiveCamera = view;
        return view;
    }

    public void BuildLevelData(GamePlayShell shell)
    {
        var gamePlay = shell.GamePlay;
        gamePlay.daySkyMaterial = _look.DaySky;
        gamePlay.nightSkyMaterial = _look.NightSky;
        gamePlay.buldingMaterial = _look.Building;
        gamePlay.dayBuldingTexture = _look.DayBuilding;
        gamePlay.nightBuldingTexture = _look.NightBuilding;
        gamePlay.bumpGateCount = ArenaLayout.Gates.Length;
        var levels = shell.Scene.CreateObject("Levels");
        for (var i = 1; i <= LevelConstants.LevelCount; i++)
        {
            var levelObject = shell.Scene.CreateObject("Level " + i, levels);
            levelObject.SetActive(false);
            gamePlay.LevelsObject.Add(levelObject);
        }
    }

    public void BuildHud(GamePlayShell shell)
    {
        // The hit counter (hits and the level's target) is the arena's; the classroom keeps it hidden.
        shell.GamePlay.currentHit_Text?.GameObject.Parent?.SetActive(true);
    }

    public void BuildLevel(GamePlayShell shell)
    {
    }
}
