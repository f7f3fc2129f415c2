using Deskrunner.Game.Level;
using Deskrunner.Game.Scenes.Kit;
using Deskrunner.Game.State;
using Deskrunner.Platform.Core;
using Deskrunner.Platform.Rendering;

namespace Deskrunner.Game.Scenes.Shell;

/// <summary>What the shared part of GamePlay made, for the level builder to wire its level into.</summary>
internal sealed class GamePlayShell(Scene scene, int level, Camera camera, SoundManagerScript sounds,
    GamePlayScript gamePlay, GameOverScript results)
{
    public Scene Scene { get; } = scene;

    /// <summary>The level number being played, 1 to 10.</summary>
    public int Level { get; } = level;

    public Camera Camera { get; } = camera;
    public SoundManagerScript Sounds { get; } = sounds;
    public GamePlayScript GamePlay { get; } = gamePlay;
    public GameOverScript Results { get; } = results;

    /// <summary>The HUD's root, once it is built.</summary>
    public GameObject? Hud { get; set; }

    /// <summary>
    /// Gives the level controller the town's day and night look and one object per level (only the level in play is
    /// shown), each filled by <paramref name="fill"/> with what belongs to that level alone.
    /// </summary>
    public void AddLookAndLevels(LevelLook look, Action<GameObject, int>? fill = null)
    {
        GamePlay.daySkyMaterial = look.DaySky;
        GamePlay.nightSkyMaterial = look.NightSky;
        GamePlay.buldingMaterial = look.Building;
        GamePlay.dayBuldingTexture = look.DayBuilding;
        GamePlay.nightBuldingTexture = look.NightBuilding;
        var levels = Scene.CreateObject("Levels");
        var ground = levels.AddComponent<GroundLook>();
        ground.ground = look.Ground;
        ground.nightSky = look.NightSky;
        for (var i = 1; i <= LevelConstants.LevelCount; i++)
        {
            var levelObject = Scene.CreateObject("Level " + i, levels);
            fill?.Invoke(levelObject, i);
            levelObject.SetActive(false);
            GamePlay.LevelsObject.Add(levelObject);
        }
    }
}
