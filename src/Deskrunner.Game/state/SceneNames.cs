/*
 * Constants for scene names, the kind of string SceneChange.LoadAfter passes on for loading.
 */
namespace Deskrunner.Game;

public static class SceneNames
{
    public const string Splash = "Splash";
    public const string MainMenu = "MainMenu";
    public const string CarSelection = "CarSelection";
    public const string GamePlay = "GamePlay";
}
