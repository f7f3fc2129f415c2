using Deskrunner.Game.Scenes.Classroom;
using Deskrunner.Game.Scenes.FrontEnd;
using Deskrunner.Game.Scenes.Shell;
using Deskrunner.Game.Scenes.Town;
using Deskrunner.Game.State;
using Deskrunner.Platform.Core;
using Deskrunner.Platform.Services;

namespace Deskrunner.Game;

/// <summary>Wires the game into an engine: its scenes and the services its class-wide helpers use.</summary>
public static class GameSetup
{
    /// <summary>The scene a normal start begins in.</summary>
    public static string FirstScene(Engine engine) =>
        engine.Scenes.Exists(SceneNames.Splash) ? SceneNames.Splash : SceneNames.MainMenu;

    /// <summary>Puts the game's class-wide state back as at program start, for another run in the same process.</summary>
    public static void ResetForNewRun()
    {
        GameConstants.ResetForNewRun();
        LevelChoice.Kind = GamePlayLevel.Classroom;
    }

    public static void RegisterScenes(Engine engine)
    {
        GameUtilities.Opener = engine.Web;
        engine.Scenes.Register(SceneNames.Splash, SplashScene.Build);
        engine.Scenes.Register(SceneNames.MainMenu, MainMenuScene.Build);
        engine.Scenes.Register(SceneNames.CarSelection, CarSelectionScene.Build);
        engine.Scenes.Register(SceneNames.GamePlay, BuildGamePlay);
    }

    private static void BuildGamePlay(Scene scene) =>
        GamePlayScene.Build(scene, LevelChoice.Kind == GamePlayLevel.Arena ? new ArenaLevelBuilder() : new ClassroomLevelBuilder());
}
